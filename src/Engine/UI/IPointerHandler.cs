namespace Engine.UI;

/// <summary>
/// A component that takes pointer events. A press goes to the first enabled handler on the
/// top-most hit graphic's object or its nearest ancestor, unless a canvas group there is not
/// interactable. That handler then gets the drags (each frame the held pointer moved), the
/// release, and the click when the release lands on the same handler again. All calls come at
/// the start of the frame, after input is polled; the event object is reused, valid only during
/// the call. Implement only what you need.
/// </summary>
public interface IPointerHandler
{
    void OnPointerDown(PointerEventData eventData)
    {
    }

    void OnDrag(PointerEventData eventData)
    {
    }

    void OnPointerUp(PointerEventData eventData)
    {
    }

    void OnPointerClick(PointerEventData eventData)
    {
    }
}
