using Cairnix;
using Engine.Hosting;
using Engine.Input;

namespace Game.Tests.Game.Input;

public sealed class BoardControlsTests
{
    [Fact]
    public void A_held_move_key_repeats_after_a_delay_and_stops_when_let_go_or_crossed()
    {
        using var host = new HeadlessHost();
        var controls = new BoardControls();
        var moves = new List<int>();
        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                host.Step();
                moves.Add(controls.Read(host.Runtime.Input, host.FrameSeconds).Move);
            }
        }

        // Held for a second: the press, then repeats at 0.4 s and every 0.12 s after.
        host.Input.KeyDown(Key.Up);
        Frames(60);
        Assert.Equal(6, moves.Count(m => m == 1));
        Assert.Equal(1, moves[0]);
        Assert.All(moves.Take(24).Skip(1), m => Assert.Equal(0, m));

        // Down pressed as well: one step down, and no repeat while both are held.
        moves.Clear();
        host.Input.KeyDown(Key.Down);
        Frames(60);
        Assert.Equal([-1], moves.Where(m => m != 0));

        moves.Clear();
        host.Input.KeyUp(Key.Up);
        host.Input.KeyUp(Key.Down);
        Frames(60);
        Assert.All(moves, m => Assert.Equal(0, m));
    }
}
