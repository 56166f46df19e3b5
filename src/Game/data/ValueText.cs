using System.Globalization;

namespace Tesk;

/// <summary>
/// The text form of stored numbers. Every number is written in the invariant form ("." as the
/// decimal separator, "-" before negatives, no grouping, shortest text that reads back exactly),
/// whatever the player's locale (on a desktop: the process culture, from LC_ALL / LANG). Reading
/// is tolerant so that a save moved between machines with different locales still loads: a float
/// text may use "." or "," as its decimal separator, or the current culture's own form.
/// </summary>
internal static class ValueText
{
    public static string Format(int value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Format(long value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Format(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    public static string Format(double value) => value.ToString("R", CultureInfo.InvariantCulture);

    public static string Format(bool value) => value ? "True" : "False";

    public static bool TryParse(string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    public static bool TryParse(string text, out long value) =>
        long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    public static bool TryParse(string text, out bool value) => bool.TryParse(text, out value);

    public static bool TryParse(string text, out float value) =>
        float.TryParse(Normalised(text), NumberStyles.Float, CultureInfo.InvariantCulture, out value)
        || float.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out value);

    public static bool TryParse(string text, out double value) =>
        double.TryParse(Normalised(text), NumberStyles.Float, CultureInfo.InvariantCulture, out value)
        || double.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out value);

    /// <summary>A decimal comma becomes a point; stored numbers never carry group separators.</summary>
    private static string Normalised(string text)
    {
        var comma = text.IndexOf(',', StringComparison.Ordinal);
        if (comma < 0 || text.IndexOf('.', StringComparison.Ordinal) >= 0 || text.IndexOf(',', comma + 1) >= 0)
        {
            return text;
        }

        return string.Concat(text.AsSpan(0, comma), ".", text.AsSpan(comma + 1));
    }
}
