using System.Numerics;
using Engine.Core;
using Engine.UI;
using Tesk;

namespace Qorv.UI;

/// <summary>
/// An app-wide fade panel of its own colour, the stand-alone twin of <see cref="FadeController"/>:
/// the same speed and the same rules, except that the panel is switched by enabling its
/// <see cref="canvas"/> instead of activating an object, its colour is set at every show, and the
/// canvas is disabled before the hide's action runs. Made on first use with its own top canvas
/// (disabled) when no template provides one. Main thread only.
/// </summary>
public sealed class PanelFade : Singleton<PanelFade>
{
    /// <summary>Sorting order of the panel's own canvas: over the game's screens, under the hub's input blocker.</summary>
    public const int SortingOrder = 31000;

    public Canvas canvas = null!;
    public CanvasGroup canvasGroup = null!;
    public Image image = null!;

    private FadeRoutines? _routines;

    public CanvasGroup CanvasGroup => canvasGroup;

    public bool IsFading => Routines.IsShowing || Routines.IsHiding;

    private FadeRoutines Routines => _routines ??= new FadeRoutines(this);

    /// <summary>Fades the panel in with <paramref name="fadeColor"/>, then runs <paramref name="action"/>.</summary>
    public static void Show(Color fadeColor, Action? action, int delayInFrames) => Instance.ShowFade(fadeColor, action, delayInFrames);

    /// <summary>Fades the panel in, opaque black.</summary>
    public static void Show(Action? action, int delayInFrames) => Show(Color.Black, action, delayInFrames);

    public static void Hide(Action? action, int delayInFrames) => Instance.HideFade(action, delayInFrames);

    public void ShowFade(Color color, Action? action, int delayInFrames)
    {
        Routines.StopHide();
        canvasGroup.blocksRaycasts = true;
        if (!canvas.Enabled)
        {
            canvasGroup.alpha = 0f;
            canvas.Enabled = true;
        }

        image.color = color;
        Routines.StartShow(canvasGroup, action, delayInFrames);
    }

    public void HideFade(Action? action, int delayInFrames)
    {
        if (!canvas.Enabled)
        {
            return;
        }

        Routines.StopShow();
        canvasGroup.alpha = 1f;
        canvasGroup.blocksRaycasts = false;
        Routines.StartHide(canvasGroup, action, delayInFrames, Disable, offBeforeAction: true);
    }

    protected override void Awake()
    {
        base.Awake();
        if (GameObject.MarkedForDestroy)
        {
            return;
        }

        if (canvas is null)
        {
            BuildPanel();
        }

        canvasGroup.alpha = 1f;
    }

    private void BuildPanel()
    {
        canvas = UiFactory.CreateCanvas("Panel Fade Canvas", SortingOrder);
        canvas.Transform.SetParent(Transform, worldPositionStays: false);
        canvas.Enabled = false;
        canvasGroup = canvas.GameObject.AddComponent<CanvasGroup>();
        image = UiFactory.Create<Image>("Panel", canvas.Transform);
        image.RectTransform.AnchorMin = Vector2.Zero;
        image.RectTransform.AnchorMax = Vector2.One;
        image.RectTransform.SizeDelta = Vector2.Zero;
        image.color = Color.Black;
    }

    private void Disable() => canvas.Enabled = false;
}
