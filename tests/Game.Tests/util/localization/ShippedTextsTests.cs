/*
 * Loads the shipped language table and a complete game scene, then checks each against the other.
 * The first test compares sets of text ids: those the scene's labels carry, those each language
 * defines and those English defines. The second holds on to live labels, switches the language
 * once and reads them again without stepping a frame. Labels are found by id, inactive ones
 * included, since many panels are hidden while the game starts.
 */
using Cairnix.UI;
using Engine.Platform;
using Engine.UI;
using Game.Tests.Scenes;
using Tesk;

namespace Game.Tests.Util.Localization;

/// <summary>The shipped languages against the real game scene.</summary>
public sealed class ShippedTextsTests
{
    [Fact]
    public void Every_id_the_scenes_use_is_in_every_language_and_no_language_has_ids_english_lacks()
    {
        using var game = new GameSceneHost();
        game.Step();
        var texts = new List<LocalizedText>();
        game.Runtime.Scenes.FindObjectsOfType(texts, includeInactive: true);
        // Labels with an empty id are left out. The two ids added by hand are checked whether or
        // not a label in the scene carries them.
        var used = texts.Select(t => t.ID).Where(id => id.Length > 0)
            .Concat(["price_free", "hud_combo"])
            .ToHashSet();
        var table = LocalizationLoader.Load(AppPaths.DefaultAssetDirectory);

        Assert.Equal(["en", "de", "fr", "es", "ru"], table.languages.Select(l => l.code));
        Assert.Contains("gameover_title", used);
        var english = table.languages[0].Dictionary.Keys.ToHashSet();
        foreach (var language in table.languages)
        {
            var ids = language.Dictionary.Keys.ToHashSet();
            Assert.Empty(used.Except(ids));
            Assert.Empty(ids.Except(english));
            // A dictionary holds a key once, so an id entered twice in a language's items would
            // make this count smaller than the array.
            Assert.Equal(language.items.Length, ids.Count);
        }
    }

    [Fact]
    public void Switching_the_language_rewords_the_hud_at_once()
    {
        using var game = new GameSceneHost();
        game.Step();
        var hud = InGameUIController.Instance!;
        // These label objects are fetched before the switch, so the later checks prove that the
        // existing labels were reworded.
        var captions = hud.PowerUpUIs.Select(p => p.GetComponentInChildren<LocalizedText>(includeInactive: true)!.text!).ToArray();
        Assert.Equal(["OIL", "GLUE", "SORT"], captions.Select(c => c.text));
        var title = Title(game);

        LanguageChoice.Select(LanguageChoice.Find(Tesk.Localization.Instance!, "ru"));

        Assert.Equal(["МАСЛО", "КЛЕЙ", "ПОРЯДОК"], captions.Select(c => c.text));
        Assert.Equal(48f, captions[2].fontSize);
        Assert.Equal("БАШНЯ УПАЛА!", title.text);
        Assert.Equal("Новый уровень!", Text(game, "hud_level_up").text);
        Assert.Equal("Отлично!", Text(game, "encouragement_great").text);
        hud.ShowCombo(2);
        // The number shown is one above the argument: 2 gives x3.
        Assert.Equal("<size=115>x</size>3", hud.textCombo!.text);
    }

    private static Label Title(GameSceneHost game) => Text(game, "gameover_title");

    private static Label Text(GameSceneHost game, string id)
    {
        var texts = new List<LocalizedText>();
        game.Runtime.Scenes.FindObjectsOfType(texts, includeInactive: true);
        return texts.First(t => t.ID == id).text!;
    }
}
