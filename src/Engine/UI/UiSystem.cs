using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// The UI of one runtime: its enabled canvases, the pointer routing and the draw list.
/// <para>
/// Each frame, right after input is polled, <see cref="ProcessPointer"/> lays the canvases out
/// for the window and, when there is a press, a release or a held press's drag to route, finds the
/// top-most raycast target under the pointer and delivers press, drag, release and click to the
/// handler it belongs to (see <see cref="IPointerHandler"/>); with no button down it leaves the
/// tree unsearched, which was most of a resting frame's own work. A press
/// that lands on any UI target (buttons, plain images, an <see cref="InputBlocker"/>) belongs to
/// the UI until its release: <see cref="InputState.PointerOverUi"/> stays true over those frames,
/// and the 3D scene ignores the gesture.
/// </para>
/// <para>
/// Order, bottom to top: canvases by sorting order (equal orders in the order they were
/// enabled), then the tree under each canvas depth first, parent before children and siblings in
/// order. Inactive objects, disabled graphics and subtrees under a canvas group that does not
/// block raycasts take no hits. The backend calls <see cref="Build"/> once per frame after the
/// frame has run. Main thread only; nothing here allocates in steady state.
/// </para>
/// </summary>
public sealed class UiSystem
{
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _batches = [];
    private readonly List<Entry> _entries = [];
    private readonly UiDrawList _drawList = new();
    private readonly PointerEventData _event = new();
    private Component? _pressed;
    private bool _gestureOnUi;
    private Vector2 _lastPosition;

    /// <summary>The handler that took the current press, or null.</summary>
    public IPointerHandler? PressedHandler => _pressed as IPointerHandler;

    /// <summary>The handler under the pointer at the last routing, or null (also while no button is down).</summary>
    public IPointerHandler? HoveredHandler { get; private set; }

    /// <summary>The top-most raycast target under the pointer at the last routing, or null (also while no button is down).</summary>
    public Graphic? HitGraphic { get; private set; }

    /// <summary>Canvases currently enabled, in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Whether the UI (or an input blocker) would take a press at <paramref name="pixel"/> now.</summary>
    public bool IsOverUi(Vector2 pixel)
    {
        Refresh();
        return Raycast(pixel) is not null;
    }

    /// <summary>The top-most raycast target at a window pixel as the tree stands now, or null.</summary>
    public Graphic? RaycastNow(Vector2 pixel)
    {
        Refresh();
        return Raycast(pixel);
    }

    /// <summary>The handler a press at <paramref name="pixel"/> would go to as the tree stands now, or null (none there, or its groups do not let it be used).</summary>
    public IPointerHandler? HandlerNow(Vector2 pixel)
    {
        Refresh();
        return HandlerOf(Raycast(pixel), out var handler) ? handler as IPointerHandler : null;
    }

    /// <summary>Routes this frame's pointer; the runtime calls it right after input is polled.</summary>
    public void ProcessPointer(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        var pos = input.PointerPosition;
        var routes = input.PointerPressed || input.PointerReleased || _pressed is not null;
        Refresh(listGraphics: routes);
        if (!routes)
        {
            HitGraphic = null;
            HoveredHandler = null;
            if (_gestureOnUi)
            {
                input.PointerOverUi = true;
            }

            _lastPosition = pos;
            return;
        }

        HitGraphic = Raycast(pos);
        HoveredHandler = HandlerOf(HitGraphic, out var hovered) ? hovered as IPointerHandler : null;
        _event.Hit = HitGraphic;
        _event.Position = pos;
        _event.Delta = pos - _lastPosition;

        // A release and a new press in one frame: the release closes the earlier gesture.
        if (input.PointerReleased)
        {
            EndGesture(input, hovered);
        }

        if (input.PointerPressed)
        {
            BeginGesture(pos, hovered);
        }
        else if (input.PointerHeld && _pressed is not null && pos != _lastPosition && _pressed.IsActiveAndEnabled)
        {
            ((IPointerHandler)_pressed).OnDrag(_event);
        }

        if (_gestureOnUi)
        {
            input.PointerOverUi = true;
        }

        _lastPosition = pos;
    }

    /// <summary>Everything the UI draws now, back to front. The list is reused: valid until the next call.</summary>
    public UiDrawList Build()
    {
        Refresh();
        _drawList.Clear();
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Graphic.IsActiveAndEnabled)
            {
                _drawList.CurrentSortingOrder = e.SortingOrder;
                e.Graphic.Populate(_drawList, e.Alpha);
            }
        }

        return _drawList;
    }

    /// <summary>Whether the canvas groups on and above an object let its handlers take the pointer.</summary>
    public static bool GroupsAllowInteraction(GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        for (Transform? t = gameObject.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            var stop = false;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup { IsActiveAndEnabled: true } g)
                {
                    if (!g.interactable)
                    {
                        return false;
                    }

                    stop |= g.ignoreParentGroups;
                }
            }

            if (stop)
            {
                return true;
            }
        }

        return true;
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    private void BeginGesture(Vector2 pos, Component? hovered)
    {
        _event.PressPosition = pos;
        _gestureOnUi = HitGraphic is not null;
        _pressed = hovered;
        if (_pressed is not null)
        {
            ((IPointerHandler)_pressed).OnPointerDown(_event);
        }
    }

    private void EndGesture(InputState input, Component? hovered)
    {
        if (_gestureOnUi)
        {
            input.PointerOverUi = true;
        }

        var pressed = _pressed;
        _pressed = null;
        _gestureOnUi = false;
        if (pressed is null || !pressed.IsActiveAndEnabled)
        {
            return;
        }

        var handler = (IPointerHandler)pressed;
        handler.OnPointerUp(_event);
        if (ReferenceEquals(pressed, hovered))
        {
            handler.OnPointerClick(_event);
        }
    }

    /// <summary>The handler component that a hit on <paramref name="graphic"/> reaches, if any.</summary>
    private static bool HandlerOf(Graphic? graphic, out Component? handler)
    {
        handler = null;
        if (graphic is null)
        {
            return false;
        }

        for (Transform? t = graphic.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is IPointerHandler && components[i].IsActiveAndEnabled)
                {
                    handler = components[i];
                    if (!GroupsAllowInteraction(handler.GameObject))
                    {
                        handler = null;
                    }

                    return handler is not null;
                }
            }
        }

        return false;
    }

    private Graphic? Raycast(Vector2 pixel)
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (e.BlocksRaycasts && e.Graphic.raycastTarget && e.Graphic.IsActiveAndEnabled && e.Graphic.IsHit(pixel))
            {
                return e.Graphic;
            }
        }

        return null;
    }

    /// <summary>Lays the canvases out for the window and (<paramref name="listGraphics"/>) lists their graphics bottom to top.</summary>
    private void Refresh(bool listGraphics = true)
    {
        _batches.Clear();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            if (c.IsRootCanvas)
            {
                c.SyncToScreen();
                _batches.Add(c);
            }
            else if (c.overrideSorting)
            {
                _batches.Add(c);
            }
        }

        // Stable insertion sort: equal orders keep the order of enabling.
        for (var i = 1; i < _batches.Count; i++)
        {
            var c = _batches[i];
            var j = i - 1;
            while (j >= 0 && _batches[j].sortingOrder > c.sortingOrder)
            {
                _batches[j + 1] = _batches[j];
                j--;
            }

            _batches[j + 1] = c;
        }

        if (!listGraphics)
        {
            return;
        }

        _entries.Clear();
        for (var i = 0; i < _batches.Count; i++)
        {
            var c = _batches[i];
            var alpha = 1f;
            var blocks = true;
            InheritGroups(c.Transform.Parent, ref alpha, ref blocks);
            Visit(c.GameObject, alpha, blocks, c.sortingOrder, isBatchRoot: true);
        }
    }

    private void Visit(GameObject go, float alpha, bool blocks, int sortingOrder, bool isBatchRoot)
    {
        if (!go.ActiveSelf || go.MarkedForDestroy)
        {
            return;
        }

        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas { overrideSorting: true, IsActiveAndEnabled: true } when !isBatchRoot:
                    // Drawn as a batch of its own, at its own sorting order.
                    return;
                case CanvasGroup { IsActiveAndEnabled: true } g:
                    alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
                    blocks = g.ignoreParentGroups ? g.blocksRaycasts : blocks && g.blocksRaycasts;
                    break;
            }
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { IsActiveAndEnabled: true } graphic)
            {
                _entries.Add(new Entry(graphic, alpha, blocks, sortingOrder));
            }
        }

        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            Visit(t.GetChild(i).GameObject, alpha, blocks, sortingOrder, isBatchRoot: false);
        }
    }

    /// <summary>The canvas groups above a nested canvas still apply to it.</summary>
    private static void InheritGroups(Transform? from, ref float alpha, ref bool blocks)
    {
        for (var t = from; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            var stop = false;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup { IsActiveAndEnabled: true } g)
                {
                    alpha *= g.alpha;
                    blocks &= g.blocksRaycasts;
                    stop |= g.ignoreParentGroups;
                }
            }

            if (stop)
            {
                return;
            }
        }
    }

    private readonly record struct Entry(Graphic Graphic, float Alpha, bool BlocksRaycasts, int SortingOrder);
}
