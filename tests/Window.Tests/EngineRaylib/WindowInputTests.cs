using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Raylib;
using Engine.Rendering;
using Window.Tests.Support;
using Rl = Raylib_cs.Raylib;

namespace Window.Tests.EngineRaylib;

/// <summary>Real mouse and keyboard events sent to the window reach the game as the engine reports them.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowInputTests
{
    [WindowFact(NeedsXdotool = true)]
    public void A_click_and_a_key_press_arrive_with_the_pointer_counted_from_the_bottom_left()
    {
        using var host = new RaylibHost(new RaylibHostOptions());
        using var runtime = new Runtime(1, host.Input);
        new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var probe = new GameObject("Probe").AddComponent<InputProbe>();
        var window = Rl.GetWindowPosition();

        // 200 px from the left and 300 px from the top of the window's 960 rows.
        probe.Script = string.Create(
            CultureInfo.InvariantCulture,
            $"mousemove --sync {(int)window.X + 200} {(int)window.Y + 300} mousedown 1 sleep 0.15 mouseup 1 keydown a sleep 0.15 keyup a");

        var result = host.Run(runtime, frames: 900);

        Assert.True(result.Frames < 900, "the events never arrived");
        Assert.NotNull(probe.PressedAt);
        Assert.True(Vector2.Distance(new Vector2(200f, 660f), probe.PressedAt!.Value) <= 1.5f, $"pressed at {probe.PressedAt}");
        Assert.True(probe.Released);
        Assert.True(probe.KeyA);
    }

    [WindowFact(NeedsXdotool = true)]
    public void Keys_tapped_faster_than_a_frame_each_arrive_as_a_press()
    {
        using var host = new RaylibHost(new RaylibHostOptions());
        using var runtime = new Runtime(1, host.Input);
        new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var probe = new GameObject("Probe").AddComponent<TapCounter>();

        // Each key goes down and up again at once (well within a frame); 150 ms apart, so each tap
        // falls into a frame of its own.
        probe.Script = "keydown --delay 0 r keyup --delay 0 r sleep 0.15 keydown --delay 0 r keyup --delay 0 r sleep 0.15 keydown --delay 0 r keyup --delay 0 r";
        var result = host.Run(runtime, frames: 900);

        Assert.True(result.Frames < 900, $"saw {probe.Presses} of 3 taps");
        Assert.Equal(3, probe.Presses);
        Assert.Equal(3, probe.Releases);
    }

    /// <summary>Sends its xdotool script once the window has drawn a few frames, then watches what arrives.</summary>
    private abstract class ScriptProbe : Component
    {
        private int _frame;

        public string Script { get; set; } = "";

        protected override void Update()
        {
            if (++_frame == 10)
            {
                Xdotool.Send(Script);
            }

            Watch(Runtime.Input);
        }

        protected abstract void Watch(InputState input);
    }

    private sealed class InputProbe : ScriptProbe
    {
        public Vector2? PressedAt { get; private set; }

        public bool Released { get; private set; }

        public bool KeyA { get; private set; }

        protected override void Watch(InputState input)
        {
            if (input.PointerPressed)
            {
                PressedAt = input.PointerPosition;
            }

            Released |= input.PointerReleased && PressedAt is not null;
            KeyA |= input.GetKeyDown(Key.A);
            if (Released && KeyA)
            {
                Runtime.Lifecycle.RequestQuit();
            }
        }
    }

    private sealed class TapCounter : ScriptProbe
    {
        private int _quietFrames;

        public int Presses { get; private set; }

        public int Releases { get; private set; }

        protected override void Watch(InputState input)
        {
            Presses += input.GetKeyDown(Key.R) ? 1 : 0;
            Releases += input.GetKeyUp(Key.R) ? 1 : 0;

            // A little while after the last release, in case a stray press follows.
            _quietFrames = Presses == 3 && Releases == 3 ? _quietFrames + 1 : 0;
            if (_quietFrames > 30)
            {
                Runtime.Lifecycle.RequestQuit();
            }
        }
    }
}
