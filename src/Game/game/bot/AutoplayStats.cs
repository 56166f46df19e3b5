using System.Globalization;
using System.Text.RegularExpressions;

namespace Cairnix;

/// <summary>
/// What an autoplay run did, and its one-line summary:
/// <c>autoplay calm: 300.0 game s, 95 swipes, 61 merges, 3 levels, 0 losses, highest 512, 18000 frames, 88.4 game s per wall s</c>.
/// </summary>
public sealed partial record AutoplayStats(AutoplayMode Mode, double GameSeconds, int Swipes, int Merges, int Levels, int Losses, long Highest, long Frames, double WallSeconds)
{
    /// <summary>Game seconds run per second of real time.</summary>
    public double Speed => WallSeconds > 0 ? GameSeconds / WallSeconds : 0;

    public string Summary => string.Create(
        CultureInfo.InvariantCulture,
        $"autoplay {ModeName(Mode)}: {GameSeconds:F1} game s, {Swipes} swipes, {Merges} merges, {Levels} levels, {Losses} losses, highest {Highest}, {Frames} frames, {Speed:F1} game s per wall s");

    /// <summary>Reads a summary line back; null when the line is not one.</summary>
    public static AutoplayStats? Parse(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        var m = SummaryPattern().Match(line);
        if (!m.Success)
        {
            return null;
        }

        double D(string g) => double.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
        int I(string g) => int.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
        var seconds = D("seconds");
        var speed = D("speed");
        return new AutoplayStats(
            m.Groups["mode"].Value == "calm" ? AutoplayMode.Calm : AutoplayMode.Frantic,
            seconds,
            I("swipes"),
            I("merges"),
            I("levels"),
            I("losses"),
            long.Parse(m.Groups["highest"].Value, CultureInfo.InvariantCulture),
            long.Parse(m.Groups["frames"].Value, CultureInfo.InvariantCulture),
            speed > 0 ? seconds / speed : 0);
    }

    public static string ModeName(AutoplayMode mode) => mode == AutoplayMode.Calm ? "calm" : "frantic";

    [GeneratedRegex(@"^autoplay (?<mode>calm|frantic): (?<seconds>[0-9.]+) game s, (?<swipes>\d+) swipes, (?<merges>\d+) merges, (?<levels>\d+) levels, (?<losses>\d+) losses, highest (?<highest>\d+), (?<frames>\d+) frames, (?<speed>[0-9.]+) game s per wall s$")]
    private static partial Regex SummaryPattern();
}
