/*
 * Checks that JSON values are copied onto a component's members by name, that members not
 * mentioned keep their defaults, and that bad entries raise a configuration error.
 */
using System.Text.Json.Nodes;
using Cairnix;
using Qorv;

namespace Game.Tests.Scenes;

public sealed class DesignerValuesTests
{
    [Fact]
    public void Values_in_the_file_replace_defaults_and_the_rest_keep_them()
    {
        var game = new GameController();
        var values = JsonNode.Parse("""{"swipeThreshold": 0.1, "randomWeight": [1, 2, 3, 4, 5], "minimumNumberToGetGem": 512}""")!.AsObject();

        DesignerValues.Apply(values, game, "tuning");

        Assert.Equal(0.1f, game.swipeThreshold);
        Assert.Equal([1f, 2f, 3f, 4f, 5f], game.randomWeight);
        // The key begins with a lower-case letter while the member begins with a capital, so the
        // two spellings must still be matched.
        Assert.Equal(512, game.MinimumNumberToGetGem);
        // This member is absent from the JSON and shows that its default survives.
        Assert.Equal(0.4f, game.mergeDistanceThreshold);
    }

    /// <summary>
    /// The expected text is the label passed to Apply, a dot and the offending key, which lets a
    /// reader find the entry in the file.
    /// </summary>
    [Theory]
    [InlineData("""{"swipeTreshold": 0.1}""", "tuning.swipeTreshold")]
    [InlineData("""{"startingStack": "seven"}""", "tuning.startingStack")]
    [InlineData("""{"hud": {}}""", "tuning.hud")]
    public void A_misspelt_name_a_wrong_type_or_a_member_no_data_can_fill_is_one_clear_line(string json, string named)
    {
        var e = Assert.Throws<ConfigException>(() => DesignerValues.Apply(JsonNode.Parse(json)!.AsObject(), new GameController(), "tuning"));

        Assert.Contains(named, e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
    }
}
