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
        state.ReportPointer(new Vector2(5, 5), down: true);
        state.ReportPointer(new Vector2(5, 5), down: false);
        host.Runtime.InputSource = new NoInput();
        host.Step();
        Assert.True(state.PointerPressed);
        Assert.False(state.PointerReleased);
        host.Step();
        Assert.True(state.PointerReleased);
    }

    private sealed class NoInput : IInputSource
    {
        public void Poll(InputState state)
        {
        }
    }
}
