/*
 * Feeds the palette loader scene files that lack a section, hold an empty list or name a colour it
 * cannot read, and checks that the error message says which value was at fault.
 */
using ArtGen;

namespace Tools.Tests.ArtGen;

public sealed class PaletteTests
{
    [Theory]
    [InlineData("""{ "camera": { "background": "#EAF4F2", "backgroundTop": "#5A8CBE" } }""", "\"look\" is missing")]
    [InlineData("""{ "look": { "blockColors": [], "textColor": "#FFFFFF", "floorColor": "#6C98A5", "pedestalColor": "#EFE7DA" }, "camera": { "background": "#EAF4F2", "backgroundTop": "#5A8CBE" } }""", "blockColors is empty")]
    [InlineData("""{ "look": { "blockColors": ["#4FA3E0"], "textColor": "white", "floorColor": "#6C98A5", "pedestalColor": "#EFE7DA" }, "camera": { "background": "#EAF4F2", "backgroundTop": "#5A8CBE" } }""", "\"white\" is not a colour")]
    public void Bad_scene_data_stops_with_the_value_it_could_not_use(string json, string expected)
    {
        // A fresh name per case keeps parallel runs from sharing a file.
        var path = Path.Combine(Path.GetTempPath(), $"artgen-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, json);
        try
        {
            // Accepts any exception type; what counts is the message.
            var error = Assert.ThrowsAny<Exception>(() => Palette.Load(path));
            Assert.Contains(expected, error.Message, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
