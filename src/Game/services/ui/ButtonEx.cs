using Engine.UI;

namespace Qorv.UI;

/// <summary>
/// The button every framework and game screen uses: a click on it while it is interactable plays
/// the hub's click sound and raises the hub's <see cref="QorvController.onButtonExClicked"/> (the
/// boot component answers with the press feedback), then the button's own click runs as for any
/// button. In a scene that runs without the app around it (no hub) it is a plain button.
/// </summary>
public class ButtonEx : Button
{
    public override void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable && QorvController.HasInstance)
        {
            var hub = QorvController.Instance;
            hub.PlayClickSound();
            hub.RaiseButtonExClicked(Transform);
        }

        base.OnPointerClick(eventData);
    }
}
