/*
 * Checks the helpers for number formatting, power-of-two terms, time text, stack ends and tween
 * resets, mostly as tables of inputs and expected results. The rows sit on both sides of each
 * switch-over point, so an off-by-one or a change in rounding shows up. Only the reset test needs
 * a running engine and steps a headless host.
 */
using System.Globalization;
using Cairnix;
using Engine.Hosting;
using Engine.Tweening;

namespace Game.Tests.Game;

public sealed class UtilsTests
{
    /// <summary>
    /// A number is divided by 1000, dropping the remainder, until at most four digits are left.
    /// 9999999 stops at 9999 K, while 10000000 gives 10000 and goes on to 10 M. long.MinValue is
    /// included because it has no positive counterpart to negate to.
    /// </summary>
    public static TheoryData<long, long, string> FormatCases => new()
    {
        { 0, 0, "" },
        { 2, 2, "" },
        { 9999, 9999, "" },
        { 10000, 10, "K" },
        { 16384, 16, "K" },
        { 131072, 131, "K" },
        { 9999999, 9999, "K" },
        { 10000000, 10, "M" },
        { 16777216, 16, "M" },
        { 1L << 40, 1099, "B" },
        { 1L << 44, 17, "T" },
        { 1L << 62, 4611, "aa" },
        { long.MaxValue, 9223, "aa" },
        { -9999, -9999, "" },
        { -20000, -20, "K" },
        { long.MinValue, -9223, "aa" },
    };

    [Theory]
    [MemberData(nameof(FormatCases))]
    public void Format_keeps_four_digits_and_truncates_per_suffix_step(long number, long value, string suffix) =>
        Assert.Equal((value, suffix), Utils.Format(number));

    [Theory]
    [InlineData(2, "2")]
    [InlineData(8192, "8192")]
    [InlineData(16384, "16K")]
    [InlineData(65536, "65K")]
    [InlineData(1048576, "1048K")]
    [InlineData(-20000, "-20K")]
    public void FormatToItemString_prints_invariant_digits_whatever_the_culture(long number, string expected)
    {
        // The culture outlives the test method, so the finally block restores it even when the
        // assertion fails.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // Swedish uses U+2212 as its minus sign and a space as group separator.
            CultureInfo.CurrentCulture = new CultureInfo("sv-SE");
            Assert.Equal(expected, Utils.FormatToItemString(number));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// The term is n - 1 for the smallest power 2^n that is not below the number, and never under
    /// 0. For 5 that power is 8 = 2^3, giving 2; for 2^62 + 1 it would be 2^63, which no long can
    /// hold, yet 62 is expected.
    /// </summary>
    [Theory]
    [InlineData(long.MinValue, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    [InlineData(4, 1)]
    [InlineData(5, 2)]
    [InlineData(2048, 10)]
    [InlineData(131072, 16)]
    [InlineData(1L << 62, 61)]
    [InlineData((1L << 62) + 1, 62)]
    [InlineData(long.MaxValue, 62)]
    public void GetNumberTerm_is_the_index_of_the_next_power_of_two_at_or_above(long number, int term) =>
        Assert.Equal(term, Utils.GetNumberTerm(number));

    /// <summary>
    /// Hundredths are cut, not rounded: 4.999 gives 04.99. But 4.9996 gives 05.00, as it does when
    /// rounded to milliseconds first. Whole minutes and the sign are dropped.
    /// </summary>
    [Theory]
    [InlineData(0f, "00.00")]
    [InlineData(9.5f, "09.50")]
    [InlineData(4.999f, "04.99")]
    [InlineData(4.9996f, "05.00")]
    [InlineData(59.999f, "59.99")]
    [InlineData(60f, "00.00")]
    [InlineData(65.25f, "05.25")]
    [InlineData(-0.5f, "00.50")]
    [InlineData(float.NaN, "00.00")]
    public void ToTimeString_prints_seconds_of_the_minute_and_hundredths(float seconds, string expected) =>
        Assert.Equal(expected, Utils.ToTimeString(seconds));

    [Fact]
    public void ToTimeString_survives_values_beyond_any_time_span()
    {
        // Only the shape of the text is checked, since the digits for such values carry no
        // meaning.
        Assert.Matches(@"^\d\d\.\d\d$", Utils.ToTimeString(float.MaxValue));
        Assert.Matches(@"^\d\d\.\d\d$", Utils.ToTimeString(float.NegativeInfinity));
    }

    [Fact]
    public void Top_and_Bottom_are_the_last_and_first_of_a_bottom_to_top_collection()
    {
        List<string> list = ["ground", "middle", "top"];
        string[] array = ["ground", "middle", "top"];
        Assert.Equal("top", Utils.Top(list));
        Assert.Equal("ground", Utils.Bottom(list));
        Assert.Equal("top", Utils.Top(array));
        Assert.Equal("ground", Utils.Bottom(array));
    }

    [Fact]
    public void Reset_jumps_a_sequence_to_its_end_runs_its_completion_and_kills_it()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var value = 0f;
        var completions = 0;
        var sequence = Sequence.Create()
            .Append(Tween.Value(0f, 10f, 1f, v => value = v))
            .OnComplete(() => completions++);
        // Three frames of 0.1 s stop the one-second tween part way. The wide range leaves the
        // easing open and only shows that it has neither just begun nor ended.
        host.Step(3);
        Assert.InRange(value, 1f, 9f);

        Utils.Reset(sequence);
        Assert.Equal(10f, value);
        Assert.Equal(1, completions);
        Assert.False(sequence.IsActive);

        // Nothing is left to play, and a second reset or an absent sequence changes nothing.
        Utils.Reset(sequence);
        Utils.Reset(null);
        host.Step(20);
        Assert.Equal(1, completions);
        Assert.Equal(10f, value);
    }
}
