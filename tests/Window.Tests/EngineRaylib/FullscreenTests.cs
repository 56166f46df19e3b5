/*
 * Opens real windows through RaylibHost and checks their place, size and fullscreen state, from
 * saved placements, key presses and requests made by the game. Most of the waiting is done inside
 * host.Run by a component: Watch asks the runtime to quit shortly after a condition holds, and
 * Probe sends key combinations and records each state the window settles in. The frame count given
 * to Run serves as a time limit, so using it up means the awaited state never came. The
 * FullscreenKeys theory works on plain values and needs no window.
 */
using Engine.Core;
using Engine.Input;
using Engine.Platform;
using Engine.Raylib;
using Engine.Rendering;
using Window.Tests.Support;
using Rl = Raylib_cs.Raylib;

namespace Window.Tests.EngineRaylib;

/// <summary>Borderless fullscreen by key, the picture inside it, and a window opened where it was last time.</summary>
[Collection(WindowCollection.Name)]
public sealed class FullscreenTests
{
    [WindowFact(NeedsXdotool = true)]
    public void F11_and_Alt_Enter_fill_the_screen_with_a_centred_picture_and_give_the_window_back()
    {
        using var host = new RaylibHost(new RaylibHostOptions { Placement = new WindowState(100, 40, 540, 960, false) });
        using var runtime = new Runtime(1, host.Input);
        new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var probe = new GameObject("Probe").AddComponent<Probe>();
        probe.Host = host;

        // Alt+Enter both slowly and well within one frame.
        probe.Steps =
        [
            "mousemove --sync 300 500 key F11",
            "key F11",
            "keydown --delay 0 alt keydown --delay 0 Return keyup --delay 0 Return keyup alt",
            "key alt+Return",
        ];
        var monitor = (W: 0, H: 0);

        var result = host.Run(runtime, frames: 3000);
        // The monitor is asked while the host still has its window open; the using declaration
        // closes it only at the end of the method.
        monitor = (Rl.GetMonitorWidth(0), Rl.GetMonitorHeight(0));

        // Four key steps give five states, since the window as it first opened is recorded before
        // any key is sent. The message lists the states reached, which shows the step that got
        // stuck.
        Assert.True(result.Frames < 3000, $"saw {probe.Seen.Count} of 5 states: {string.Join("; ", probe.Seen)}");
        var full = Letterbox.Fit(monitor.W, monitor.H);
        string[] expected =
        [
            $"full {monitor.W}x{monitor.H} picture {full.X},{full.Width}x{full.Height} screen {full.Width}x{full.Height}",
            "window 100,40 540x960 picture 0,540x960 screen 540x960",
        ];
        // Each step toggles, so the states must alternate, beginning and ending with the same
        // window at 100,40.
        Assert.Equal([expected[1], expected[0], expected[1], expected[0], expected[1]], probe.Seen);
        Assert.False(probe.EnterReachedTheGame, "the Enter of Alt+Enter reached the game");
        Assert.Equal(new WindowState(100, 40, 540, 960, false), host.WindowState);
    }

    [WindowFact]
    public void A_window_opens_at_its_saved_place_and_size_and_fullscreen_keeps_them_for_later()
    {
        using (var host = new RaylibHost(new RaylibHostOptions { Placement = new WindowState(60, 30, 600, 900, false) }))
        {
            // The constructor has already opened and placed the window, so it can be measured
            // without running a frame.
            var p = Rl.GetWindowPosition();
            Assert.Equal((60, 30, 600, 900), ((int)p.X, (int)p.Y, Rl.GetScreenWidth(), Rl.GetScreenHeight()));
        }

        using (var host = new RaylibHost(new RaylibHostOptions { Placement = new WindowState(60, 30, 600, 900, true) }))
        {
            // The switch can take some frames, so the test waits for the width of the monitor
            // before it measures anything.
            RunUntil(host, () => Rl.GetScreenWidth() == Rl.GetMonitorWidth(0));
            Assert.True(host.IsFullscreen);
            Assert.Equal((Rl.GetMonitorWidth(0), Rl.GetMonitorHeight(0)), (Rl.GetScreenWidth(), Rl.GetScreenHeight()));
            // In fullscreen the state still carries the windowed rectangle. That is where
            // SetFullscreen(false) takes the window back to, and what a later run needs.
            Assert.Equal(new WindowState(60, 30, 600, 900, true), host.WindowState);
            host.SetFullscreen(false);
            RunUntil(host, () => Rl.GetScreenWidth() == 600);
            Assert.Equal(new WindowState(60, 30, 600, 900, false), host.WindowState);
        }

        // Off every monitor: the default place, the saved size.
        using (var host = new RaylibHost(new RaylibHostOptions { Placement = new WindowState(-5000, 30, 600, 900, false) }))
        {
            var p = Rl.GetWindowPosition();
            Assert.True(p.X >= 0 && p.Y >= 0, $"at {p}");
        }
    }

    [Theory]
    [InlineData("F11", "toggle")]
    [InlineData("Alt+Enter", "toggle")]
    [InlineData("Alt | Enter", "- toggle")]
    [InlineData("Alt | - | Enter", "- - -")]
    [InlineData("Enter", "-")]
    [InlineData("Alt | Alt+Enter | Enter", "- toggle -")]
    public void Alt_Enter_counts_when_Alt_was_down_at_this_capture_or_the_one_before(string captures, string expected)
    {
        var keys = new FullscreenKeys();
        // One FullscreenKeys takes the captures in order, because its answer depends on the
        // capture before. In "Alt | Enter" the Enter comes one capture after Alt and toggles; with
        // an empty capture between them it does not. In the last case the second Enter follows a
        // chord that has already toggled, and must not toggle again. The query is lazy and must be
        // enumerated once only, or the keys would be fed twice.
        var seen = captures.Split(" | ").Select(c => keys.Pressed(c.Contains("F11", StringComparison.Ordinal), c.Contains("Enter", StringComparison.Ordinal), c.Contains("Alt", StringComparison.Ordinal)) ? "toggle" : "-");

        Assert.Equal(expected, string.Join(" ", seen));
    }

    [WindowFact]
    public void A_window_closed_in_fullscreen_leaves_the_next_window_of_the_process_a_window()
    {
        using (var host = new RaylibHost(new RaylibHostOptions { Placement = new WindowState(60, 30, 600, 900, true) }))
        {
            // The window must really be in fullscreen when the host is disposed, or nothing would
            // be left over for the next host to trip on.
            RunUntil(host, () => Rl.GetScreenWidth() == Rl.GetMonitorWidth(0));
        }

        using (var host = new RaylibHost(new RaylibHostOptions { Placement = new WindowState(60, 30, 600, 900, false) }))
        {
            Assert.False(host.IsFullscreen);
            // Starting as a window is not enough: the second host must also still be able to enter
            // fullscreen.
            host.SetFullscreen(true);
            RunUntil(host, () => Rl.GetScreenWidth() == Rl.GetMonitorWidth(0));
            Assert.True(host.IsFullscreen);
        }
    }

    [WindowFact]
    public void The_games_wish_for_fullscreen_is_carried_out_by_the_window_and_reported_back()
    {
        using var host = new RaylibHost(new RaylibHostOptions { Placement = new WindowState(60, 30, 600, 900, false) });
        using (var runtime = new Runtime(1, host.Input))
        {
            var mode = WindowMode.Of(runtime);
            Assert.False(mode.CanSwitch);
            mode.RequestFullscreen(true);
            // No frame has run yet, so this reports the wish and not the window. CanSwitch turns
            // true only once the host has run the runtime.
            Assert.True(mode.IsFullscreen);

            RunUntil(host, runtime, () => Rl.GetScreenWidth() == Rl.GetMonitorWidth(0));
            Assert.True(mode.CanSwitch);
            Assert.True(mode.IsFullscreen);
            Assert.True(host.IsFullscreen);
        }

        // The window belongs to the host and stays fullscreen when the first runtime is disposed;
        // a second runtime on the same host must be able to end it.
        using (var runtime = new Runtime(1, host.Input))
        {
            var mode = WindowMode.Of(runtime);
            mode.RequestFullscreen(false);
            RunUntil(host, runtime, () => Rl.GetScreenWidth() == 600);
            Assert.False(mode.IsFullscreen);
            Assert.Equal(new WindowState(60, 30, 600, 900, false), host.WindowState);
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds, and a few more.</summary>
    private static void RunUntil(RaylibHost host, Func<bool> condition)
    {
        // A runtime of its own for each wait, disposed afterwards, so that its Watch is gone
        // before the next wait starts.
        using var runtime = new Runtime(1, host.Input);
        RunUntil(host, runtime, condition);
    }

    private static void RunUntil(RaylibHost host, Runtime runtime, Func<bool> condition)
    {
        // The GameObject below is not told which runtime it belongs to, so the one about to run
        // has to be current when it is created.
        runtime.MakeCurrent();
        new GameObject("Watch").AddComponent<Watch>().Condition = condition;
        var result = host.Run(runtime, frames: 600);
        Assert.True(result.Frames < 600, "the window never got there");
    }

    private sealed class Watch : Component
    {
        /// <summary>
        /// -1 while the condition has not been met, then the number of frames left.
        /// </summary>
        private int _after = -1;

        public Func<bool> Condition { get; set; } = () => true;

        protected override void Update()
        {
            // A few frames more, for the host to see the window as it now is.
            if (_after < 0 && Condition())
            {
                _after = 5;
            }

            // The test and the decrement share one step. The frame that sets 5 already lowers it
            // to 4, so the quit comes when 0 is met, five frames after the condition first held.
            if (_after >= 0 && _after-- == 0)
            {
                Runtime.Lifecycle.RequestQuit();
            }
        }
    }

    /// <summary>Sends one key combination at a time, each once the window has settled after the one before, and notes the states it settles in.</summary>
    private sealed class Probe : Component
    {
        /// <summary>
        /// Frames in a row in which the window has arrived and its description has not changed.
        /// </summary>
        private int _steady;
        private int _sent;
        private string? _last;

        public RaylibHost? Host { get; set; }

        public string[] Steps { get; set; } = [];

        public List<string> Seen { get; } = [];

        public bool EnterReachedTheGame { get; private set; }

        protected override void Update()
        {
            // Collected over all frames with |=, since an Enter that leaks through may be visible
            // for a single frame only.
            EnterReachedTheGame |= Runtime.Input.GetKeyDown(Key.Enter) || Runtime.Input.GetKey(Key.Enter);
            var p = Rl.GetWindowPosition();
            var view = Host!.View;
            var now = Host.IsFullscreen
                ? $"full {Rl.GetScreenWidth()}x{Rl.GetScreenHeight()} picture {view.X},{view.Width}x{view.Height} screen {Runtime.Screen.Width}x{Runtime.Screen.Height}"
                : $"window {(int)p.X},{(int)p.Y} {Rl.GetScreenWidth()}x{Rl.GetScreenHeight()} picture {view.X},{view.Width}x{view.Height} screen {Runtime.Screen.Width}x{Runtime.Screen.Height}";

            // A state counts once the window has arrived in it (a frame or two after the switch) and the picture has caught up.
            var filling = Rl.GetScreenWidth() == Rl.GetMonitorWidth(0) && Rl.GetScreenHeight() == Rl.GetMonitorHeight(0);
            // The real size has to agree with the host's flag, and the picture with its two side
            // bars has to span the real width. At 1920x1080 that is 2 * 656 + 608 = 1920; a view
            // left over from the old size would not add up.
            var arrived = filling == Host.IsFullscreen && Rl.GetScreenWidth() == (view.X * 2) + view.Width;
            _steady = arrived && now == _last ? _steady + 1 : 0;
            _last = now;
            // Equality, not "at least": the count runs on past 15, so a state is noted and a key
            // sent just once until the description changes and the count starts again.
            if (_steady == 15)
            {
                Seen.Add(now);
                if (_sent < Steps.Length)
                {
                    Xdotool.Send(Steps[_sent++]);
                }
                else
                {
                    Runtime.Lifecycle.RequestQuit();
                }
            }
        }
    }
}
