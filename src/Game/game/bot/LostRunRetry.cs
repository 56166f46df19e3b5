using Engine.Core;
using Engine.Input;

namespace Cairnix;

/// <summary>
/// How the bot carries on after a lost run, kept in this one place: the game-over board shows and
/// Enter presses its retry (focused, and pressable once it has popped in). The bot presses keys
/// like a player, so a recording of its run replays the retry too.
/// </summary>
internal static class LostRunRetry
{
    /// <summary>The game-over board of the game scene now running, or null while the scene reloads.</summary>
    public static GameOverUIController? Find(Runtime runtime) => runtime.Scenes.FindObjectOfType<GameOverUIController>();

    /// <summary>The game-over board shows and its retry can be pressed.</summary>
    public static bool IsLost(GameOverUIController? board) => board is { IsShowing: true, buttonRetry.interactable: true };

    public static void Retry(ScriptedInput input) => input.Tap(Key.Enter);
}
