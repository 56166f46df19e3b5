/*
 * Fixes which .NET types the JSON reader returns and the exact text the writer gives. Whole
 * numbers come back as long, numbers with a fraction or exponent as double, objects as
 * dictionaries and arrays as lists. Malformed text gives null instead of an exception, so a caller
 * cannot tell it from a literal null.
 */
using Tesk.MiniJSON;

namespace Game.Tests.Util;

public class JsonTests
{
    /// <summary>
    /// 9223372036854775808 is one more than the largest long, so it is read as a double instead of
    /// overflowing.
    /// </summary>
    public static TheoryData<string, object?> Scalars => new()
    {
        { "12", 12L },
        { "-7", -7L },
        { "12.0", 12.0 },
        { "1e3", 1000.0 },
        { "-2.5E-1", -0.25 },
        { "9223372036854775808", 9223372036854775808.0 },
        { "\"a\\u00e9\\n\\\"\"", "a\u00e9\n\"" },
        { "true", true },
        { "false", false },
        { "null", null },
        { "{", null },
        { "", null },
        { "nope", null },
        { "[1,]", null },
        { "1 2", null },
    };

    [Theory]
    [MemberData(nameof(Scalars))]
    public void Reads_scalars_with_integer_and_double_kinds(string text, object? expected)
    {
        var value = Json.Deserialize(text);
        Assert.Equal(expected, value);
        // The kind is compared as well, because callers cast the boxed value and unboxing a double
        // as long throws.
        Assert.Equal(expected?.GetType(), value?.GetType());
    }

    [Fact]
    public void Reads_objects_as_maps_and_arrays_as_lists()
    {
        var tree = Assert.IsType<Dictionary<string, object?>>(Json.Deserialize("""{"a":[1,"x",false,null],"b":{"c":0.5}}"""));
        Assert.Equal(new List<object?> { 1L, "x", false, null }, tree["a"]);
        Assert.Equal(0.5, Assert.IsType<Dictionary<string, object?>>(tree["b"])["c"]);
    }

    [Fact]
    public void Writes_compact_text_that_reads_back()
    {
        // 2f must keep its ".0", or it would read back as a long. The big value is 2^53 + 1, which
        // a double cannot hold, and NaN has no JSON form, so it becomes null.
        var value = new Dictionary<string, object?>
        {
            ["s"] = "q\"\\\n\u00e9",
            ["f"] = 2f,
            ["h"] = 0.1f,
            ["d"] = 0.1,
            ["big"] = 9007199254740993L,
            ["b"] = true,
            ["n"] = null,
            ["nan"] = float.NaN,
            ["list"] = new object[] { 1, "two", DayOfWeek.Monday },
        };

        var text = Json.Serialize(value);

        Assert.Equal("""{"s":"q\"\\\né","f":2.0,"h":0.1,"d":0.1,"big":9007199254740993,"b":true,"n":null,"nan":null,"list":[1,"two","Monday"]}""", text);
        var back = Assert.IsType<Dictionary<string, object?>>(Json.Deserialize(text));
        Assert.Equal(9007199254740993L, back["big"]);
        Assert.Equal(2.0, back["f"]);
        // Unboxed as double first, since that is the stored type, and only then narrowed to float.
        Assert.Equal(0.1f, (float)(double)back["h"]!);
        Assert.Equal(value["s"], back["s"]);
    }
}
