/*
 * Plays a real window in this process while a Probe component, updated by the game itself, sends
 * keys through xdotool. Probe alternates between two states: it waits for the column to rest and
 * sends a step, then polls Describe until the effect shows and adds it to Seen. After the last
 * step it asks the game to quit, and the test compares Seen with the expected list. Steps, the
 * cases in Describe and that list share one order and must change together.
 */
using System.Globalization;
using Cairnix;
using Engine.Core;
using Engine.Raylib;
using Window.Tests.Support;
using Rl = Raylib_cs.Raylib;

namespace Window.Tests.App;

/// <summary>
/// The game in a real window, played from the keyboard through xdotool: the selection walks the
/// column, a throw sends the chosen block out, and F11 fills the screen with the letterboxed
/// picture and gives the window back.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class KeyboardPlayWindowTests
{
    [WindowFact(NeedsXdotool = true)]
    public void Keys_pick_a_block_and_throw_it_out_and_F11_fills_the_screen_and_back()
    {
        using var dir = new TempDirectory();
        using var game = new GameWindow(dir.Path, GameWindow.Placed);
        var (host, runtime) = (game.Host, game.Runtime);
        var probe = new GameObject("Probe").AddComponent<Probe>();
        probe.Host = host;
        // The probe has to outlive scene changes, or the steps would stop with the scene it was
        // made in.
        probe.GameObject.DontDestroyOnLoad();

        // The frame count is only a ceiling: the probe normally quits earlier, and reaching it
        // means a step never got its turn.
        var result = host.Run(runtime, frames: 3600);

        Assert.True(result.Frames < 3600, $"stuck after: {string.Join("; ", probe.Seen)}");
        // The expected picture is worked out from the monitor at hand, so the test is not tied to
        // one screen size.
        var monitor = Letterbox.Fit(Rl.GetMonitorWidth(0), Rl.GetMonitorHeight(0));
        Assert.Equal(
            [
                "shown at 3",
                "shown at 1",
                "thrown to the right",
                $"fullscreen {Rl.GetMonitorWidth(0)}x{Rl.GetMonitorHeight(0)}, picture at {monitor.X} of {monitor.Width}x{monitor.Height}",
                "window 540x960 at 200,30",
            ],
            probe.Seen);
    }

    /// <summary>Sends one key step at a time once the game has settled after the one before, and notes what followed.</summary>
    private sealed class Probe : Component
    {
        private static readonly string[] Steps =
        [
            "mousemove --sync 470 500 key Up",
            "key --delay 150 Down Down",
            "key Right",
            "key F11",
            "key F11",
        ];

        /// <summary>
        /// Steps sent so far. It equals Seen.Count when no step is pending and is one more while an
        /// effect is awaited.
        /// </summary>
        private int _sent;
        /// <summary>
        /// Frames in a row with the column at rest; one moving frame sets it back to zero.
        /// </summary>
        private int _quiet;
        /// <summary>
        /// Frames since the last step went out.
        /// </summary>
        private int _waited;
        private Item? _chosen;
        private float _chosenX;

        public RaylibHost? Host { get; set; }

        public List<string> Seen { get; } = [];

        protected override void Update()
        {
            if (LevelController.Instance is not { } board || Runtime.Scenes.FindObjectOfType<ColumnSelection>() is not { } selection)
            {
                return;
            }

            // The next step goes once the column has rested for a while and the last step showed.
            var resting = !board.IsAnyTileMoving() && board.Items.Count == board.CurrentMaxStack;
            _quiet = resting ? _quiet + 1 : 0;
            if (_sent > Seen.Count)
            {
                _waited++;
                var now = Describe(board, selection);
                if (now is not null)
                {
                    Seen.Add(now);
                    _quiet = 0;
                }
                else if (_waited > 600)
                {
                    // The note fills the missing entry, so the list comparison fails and names the
                    // keys that had no effect.
                    Seen.Add($"nothing after \"{Steps[_sent - 1]}\"");
                    Runtime.Lifecycle.RequestQuit();
                }

                return;
            }

            if (_quiet < 30)
            {
                return;
            }

            if (_sent == Steps.Length)
            {
                Runtime.Lifecycle.RequestQuit();
                return;
            }

            // Two steps sent means the throw is next, so the block and its starting place are
            // noted before it moves.
            if (_sent == 2)
            {
                _chosen = selection.Selected;
                _chosenX = _chosen?.Transform.Position.X ?? 0f;
            }

            _waited = 0;
            // The count goes up as the step is sent, so Describe sees 1 while it waits on
            // Steps[0].
            Xdotool.Send(Steps[_sent++]);
        }

        /// <summary>What the last step has brought about, once it has; null while it has not yet.</summary>
        private string? Describe(LevelController board, ColumnSelection selection)
        {
            var host = Host!;
            var view = host.View;
            switch (_sent)
            {
                case 1 or 2:
                    var at = selection.SelectedIndex;
                    // The wait of more than 20 frames gives both Down presses time to arrive
                    // before the index is believed.
                    return selection.IsShown && at == (_sent == 1 ? 3 : 1) && _waited > 20 ? $"shown at {at}" : null;
                case 3:
                    // The difference is signed, so a throw to the left never passes, and the block
                    // must travel more than its own width.
                    return _chosen is { IsShouldRemove: true } c && c.Transform.Position.X - _chosenX > c.ItemSize.X
                        ? "thrown to the right"
                        : null;
                case 4:
                    return host.IsFullscreen && Rl.GetScreenWidth() == Rl.GetMonitorWidth(0) && Runtime.Screen.Width == view.Width
                        ? string.Create(CultureInfo.InvariantCulture, $"fullscreen {Rl.GetScreenWidth()}x{Rl.GetScreenHeight()}, picture at {view.X} of {view.Width}x{view.Height}")
                        : null;
                default:
                    var p = Rl.GetWindowPosition();
                    // Height and position are left out of the condition but go into the text, so a
                    // wrong value shows up in the comparison instead of as a timeout.
                    return !host.IsFullscreen && Rl.GetScreenWidth() == 540 && view.Width == 540 && _waited > 20
                        ? string.Create(CultureInfo.InvariantCulture, $"window {Rl.GetScreenWidth()}x{Rl.GetScreenHeight()} at {(int)p.X},{(int)p.Y}")
                        : null;
            }
        }
    }
}
