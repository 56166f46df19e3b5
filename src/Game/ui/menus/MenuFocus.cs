using Engine.Input;
using Engine.UI;

namespace Cairnix.UI;

/// <summary>
/// The keyboard and gamepad focus of a menu: its buttons in order from the top, one of them
/// focused. Up/W and Down/S, the d-pad or the left stick move the focus, repeating while held as
/// on the board, wrapping round and skipping buttons that are hidden or cannot be pressed; Left/A and Right/D (d-pad, stick) are
/// handed back as a step for the focused row to use (a switch, a chooser). The stick counts with
/// the board's hysteresis. Plain state; main thread only.
/// </summary>
public sealed class MenuFocus
{
    public float stickPress = 0.6f;
    public float stickRelease = 0.35f;

    /// <summary>How a held Up or Down repeats.</summary>
    public readonly HeldRepeat repeat = new();

    private readonly Button[] _buttons;
    private int _index;
    private int _stickX;
    private int _stickY;

    public MenuFocus(params Button[] buttons)
    {
        ArgumentNullException.ThrowIfNull(buttons);
        if (buttons.Length == 0 || Array.IndexOf(buttons, null) >= 0)
        {
            throw new ArgumentException("A menu's focus needs its buttons, none of them missing.", nameof(buttons));
        }

        _buttons = buttons;
    }

    public IReadOnlyList<Button> Buttons => _buttons;

    /// <summary>The focused button (it may be hidden or not pressable just now: pressing it then does nothing).</summary>
    public Button Focused => _buttons[_index];

    /// <summary>Puts the focus on <paramref name="button"/>; a button not in the menu leaves it where it is.</summary>
    public void Focus(Button button)
    {
        var i = Array.IndexOf(_buttons, button);
        if (i >= 0)
        {
            _index = i;
        }
    }

    /// <summary>
    /// Moves the focus for this frame's up and down presses and held repeats (<paramref name="seconds"/>:
    /// the frame's unscaled time); returns the sideways step (−1 left, +1 right, 0 none).
    /// </summary>
    public int Read(InputState input, float seconds)
    {
        ArgumentNullException.ThrowIfNull(input);
        var stickY = StickAxis.Direction(input.LeftStick.Y, stickPress, stickRelease, ref _stickY, out var stickYPushed);
        var stickX = StickAxis.Direction(input.LeftStick.X, stickPress, stickRelease, ref _stickX, out var stickXPushed);
        var step = repeat.ReadVertical(input, stickY, stickYPushed, seconds);
        if (step != 0)
        {
            // Up is +1 on the board and the previous button in a menu.
            Move(-step);
        }

        var left = input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.A) || input.GetButtonDown(GamepadButton.DPadLeft) || (stickXPushed && stickX < 0);
        var right = input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.D) || input.GetButtonDown(GamepadButton.DPadRight) || (stickXPushed && stickX > 0);
        return left == right ? 0 : left ? -1 : 1;
    }

    /// <summary>Moves the focus <paramref name="step"/> buttons on (down for +1), to the next one that can be pressed.</summary>
    public void Move(int step)
    {
        var n = _buttons.Length;
        for (var tries = 1; tries <= n; tries++)
        {
            var i = (((_index + (step * tries)) % n) + n) % n;
            if (_buttons[i].IsInteractable)
            {
                _index = i;
                return;
            }
        }
    }
}
