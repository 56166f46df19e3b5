using System.Globalization;
using Engine.Platform;
using Tesk;

namespace Cairnix;

/// <summary>
/// The game's boot component. For now it only reports the game's own analytics events, as lines
/// in the engine log, until the analytics service exists. Main thread only.
/// </summary>
public sealed class AppController : SceneSingleton<AppController>
{
    /// <summary>A power-up was used ("powerUp" event).</summary>
    public static void TrackPowerup(PowerupType powerupType, bool isTutorial) =>
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"analytics powerUp: name={powerupType};tutorial={(isTutorial ? "True" : "False")};"));

    /// <summary>A highest block was reached for the first time ("highestBlock" event).</summary>
    public static void TrackFirstHighestScore(int score) =>
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"analytics highestBlock: highestBlock={score};"));
}
