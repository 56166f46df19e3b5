using Engine.Core;
using Engine.Input;

namespace Cairnix;

/// <summary>
/// How the bot carries on after a lost run, kept in this one place: today the interim run flow
/// shows its prompt and R starts over; once the game-over screen exists, its retry is pressed here
/// instead. The bot presses keys like a player, so a recording of its run replays the retry too.
/// </summary>
internal static class LostRunRetry
{
    /// <summary>The run flow of the game scene now running, or null while the scene reloads.</summary>
    public static RunRestartKeys? Find(Runtime runtime) => runtime.Scenes.FindObjectOfType<RunRestartKeys>();

    public static bool IsLost(RunRestartKeys? flow) => flow is { IsLost: true };

    public static void Retry(ScriptedInput input) => input.Tap(Key.R);
}
