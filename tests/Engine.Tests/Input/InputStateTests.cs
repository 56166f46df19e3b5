using System.Numerics;
using Engine.Hosting;
using Engine.Input;

namespace Engine.Tests.Input;

public sealed class InputStateTests
{
    [Fact]
    public void Press_hold_and_release_each_show_in_their_frame()
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.Input;
        host.Input.Press(new Vector2(10, 20));
        host.Step();
        Assert.True(input.PointerPressed && input.PointerHeld && !input.PointerReleased);
        host.Input.MoveTo(new Vector2(30, 20));
        host.Step();
        Assert.True(!input.PointerPressed && input.PointerHeld);
        Assert.Equal(new Vector2(30, 20), input.PointerPosition);
        host.Input.Release();
        host.Step();
        Assert.True(input.PointerReleased && !input.PointerHeld);
        host.Input.KeyDown(Key.R);
        host.Step();
        Assert.True(input.GetKeyDown(Key.R));
        host.Step();
        Assert.True(input.GetKey(Key.R) && !input.GetKeyDown(Key.R));
    }

    [Fact]
    public void A_click_within_one_frame_is_seen_over_two()
    {
        using var host = new HeadlessHost();
        var state = host.Runtime.Input;
        host.Input.Press(new Vector2(5, 5));
        host.Input.Release();
        host.Step();
        Assert.True(state.PointerPressed && state.PointerHeld);
        Assert.False(state.PointerReleased);
        host.Step();
        Assert.True(state.PointerReleased && !state.PointerHeld);
    }

    /// <summary>
    /// Each frame's events as the window's queue delivers them: "d" a key goes down, "u" it comes up,
    /// in order; then what the game sees in that frame: held, pressed, released.
    /// </summary>
    [Theory]
    [InlineData("du,,", "HP-,--R,---")] // tapped within one frame: pressed, then released next frame
    [InlineData("d,,u,", "HP-,H--,--R,---")] // an ordinary press over several frames
    [InlineData("d,ud,u", "HP-,HP-,--R")] // let go and pressed again within one frame: a fresh press
    [InlineData("d,udu,", "HP-,HP-,--R")] // let go, tapped again and let go within one frame
    [InlineData("dudu,", "HP-,--R")] // two taps within one frame are one press
    public void Key_presses_shorter_than_a_frame_are_never_lost(string frames, string expected)
    {
        using var host = new HeadlessHost();
        var state = host.Runtime.Input;
        var events = frames.Split(',');
        var wanted = expected.Split(',');
        for (var f = 0; f < events.Length; f++)
        {
            foreach (var e in events[f])
            {
                if (e == 'd')
                {
                    host.Input.KeyDown(Key.Digit2);
                }
                else
                {
                    host.Input.KeyUp(Key.Digit2);
                }
            }

            host.Step();
            var seen = $"{(state.GetKey(Key.Digit2) ? 'H' : '-')}{(state.GetKeyDown(Key.Digit2) ? 'P' : '-')}{(state.GetKeyUp(Key.Digit2) ? 'R' : '-')}";
            Assert.True(wanted[f] == seen, $"frame {f}: expected {wanted[f]}, saw {seen}");
        }
    }

    [Fact]
    public void A_queued_press_of_a_key_that_was_held_all_along_is_a_fresh_press()
    {
        // The window's queue can report a press the level reading never saw let go (a fast release and press).
        using var host = new HeadlessHost();
        var state = host.Runtime.Input;
        host.Runtime.InputSource = new NoInput();
        state.ReportKey(Key.Up, down: true);
        host.Step();
        Assert.True(state.GetKeyDown(Key.Up));
        host.Step();
        Assert.False(state.GetKeyDown(Key.Up));
        state.ReportKeyPress(Key.Up);
        host.Step();
        Assert.True(state.GetKeyDown(Key.Up) && state.GetKey(Key.Up) && !state.GetKeyUp(Key.Up));
    }

    [Fact]
    public void Gamepad_buttons_and_stick_have_edges_and_unplugging_lets_everything_go()
    {
        using var host = new HeadlessHost();
        var state = host.Runtime.Input;
        var pad = host.Input;

        // Without a gamepad nothing it would report counts.
        pad.ButtonDown(GamepadButton.South);
        host.Step();
        Assert.False(state.GamepadConnected || state.GetButton(GamepadButton.South));

        pad.ConnectGamepad(true);
        pad.SetLeftStick(new Vector2(0.25f, -1f));
        host.Step();
        Assert.True(state.GamepadConnected && state.GetButtonDown(GamepadButton.South) && state.GetButton(GamepadButton.South));
        Assert.Equal(new Vector2(0.25f, -1f), state.LeftStick);
        host.Step();
        Assert.True(state.GetButton(GamepadButton.South) && !state.GetButtonDown(GamepadButton.South));

        pad.ButtonDown(GamepadButton.DPadUp);
        pad.ConnectGamepad(false);
        host.Step();
        Assert.False(state.GamepadConnected);
        Assert.True(state.GetButtonUp(GamepadButton.South) && !state.GetButton(GamepadButton.DPadUp));
        Assert.Equal(Vector2.Zero, state.LeftStick);
    }

    private sealed class NoInput : IInputSource
    {
        public void Poll(InputState state)
        {
        }
    }
}
