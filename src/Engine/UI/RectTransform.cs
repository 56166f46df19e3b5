using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// The placement of a UI element: a rectangle anchored to its parent's rectangle.
/// <para>
/// Anchors are fractions of the parent's rectangle (0,0 bottom-left, 1,1 top-right). The element's
/// size is the span between its anchors plus <see cref="SizeDelta"/>; its <see cref="Pivot"/> (a
/// fraction of its own rectangle) sits at <see cref="AnchoredPosition"/> from the anchor reference
/// point (the anchors interpolated at the pivot). The local position that the transform hierarchy
/// uses is derived from these and kept in step: writing the anchored values moves the local
/// position, and writing the local (or world) position moves the anchored position. Scale and
/// rotation about z come from the ordinary transform and act about the pivot.
/// </para>
/// Units are the canvas's: under a root <see cref="Canvas"/> one unit is one pixel of the reference
/// resolution, and world positions are window pixels with the origin at the bottom-left corner.
/// A parent without a rectangle counts as a zero-size rectangle at its origin.
/// Main thread only. Copies made by Instantiate keep the rectangle.
/// </summary>
public class RectTransform : Transform, ICloneableTransform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _anchoredPosition;
    private Vector2 _lastLocal;
    private Transform? _lastParent;
    private bool _syncing;
    private bool _placedByCanvas;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { _anchorMin = value; Relayout(); }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { _anchorMax = value; Relayout(); }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set { _pivot = value; Relayout(); }
    }

    /// <summary>Size beyond the span of the anchors (with both anchors together: the size itself).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { _sizeDelta = value; Relayout(); }
    }

    /// <summary>Position of the pivot relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set { _anchoredPosition = value; SyncLocalPosition(); }
    }

    /// <summary>The root canvas that sizes and places this rectangle from the window, if any.</summary>
    internal Canvas? DrivingCanvas { get; set; }

    /// <summary>Size in local units.</summary>
    public Vector2 Size
    {
        get
        {
            if (IsCanvasDriven(out var canvas))
            {
                return canvas.Size;
            }

            return (ParentSize * (_anchorMax - _anchorMin)) + _sizeDelta;
        }
    }

    /// <summary>The rectangle in local units, relative to the pivot.</summary>
    public UiRect Rect
    {
        get
        {
            var size = Size;
            var pivot = IsCanvasDriven(out _) ? new Vector2(0.5f, 0.5f) : _pivot;
            return new UiRect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>
    /// The smallest axis-aligned rectangle in window pixels (origin bottom-left) that holds the
    /// element as drawn, with every scale and rotation of the chain applied.
    /// </summary>
    public UiRect ScreenRect
    {
        get
        {
            var a = new UiAffine(LocalToWorld);
            var r = Rect;
            var p0 = a.Apply(r.Min);
            var p1 = a.Apply(new Vector2(r.XMax, r.Y));
            var p2 = a.Apply(r.Max);
            var p3 = a.Apply(new Vector2(r.X, r.YMax));
            var min = Vector2.Min(Vector2.Min(p0, p1), Vector2.Min(p2, p3));
            var max = Vector2.Max(Vector2.Max(p0, p1), Vector2.Max(p2, p3));
            return UiRect.FromMinMax(min, max);
        }
    }

    /// <summary>
    /// <see cref="ScreenRect"/> in the units of the root canvas above, measured from the canvas's
    /// bottom-left corner; the pixel rectangle itself when there is no canvas.
    /// </summary>
    public UiRect CanvasRect
    {
        get
        {
            var px = ScreenRect;
            var canvas = FindRootCanvas();
            if (canvas is null)
            {
                return px;
            }

            var s = canvas.ScaleFactor;
            return new UiRect(px.X / s, px.Y / s, px.Width / s, px.Height / s);
        }
    }

    private Vector2 ParentSize => Parent is RectTransform p ? p.Size : Vector2.Zero;

    /// <summary>The four corners in window pixels: bottom-left, bottom-right, top-right, top-left (in the element's own frame).</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners need a span of at least four.", nameof(corners));
        }

        var a = new UiAffine(LocalToWorld);
        var r = Rect;
        corners[0] = a.Apply(r.Min);
        corners[1] = a.Apply(new Vector2(r.XMax, r.Y));
        corners[2] = a.Apply(r.Max);
        corners[3] = a.Apply(new Vector2(r.X, r.YMax));
    }

    /// <summary>Whether a window pixel lies on the element as drawn (rotation and scale included; a collapsed element holds nothing).</summary>
    public bool ContainsScreenPoint(Vector2 pixel) => ScreenPointToLocal(pixel, out var local) && Rect.Contains(local);

    /// <summary>The local point (relative to the pivot) under a window pixel; false when the element is collapsed to scale 0.</summary>
    public bool ScreenPointToLocal(Vector2 pixel, out Vector2 local) => new UiAffine(LocalToWorld).TryInvert(pixel, out local);

    /// <summary>Fills the parent: anchors at its corners, no extra size, no offset.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        Relayout();
    }

    /// <summary>Sets the size along both axes whatever the anchors span.</summary>
    public void SetSize(Vector2 size) => SizeDelta = size - (ParentSize * (_anchorMax - _anchorMin));

    public void CopyTo(Transform target)
    {
        if (target is not RectTransform r)
        {
            return;
        }

        r._anchorMin = _anchorMin;
        r._anchorMax = _anchorMax;
        r._pivot = _pivot;
        r._sizeDelta = _sizeDelta;
        r._anchoredPosition = _anchoredPosition;
        r._lastLocal = new Vector2(r.LocalPosition.X, r.LocalPosition.Y);
        r.Relayout();
    }

    /// <summary>The canvas at the top of this element's chain, or null.</summary>
    public Canvas? FindRootCanvas()
    {
        Canvas? found = null;
        for (Transform? t = this; t is not null; t = t.Parent)
        {
            if (t.GameObject?.GetComponent<Canvas>() is { } c)
            {
                found = c;
            }
        }

        return found;
    }

    /// <summary>Places a root canvas's rectangle over the window: centre, uniform scale, no rotation.</summary>
    internal void SetDrivenPlacement(Vector3 position, float scale)
    {
        _placedByCanvas = true;
        var scaleVector = new Vector3(scale, scale, scale);
        if (LocalPosition == position && LocalScale == scaleVector && LocalRotation == Quaternion.Identity)
        {
            return;
        }

        _syncing = true;
        LocalPosition = position;
        LocalScale = scaleVector;
        LocalRotation = Quaternion.Identity;
        _lastLocal = new Vector2(position.X, position.Y);
        _syncing = false;
    }

    /// <summary>Brings the local positions of this element and everything under it in line with their anchors.</summary>
    internal void Relayout()
    {
        SyncLocalPosition();
        for (var i = 0; i < ChildCount; i++)
        {
            if (GetChild(i) is RectTransform child)
            {
                child.Relayout();
            }
        }
    }

    protected override void Touch()
    {
        base.Touch();
        if (_syncing)
        {
            return;
        }

        // Someone moved the element through its transform (a tween, a world position): keep the
        // anchored position in step so the next layout does not snap it back.
        var local = LocalPosition;
        if (local.X != _lastLocal.X || local.Y != _lastLocal.Y)
        {
            _lastLocal = new Vector2(local.X, local.Y);
            if (!IsCanvasDriven(out _))
            {
                _anchoredPosition = _lastLocal - AnchorReference();
            }
        }

        if (!ReferenceEquals(Parent, _lastParent))
        {
            _lastParent = Parent;
            if (_placedByCanvas && !IsCanvasDriven(out _))
            {
                // A root canvas moved under another: drop the window scale it was given.
                _placedByCanvas = false;
                _syncing = true;
                LocalScale = Vector3.One;
                _syncing = false;
            }

            Relayout();
        }
    }

    private void SyncLocalPosition()
    {
        if (IsCanvasDriven(out _))
        {
            return;
        }

        var target = AnchorReference() + _anchoredPosition;
        var local = LocalPosition;
        if (local.X == target.X && local.Y == target.Y)
        {
            _lastLocal = target;
            return;
        }

        _syncing = true;
        LocalPosition = new Vector3(target.X, target.Y, local.Z);
        _lastLocal = target;
        _syncing = false;
    }

    /// <summary>The anchors interpolated at the pivot, in the parent's local units (relative to the parent's pivot).</summary>
    private Vector2 AnchorReference()
    {
        if (Parent is not RectTransform p)
        {
            return Vector2.Zero;
        }

        var parentRect = p.Rect;
        var min = parentRect.Min + (_anchorMin * parentRect.Size);
        var max = parentRect.Min + (_anchorMax * parentRect.Size);
        return min + ((max - min) * _pivot);
    }

    private bool IsCanvasDriven(out Canvas canvas)
    {
        canvas = DrivingCanvas!;
        return canvas is not null && canvas.IsRootCanvas;
    }
}
