using Engine.UI;
using Qorv.UI;

namespace Cairnix.UI;

/// <summary>
/// The press target of a power-up button: a button that also tells when a click lands on it while
/// it cannot be pressed (greyed out or counting down), so the button can show the refusal instead
/// of staying silent. A click it takes gets the framework button's sound and press feedback.
/// Main thread only.
/// </summary>
public sealed class PowerUpButton : ButtonEx
{
    /// <summary>A click landed on the shown button while it was not interactable.</summary>
    public event Action? onRefused;

    public override void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable)
        {
            base.OnPointerClick(eventData);
        }
        else if (IsActiveAndEnabled && UiSystem.GroupsAllowInteraction(GameObject))
        {
            onRefused?.Invoke();
        }
    }
}
