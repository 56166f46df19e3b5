/*
 * Parses a small settings document and checks lookups by name: the last duplicate wins, and an
 * absent name gives null or zero.
 */
using Tesk;

namespace Game.Tests.Data;

public class SettingsTests
{
    [Fact]
    public void Lookups_by_name_keep_the_later_duplicate_and_default_to_none()
    {
        var settings = Settings.FromJson("""
            {
              "strings": [ { "name": "title", "value": "A" }, { "name": "title", "value": "B" } ],
              "ints": [ { "name": "lives", "value": 3 } ]
            }
            """);

        Assert.Equal("B", settings.GetString("title"));
        Assert.Equal(3, settings.GetInt("lives"));
        Assert.Null(settings.GetString("missing"));
        Assert.Equal(0, settings.GetInt("missing"));
        // "lives" exists only among the ints, so a float lookup doesn't find it.
        Assert.Equal(0f, settings.GetFloat("lives"));
    }
}
