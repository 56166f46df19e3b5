using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A value from 0 to 1 shown by a fill rectangle (its anchors span 0..value along the direction)
/// and a handle (anchored at the value). Pressing or dragging the pointer on it sets the value from
/// where the pointer is along the track (the handle's parent rectangle, else the fill's parent,
/// else the slider's own) while it is interactable. <see cref="onValueChanged"/> runs on every
/// change, from the pointer or from code. Main thread only.
/// </summary>
public sealed class Slider : Component, IPointerHandler
{
    public bool interactable = true;
    public SliderDirection direction = SliderDirection.LeftToRight;
    public RectTransform? fillRect;
    public RectTransform? handleRect;

    private float _value;

    public event Action<float>? onValueChanged;

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public bool IsInteractable => interactable && IsActiveAndEnabled && UiSystem.GroupsAllowInteraction(GameObject);

    private bool Horizontal => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;

    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        FollowPointer(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        FollowPointer(eventData.Position);
    }

    /// <summary>The value the slider would take with the pointer at <paramref name="pixel"/>.</summary>
    public float ValueAt(Vector2 pixel)
    {
        var track = handleRect?.Parent as RectTransform ?? fillRect?.Parent as RectTransform ?? (RectTransform)Transform;
        if (!track.ScreenPointToLocal(pixel, out var local))
        {
            return _value;
        }

        var r = track.Rect;
        var length = Horizontal ? r.Width : r.Height;
        if (length <= 0f)
        {
            return _value;
        }

        var t = MathUtil.Clamp01(((Horizontal ? local.X - r.X : local.Y - r.Y)) / length);
        return Reversed ? 1f - t : t;
    }

    protected internal override void Start() => UpdateVisuals();

    private void FollowPointer(Vector2 pixel)
    {
        if (IsInteractable)
        {
            Value = ValueAt(pixel);
        }
    }

    private void Set(float value, bool notify)
    {
        var v = float.IsNaN(value) ? 0f : MathUtil.Clamp01(value);
        if (v == _value)
        {
            return;
        }

        _value = v;
        UpdateVisuals();
        if (notify)
        {
            onValueChanged?.Invoke(v);
        }
    }

    private void UpdateVisuals()
    {
        var lo = Reversed ? 1f - _value : 0f;
        var hi = Reversed ? 1f : _value;
        var at = Reversed ? 1f - _value : _value;
        if (fillRect is { } fill)
        {
            fill.AnchorMin = Horizontal ? fill.AnchorMin with { X = lo } : fill.AnchorMin with { Y = lo };
            fill.AnchorMax = Horizontal ? fill.AnchorMax with { X = hi } : fill.AnchorMax with { Y = hi };
        }

        if (handleRect is { } handle)
        {
            handle.AnchorMin = Horizontal ? handle.AnchorMin with { X = at } : handle.AnchorMin with { Y = at };
            handle.AnchorMax = Horizontal ? handle.AnchorMax with { X = at } : handle.AnchorMax with { Y = at };
        }
    }
}
