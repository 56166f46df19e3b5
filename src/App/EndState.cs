using System.Globalization;
using System.Text;
using Cairnix;
using Engine.Core;

namespace App;

/// <summary>
/// One line on how a run ended, for a recording and its replay to be compared: frames, score,
/// best, gems, level and the column's numbers bottom to top, with a digest of every block's exact
/// place and turn (so two lines agree only if the columns agree to the bit).
/// </summary>
internal static class EndState
{
    public const string Prefix = "end state:";

    public static string Describe(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.MakeCurrent();
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{Prefix} frames {runtime.Clock.FrameCount}, score {UserData.Score}, best {UserData.HighScore}, gems {UserData.Gems}, level {Qorv.Level.SelectedLevel}, column");
        var digest = 2166136261u;
        if (LevelController.Instance is { } board)
        {
            foreach (var item in board.Items)
            {
                text.Append(CultureInfo.InvariantCulture, $" {item.Number}");
                var p = item.Transform.Position;
                var q = item.Transform.Rotation;
                foreach (var f in (ReadOnlySpan<float>)[p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W])
                {
                    digest = (digest ^ (uint)BitConverter.SingleToInt32Bits(f)) * 16777619u;
                }
            }
        }

        text.Append(CultureInfo.InvariantCulture, $" (digest {digest:x8})");
        return text.ToString();
    }
}
