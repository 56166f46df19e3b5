using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Cairnix.UI;

/// <summary>
/// Shows which button Enter, Space and the gamepad's confirm button press: a pair of gold brackets
/// just outside the button's edges (the board's selection is bracketed the same way), so they
/// never cover its picture or caption. The brackets ride on the button (they are put under it
/// whenever the focus moves), so they grow and shrink with its pop-ins; they show only while the
/// button is on screen and can be pressed. <see cref="focused"/> tells, each frame, which button
/// has the focus (null for none). One per screen; main thread only, the brackets follow in LateUpdate.
/// </summary>
public sealed class FocusMarker : Component
{
    public static readonly Color BracketColor = Color.FromHex("#FFC93C");

    /// <summary>Canvas units between the button's edge and the brackets.</summary>
    public float margin = 14f;

    public float thickness = 8f;

    /// <summary>Length of the brackets' arms along the top and bottom edges.</summary>
    public float arm = 34f;

    /// <summary>The button that has the focus now, asked once a frame; must be set before the first frame.</summary>
    public Func<Button?>? focused;

    private RectTransform? _brackets;
    private Button? _on;

    /// <summary>The button the brackets are on now (null when they are hidden).</summary>
    public Button? Shown => _brackets is { } b && b.GameObject.ActiveSelf ? _on : null;

    /// <summary>Makes the marker of a screen: <paramref name="focused"/> names the focused button each frame.</summary>
    public static FocusMarker Create(Transform parent, Func<Button?> focused)
    {
        ArgumentNullException.ThrowIfNull(focused);
        var marker = UiFactory.Create<FocusMarker>("Focus Marker", parent);
        marker.focused = focused;
        return marker;
    }

    protected override void Awake() => _brackets = Build();

    protected override void Start()
    {
        if (focused is null)
        {
            throw SceneWiring.Missing(this, nameof(focused));
        }
    }

    protected override void LateUpdate()
    {
        var brackets = _brackets!;
        var button = focused!();
        var show = button is { IsInteractable: true } && button.GameObject.ActiveInHierarchy;
        if (show && button != _on)
        {
            _on = button;
            brackets.SetParent(button!.Transform, worldPositionStays: false);
            brackets.AnchorMin = Vector2.Zero;
            brackets.AnchorMax = Vector2.One;
            brackets.Pivot = new Vector2(0.5f, 0.5f);
            brackets.AnchoredPosition = Vector2.Zero;
            brackets.SizeDelta = new Vector2(margin * 2f, margin * 2f);
            brackets.LocalScale = Vector3.One;
        }

        if (brackets.GameObject.ActiveSelf != show)
        {
            brackets.GameObject.SetActive(show);
        }
    }

    protected override void OnDestroy()
    {
        // The brackets may sit under a button of another object by now.
        if (_brackets is { GameObject.MarkedForDestroy: false } b)
        {
            GameObject.Destroy(b.GameObject);
        }
    }

    private RectTransform Build()
    {
        var root = UiFactory.Create("Focus Brackets", Transform).GetRectTransform();
        root.GameObject.SetActive(false);
        for (var side = 0; side < 2; side++)
        {
            var x = side == 0 ? 0f : 1f;
            var inward = side == 0 ? 1f : -1f;
            Bar(root, new Vector2(x, 0f), new Vector2(x, 1f), new Vector2(x, 0.5f), Vector2.Zero, new Vector2(thickness, 0f));
            Bar(root, new Vector2(x, 1f), new Vector2(x, 1f), new Vector2(x, 1f), Vector2.Zero, new Vector2(arm, thickness), inward);
            Bar(root, new Vector2(x, 0f), new Vector2(x, 0f), new Vector2(x, 0f), Vector2.Zero, new Vector2(arm, thickness), inward);
        }

        return root;
    }

    private static void Bar(RectTransform root, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, float inward = 0f)
    {
        var bar = UiFactory.Create<Image>("Bracket", root);
        bar.color = BracketColor;
        bar.raycastTarget = false;
        var rect = bar.RectTransform;
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;

        // An arm reaches inward from the corner along the edge.
        rect.Pivot = inward == 0f ? pivot : new Vector2(inward > 0f ? 0f : 1f, pivot.Y);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
    }
}
