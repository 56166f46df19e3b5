using Cairnix;
using Cairnix.UI;
using Engine.Core;
using Qorv;
using Window.Tests.Support;

namespace Window.Tests.App;

/// <summary>
/// The game in a real window, driven through xdotool: Escape pauses the board under the pause
/// menu, the keys reach the settings and switch the music off, quit ends the run; the app started
/// again on the same data directory (a new window, a new game) has the music off and shows it so.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PauseMenuWindowTests
{
    [WindowFact(NeedsXdotool = true)]
    public void Escape_pauses_under_the_menu_and_a_setting_switched_there_outlives_a_restart_of_the_app()
    {
        using var dir = new TempDirectory();
        var first = Play(dir.Path,
        [
            new("mousemove --sync 300 500 key Escape", () =>
                Menu is { IsShowing: true, buttonResume.interactable: true } && LevelController.Instance is { CurrentState: GameState.PopUp } ? "paused under the menu" : null),
            new("key --delay 150 Down Return", () => Settings is { IsShowing: true, buttonBack.interactable: true } ? "settings" : null),
            new("key Return", () => QorvController.IsMuted && Settings!.rowMusic!.toggle is { IsOn: false } ? "music off" : null),
            new("key Escape", () => Settings is { IsShowing: false } && Menu is { IsShowing: true, buttonSettings.interactable: true } ? "back at the menu" : null),
            new("key --delay 150 Up Up Return", () => Runtime.Current.Lifecycle.QuitRequested ? "quit" : null),
        ]);
        Assert.Equal(["paused under the menu", "settings", "music off", "back at the menu", "quit"], first);

        var second = Play(dir.Path,
        [
            // Elsewhere in the window: a move --sync to where the pointer already is may wait for ever.
            new("mousemove --sync 320 520 key Escape", () => Menu is { IsShowing: true, buttonResume.interactable: true } ? "paused" : null),
            new("key --delay 150 Down Return", () => Settings is { IsShowing: true, buttonBack.interactable: true } && Settings.rowMusic!.toggle is { IsOn: false } && QorvController.IsMuted ? "music still off" : null),
        ]);
        Assert.Equal(["paused", "music still off"], second);
    }

    private static PauseMenu? Menu => PauseMenu.Instance;

    private static SettingsMenu? Settings => SettingsMenu.Instance;

    /// <summary>Boots the app in a new window on <paramref name="dataDir"/>, runs the steps one after another and returns what each brought about.</summary>
    private static List<string> Play(string dataDir, Step[] steps)
    {
        using var game = new GameWindow(dataDir, GameWindow.Placed);
        var (host, runtime) = (game.Host, game.Runtime);
        var probe = new GameObject("Probe").AddComponent<Probe>();
        probe.Steps = steps;
        probe.GameObject.DontDestroyOnLoad();

        var result = host.Run(runtime, frames: 3600);

        Assert.True(result.Frames < 3600, $"stuck after: {string.Join("; ", probe.Seen)}");
        return probe.Seen;
    }

    /// <summary>What to send, and what shows that it took (null while it has not).</summary>
    private sealed record Step(string Keys, Func<string?> Done);

    /// <summary>Sends one step at a time once the game has settled after the one before, and notes what followed.</summary>
    private sealed class Probe : Component
    {
        private int _sent;
        private int _quiet;
        private int _waited;

        public Step[] Steps { get; set; } = [];

        public List<string> Seen { get; } = [];

        protected override void Update()
        {
            if (LevelController.Instance is not { } board)
            {
                return;
            }

            if (_sent > Seen.Count)
            {
                _waited++;
                if (Steps[_sent - 1].Done() is { } now)
                {
                    Seen.Add(now);
                    _quiet = 0;
                }
                else if (_waited > 600)
                {
                    Seen.Add($"nothing after \"{Steps[_sent - 1].Keys}\" (menu {Menu?.IsShowing}, board {board.CurrentState}, focus {Runtime.Lifecycle.HasFocus}, settings {Settings?.IsShowing})");
                    Runtime.Lifecycle.RequestQuit();
                }

                return;
            }

            // The first step waits for the column to stand; each later one for a quiet moment.
            var ready = _sent > 0 || (!board.IsAnyTileMoving() && board.Items.Count == board.CurrentMaxStack && board.CurrentState == GameState.Play);
            _quiet = ready ? _quiet + 1 : 0;
            if (_quiet < 30)
            {
                return;
            }

            if (_sent == Steps.Length)
            {
                Runtime.Lifecycle.RequestQuit();
                return;
            }

            _waited = 0;
            Xdotool.Send(Steps[_sent++].Keys);
        }
    }
}
