using Engine.Input;
using Engine.UI;

namespace Cairnix.UI;

/// <summary>
/// Keys on the dialogs: Enter or Space confirms (presses the dialog's focused button), Escape
/// answers no. A key press goes through the button's own click, so it obeys exactly what a click
/// obeys: nothing happens while the button is hidden or not interactable, and a game button adds
/// its click sound and feedback as for the pointer. Main thread only.
/// </summary>
public static class DialogKeys
{
    /// <summary>Enter or Space went down this frame.</summary>
    public static bool ConfirmPressed => Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space);

    /// <summary>Escape went down this frame.</summary>
    public static bool CancelPressed => Input.GetKeyDown(Key.Escape);

    /// <summary>Clicks <paramref name="button"/> as the pointer would; false when it is missing, hidden or not interactable.</summary>
    public static bool Press(Button? button)
    {
        if (button is not { IsInteractable: true })
        {
            return false;
        }

        button.OnPointerClick(new PointerEventData());
        return true;
    }
}
