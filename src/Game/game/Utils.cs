using System.Collections.ObjectModel;
using Cairnix.UI;
using Engine.Tweening;

namespace Cairnix;

/// <summary>
/// How block numbers are printed and grouped, how power-up countdowns are printed, and small
/// conveniences over block lists, tween sequences and the row of power-up buttons. The number and
/// list helpers are pure functions, safe from any thread; <see cref="Reset"/> and the button
/// helpers are main thread only, like the tweens and the UI.
/// </summary>
public static class Utils
{
    /// <summary>Magnitude suffixes; each step is a factor of 1000 once a value reaches five digits.</summary>
    public static readonly ReadOnlyCollection<string> Abbreviations = Array.AsReadOnly<string>(["", "K", "M", "B", "T", "aa", "ab"]);

    private const float AbbreviateAt = 10000f;

    // Every label a countdown can show ("00.00" to "59.99"), made on first use so the per-frame
    // countdown text does not allocate. Races only make the same string twice.
    private static readonly string?[] TimeStrings = new string?[60 * 100];

    /// <summary>
    /// The value shown on a block and its suffix: up to four digits stay as they are; bigger
    /// magnitudes drop three digits (truncating) per suffix step, so 16384 is (16, "K").
    /// </summary>
    public static (long Value, string Suffix) Format(long number)
    {
        var value = number;
        for (var index = 0; index < Abbreviations.Count; index++)
        {
            if (MathF.Abs(value) < AbbreviateAt)
            {
                return (value, Abbreviations[index]);
            }

            value /= 1000;
        }

        return (value, Abbreviations[^1]);
    }

    /// <summary>The block label: the shown value in invariant digits followed by its suffix (16K, 8192).</summary>
    public static string FormatToItemString(long number)
    {
        var (value, suffix) = Format(number);
        return string.Concat(value.ToString(System.Globalization.CultureInfo.InvariantCulture), suffix);
    }

    /// <summary>
    /// The index of a number in 2, 4, 8, …: 0 for 2 (and anything below 3), 10 for 2048. A number
    /// between two powers of two gets the term of the upper one.
    /// </summary>
    public static int GetNumberTerm(long number)
    {
        if (number < 3)
        {
            return 0;
        }

        // Unsigned so the last doubling (to 2^63, above every long) cannot overflow.
        ulong a = 2;
        var count = 0;
        while (a < (ulong)number)
        {
            a <<= 1;
            count++;
        }

        return count;
    }

    /// <summary>The term of a block's number (see <see cref="GetNumberTerm(long)"/>).</summary>
    public static int GetNumberTerm(Item item)
    {
        ArgumentNullException.ThrowIfNull(item);
        return GetNumberTerm(item.Number);
    }

    /// <summary>
    /// A countdown label: the seconds of the minute and the hundredths ("ss.ff"), after rounding to
    /// the nearest millisecond. Minutes are not shown (65.25 prints 05.25); like a time-span
    /// pattern, a negative time prints without its sign.
    /// </summary>
    public static string ToTimeString(float seconds)
    {
        // Saturating conversion: NaN becomes 0 and huge values the largest long.
        var ms = (long)Math.Abs(Math.Round(seconds * 1000.0, MidpointRounding.AwayFromZero));
        var secondsOfMinute = (int)(ms / 1000 % 60);
        var hundredths = (int)(ms % 1000 / 10);
        var key = (secondsOfMinute * 100) + hundredths;
        return TimeStrings[key] ??= string.Create(5, key, static (span, k) =>
        {
            var s = k / 100;
            var h = k % 100;
            span[0] = (char)('0' + (s / 10));
            span[1] = (char)('0' + (s % 10));
            span[2] = '.';
            span[3] = (char)('0' + (h / 10));
            span[4] = (char)('0' + (h % 10));
        });
    }

    /// <summary>
    /// Ends a sequence at once: it jumps to its end state, its completion callback runs, and it is
    /// killed. A missing or already finished sequence is ignored.
    /// </summary>
    public static void Reset(Sequence? sequence)
    {
        if (sequence is null)
        {
            return;
        }

        sequence.Complete();
        sequence.Kill();
    }

    /// <summary>The last (highest) element of a list ordered bottom to top; the list must not be empty.</summary>
    public static T Top<T>(List<T> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        return items[^1];
    }

    /// <summary>The last (highest) element of an array ordered bottom to top; the array must not be empty.</summary>
    public static T Top<T>(T[] items)
    {
        ArgumentNullException.ThrowIfNull(items);
        return items[^1];
    }

    /// <summary>The first (lowest) element of a list ordered bottom to top; the list must not be empty.</summary>
    public static T Bottom<T>(List<T> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        return items[0];
    }

    /// <summary>The first (lowest) element of an array ordered bottom to top; the array must not be empty.</summary>
    public static T Bottom<T>(T[] items)
    {
        ArgumentNullException.ThrowIfNull(items);
        return items[0];
    }

    /// <summary>Lights up or greys out every button by the gem balance, in list order.</summary>
    public static void UpdateState(IReadOnlyList<PowerUpUI> buttons)
    {
        ArgumentNullException.ThrowIfNull(buttons);
        for (var i = 0; i < buttons.Count; i++)
        {
            buttons[i].UpdateState();
        }
    }

    /// <summary>Freezes every button's countdown.</summary>
    public static void PauseTimer(IReadOnlyList<PowerUpUI> buttons)
    {
        ArgumentNullException.ThrowIfNull(buttons);
        for (var i = 0; i < buttons.Count; i++)
        {
            buttons[i].PauseTimer();
        }
    }

    /// <summary>Lets every button's countdown run again.</summary>
    public static void ContinueTimer(IReadOnlyList<PowerUpUI> buttons)
    {
        ArgumentNullException.ThrowIfNull(buttons);
        for (var i = 0; i < buttons.Count; i++)
        {
            buttons[i].ContinueTimer();
        }
    }
}
