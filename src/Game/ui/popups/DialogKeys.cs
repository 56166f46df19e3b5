using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace Cairnix.UI;

/// <summary>
/// Keys on the dialogs: Enter or Space (or the gamepad's lower face button) confirms, pressing the
/// dialog's focused button; Escape (or the gamepad's right face button) answers no or goes back.
/// A key press goes through the button's own click, so it obeys exactly what a click obeys:
/// nothing happens while the button is hidden or not interactable, and a game button adds its
/// click sound and feedback as for the pointer. The first screen that acts on a frame's keys takes
/// them (<see cref="Take"/>, which <see cref="Press"/> does): a screen that opens or shows again
/// in that frame does not act on the same press. A mouse moved over a dialog's button focuses it
/// (<see cref="Hovered"/>), as the keys would; a mouse at rest leaves the keys' focus alone.
/// Main thread only.
/// </summary>
public static class DialogKeys
{
    /// <summary>Enter, Space or the gamepad's lower face button went down this frame, and no screen has taken the frame's keys.</summary>
    public static bool ConfirmPressed =>
        !Taken && (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space) || Input.GetGamepadButtonDown(GamepadButton.South));

    /// <summary>Escape or the gamepad's right face button went down this frame, and no screen has taken the frame's keys.</summary>
    public static bool CancelPressed =>
        !Taken && (Input.GetKeyDown(Key.Escape) || Input.GetGamepadButtonDown(GamepadButton.East));

    /// <summary>Left/A or the d-pad's left went down this frame (−1), Right/D or the d-pad's right (+1), else 0: the focus moves between buttons side by side.</summary>
    public static int SidewaysPressed
    {
        get
        {
            var left = Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.A) || Input.GetGamepadButtonDown(GamepadButton.DPadLeft);
            var right = Input.GetKeyDown(Key.Right) || Input.GetKeyDown(Key.D) || Input.GetGamepadButtonDown(GamepadButton.DPadRight);
            return left == right ? 0 : left ? -1 : 1;
        }
    }

    /// <summary>A screen has acted on this frame's keys already.</summary>
    public static bool Taken
    {
        get
        {
            var runtime = Runtime.Current;
            return runtime.Service<Claim>().frame == runtime.Clock.FrameCount;
        }
    }

    /// <summary>
    /// The button under the pointer in a frame the pointer moved in, else null. Movement counts
    /// from the frame before, and only when that frame asked too: a screen opening under a resting
    /// mouse keeps the focus it opens with.
    /// </summary>
    public static Button? Hovered
    {
        get
        {
            var runtime = Runtime.Current;
            var track = runtime.Service<PointerTrack>();
            var frame = runtime.Clock.FrameCount;
            if (track.frame != frame)
            {
                var position = runtime.Input.PointerPosition;
                var moved = track.frame == frame - 1 && position != track.position;
                track.hovered = moved ? runtime.Ui.HandlerNow(position) as Button : null;
                track.position = position;
                track.frame = frame;
            }

            return track.hovered;
        }
    }

    /// <summary>Clicks <paramref name="button"/> as the pointer would and takes the frame's keys; false when it is missing, hidden or not interactable.</summary>
    public static bool Press(Button? button)
    {
        if (button is not { IsInteractable: true })
        {
            return false;
        }

        Take();
        button.OnPointerClick(new PointerEventData());
        return true;
    }

    /// <summary>Takes this frame's keys: no other screen acts on them.</summary>
    public static void Take()
    {
        var runtime = Runtime.Current;
        runtime.Service<Claim>().frame = runtime.Clock.FrameCount;
    }

    private sealed class Claim
    {
        public int frame = -1;
    }

    private sealed class PointerTrack
    {
        public int frame = -2;
        public System.Numerics.Vector2 position;
        public Button? hovered;
    }
}
