/*
 * Records a scripted run as text, reads it back and plays it into a second host, then compares
 * what a Probe component wrote in both. Script supplies the events and ends in a quit request,
 * which also ends the replay loop. The remaining tests feed hand-written text to the reader:
 * damaged lines, which must be refused, and a recording without its end.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;

namespace Engine.Tests.Input;

/// <summary>A recording of what reaches a runtime's frames, played into a fresh runtime, brings about the same frames.</summary>
public sealed class ReplayTests
{
    [Fact]
    public void A_replayed_run_sees_every_frame_as_the_recorded_one_did()
    {
        var text = new StringWriter();
        string recorded;
        using (var host = new HeadlessHost())
        {
            var log = new GameObject("Probe").AddComponent<Probe>();
            // Attached before the first Step, so the recording covers the run from its first
            // frame. Declared after the host, it is also disposed before it.
            using var recorder = new InputRecorder(host.Runtime, text, [new("seed", "1"), new("note", "a scripted run")]);
            Script(host);
            // The quit at the end of the script has to finish the recording by itself, ahead of
            // the recorder's Dispose.
            Assert.True(recorder.IsFinished);
            // Taken while the host is still alive; the second run's text is likewise read before
            // its host is disposed, so both cover the same span.
            recorded = log.Text.ToString();
        }

        var replay = InputReplay.Read(new StringReader(text.ToString()), "recording");
        Assert.True(replay.IsComplete);
        Assert.Equal("a scripted run", replay.Header["note"]);

        // The replaying host runs at another frame rate, on another picture size, says it has no
        // focus and has input of its own: the recording's facts win.
        using var again = new HeadlessHost(frameSeconds: 1f / 30f);
        again.Runtime.Screen.Width = 300;
        var probe = new GameObject("Probe").AddComponent<Probe>();
        replay.Attach(again.Runtime);
        var frames = 0;
        // If the host's own input leaked through, the probe would show R held from the first
        // frame.
        again.Input.KeyDown(Key.R);
        // The cap turns a replay that never asks to quit into a failed assertion instead of an
        // endless loop.
        while (!again.Runtime.Lifecycle.QuitRequested && frames < 1000)
        {
            // Repeated before every step, so the false report competes with the recording
            // throughout and not just once.
            again.Runtime.Lifecycle.ReportFocus(false);
            again.Step();
            frames++;
        }

        Assert.True(replay.IsFinished);
        Assert.Equal(replay.FrameCount, frames);
        Assert.Equal(recorded, probe.Text.ToString());
    }

    [Theory]
    [InlineData("", "not a replay")]
    [InlineData("cairnix-replay 2\n", "not a replay")]
    [InlineData("cairnix-replay 1\n0 jump 3\n", ":2:")]
    [InlineData("cairnix-replay 1\n5 dt 0.016\n3 quit\n", ":3:")]
    [InlineData("cairnix-replay 1\n0 key Hyper 1\n", ":2:")]
    [InlineData("cairnix-replay 1\n0 pointer 1 nan 1\n", ":2:")]
    [InlineData("cairnix-replay 1\n0 pointer 1 2 yes\n", ":2:")]
    [InlineData("cairnix-replay 1\n0 quit\nseed 3\n", ":3:")]
    [InlineData("cairnix-replay 1\n4 quit\nend 2\n", ":3:")]
    [InlineData("cairnix-replay 1\nend 2\n0 quit\n", ":3:")]
    public void A_damaged_recording_is_refused_with_the_line_that_is_wrong(string text, string where)
    {
        var e = Assert.Throws<InvalidDataException>(() => InputReplay.Read(new StringReader(text), "r.replay"));
        Assert.Contains(where, e.Message, StringComparison.Ordinal);
        // The message must stay on one line even though the refused text contains line breaks.
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_recording_cut_short_plays_to_its_last_event_and_then_quits()
    {
        var replay = InputReplay.Read(new StringReader("cairnix-replay 1\n0 dt 0.02\n2 press Up\n6 press Down\n"), "cut");
        Assert.False(replay.IsComplete);
        using var host = new HeadlessHost();
        replay.Attach(host.Runtime);
        var frames = 0;
        while (!host.Runtime.Lifecycle.QuitRequested)
        {
            host.Step();
            frames++;
        }

        // The last event belongs to frame 6 and frames count from 0, so seven frames run before
        // the quit.
        Assert.Equal(7, frames);
        // The single dt line at frame 0 holds for all later frames: 7 x 0.02 = 0.14 s.
        Assert.Equal(0.14, host.Runtime.Clock.UnscaledTimeAsDouble, 5);
    }

    /// <summary>Pointer drags and clicks inside a frame, keys tapped and held, a gamepad, focus changes, uneven frames, a resize, then quit.</summary>
    private static void Script(HeadlessHost host)
    {
        var input = host.Input;
        var lifecycle = host.Runtime.Lifecycle;
        for (var f = 0; f < 90; f++)
        {
            // Every seventh frame lasts 21 ms and the others grow by 10 microseconds per index, so
            // a replay using a constant or coarsely rounded frame time would not match.
            host.FrameSeconds = f % 7 == 0 ? 0.021f : 1f / 60f + (f * 1e-5f);
            switch (f)
            {
                case 3: input.Press(new Vector2(100.25f, 200.5f)); break;
                case 4: input.MoveTo(new Vector2(180.125f, 201f)); break;
                case 6: input.Release(); break;
                // Press and release both arrive before one Step, so the replay has to keep events
                // inside a frame and their order.
                case 8: input.Press(new Vector2(10, 10)); input.Release(); break;
                case 10: input.Tap(Key.R); input.KeyDown(Key.Up); break;
                // Up has been held since frame 10; letting go and pressing again within one frame
                // must replay as a fresh press, which the key's level alone would not show.
                case 14: input.KeyUp(Key.Up); input.KeyDown(Key.Up); break;
                case 15: input.KeyUp(Key.Up); break;
                case 20: input.ConnectGamepad(true); input.ButtonDown(GamepadButton.South); input.SetLeftStick(new Vector2(0.3f, -0.77f)); break;
                case 22: input.ButtonUp(GamepadButton.South); break;
                // The stick is still pushed when the gamepad goes, so its return to zero is part
                // of what must replay.
                case 25: input.ConnectGamepad(false); break;
                case 30: lifecycle.ReportFocus(false); break;
                case 40: lifecycle.ReportFocus(true); lifecycle.ReportMinimised(true); break;
                case 41: lifecycle.ReportMinimised(false); break;
                case 50: host.Runtime.Screen.Width = 720; host.Runtime.Screen.Height = 1280; break;
                // Requested before the loop's last Step, so that step still runs and carries the
                // quit into the recording.
                case 89: lifecycle.RequestQuit(); break;
            }

            host.Step();
        }
    }

    /// <summary>Writes down, frame by frame, what the game can see.</summary>
    private sealed class Probe : Component
    {
        public StringBuilder Text { get; } = new();

        protected internal override void Update()
        {
            var i = Runtime.Input;
            var c = Runtime.Clock;
            // The R format writes the float so that it reads back exactly, so even a last-bit
            // difference in frame time fails the comparison. The invariant culture keeps the
            // machine's settings out of the text.
            Text.Append(CultureInfo.InvariantCulture, $"{c.FrameCount} {c.UnscaledDeltaTime:R} {Runtime.Screen.Width}x{Runtime.Screen.Height} ");
            Text.Append(CultureInfo.InvariantCulture, $"p {i.PointerPosition} {i.PointerPressed}{i.PointerHeld}{i.PointerReleased} ");
            Text.Append(CultureInfo.InvariantCulture, $"k {i.GetKeyDown(Key.R)}{i.GetKey(Key.R)}{i.GetKeyUp(Key.R)}{i.GetKeyDown(Key.Up)}{i.GetKey(Key.Up)}{i.GetKeyUp(Key.Up)} ");
            Text.Append(CultureInfo.InvariantCulture, $"g {i.GamepadConnected}{i.GetButtonDown(GamepadButton.South)}{i.GetButton(GamepadButton.South)} {i.LeftStick} ");
            Text.Append(CultureInfo.InvariantCulture, $"l {Runtime.Lifecycle.HasFocus}{Runtime.Lifecycle.IsPaused}{Runtime.Lifecycle.QuitRequested}\n");
        }

        /// <summary>
        /// Focus, pause and quit get lines of their own, so the comparison also covers where they
        /// fall between the frame lines.
        /// </summary>
        protected internal override void OnApplicationFocus(bool hasFocus) => Text.Append(CultureInfo.InvariantCulture, $"focus {hasFocus}\n");

        protected internal override void OnApplicationPause(bool paused) => Text.Append(CultureInfo.InvariantCulture, $"pause {paused}\n");

        protected internal override void OnApplicationQuit() => Text.Append("quit\n");
    }
}
