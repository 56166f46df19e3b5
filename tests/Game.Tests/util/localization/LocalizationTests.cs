/*
 * Tests text lookup, placeholder filling, case styles, font scaling and language switching on the
 * three-language table of LocalizationFixture. The lookup functions are static and read the table
 * that the fixture enabled, so each test gets a fresh fixture that starts in English. Labels come
 * from the fixture's Text method, and ChangeLanguage then has to update them without a further
 * call.
 */
using Engine.Platform;
using Tesk;
using L = Tesk.Localization;

namespace Game.Tests.Util.Localization;

public sealed class LocalizationTests : IDisposable
{
    private readonly LocalizationFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// With data given, a placeholder without a value becomes empty; with no data at all it is left
    /// as written.
    /// </summary>
    public static TheoryData<Dictionary<string, string>?, string> Placeholders => new()
    {
        { new() { ["n"] = "5" }, "Level 5" },
        { new() { ["m"] = "5" }, "Level " },
        { null, "Level {{n}}" },
    };

    [Theory]
    [MemberData(nameof(Placeholders))]
    public void Placeholders_are_filled_from_the_data_or_left_without_it(Dictionary<string, string>? data, string expected)
    {
        Assert.Equal(expected, L.GetText("level", data));
        Assert.True(L.IsDataRequired("level"));
        Assert.False(L.IsDataRequired("title"));
    }

    /// <summary>
    /// Spaces, an empty name or a missing brace leave the text untouched. In "{{{n}}}" the inner
    /// pair is matched, so one brace remains on each side of the 7.
    /// </summary>
    [Theory]
    [InlineData("{{n}} and {{n}}", "7 and 7")]
    [InlineData("{{{n}}}", "{7}")]
    [InlineData("{{n_2}}|{{ n }}|{{}}|{{n}", "x|{{ n }}|{{}}|{{n}")]
    [InlineData("{{m}}{{n}}", "7")]
    [InlineData("Stufe {{n}}.", "Stufe 7.")]
    public void Only_whole_placeholders_of_word_characters_are_filled(string text, string expected) =>
        Assert.Equal(expected, L.Fill(text, new Dictionary<string, string> { ["n"] = "7", ["n_2"] = "x" }));

    [Theory]
    [InlineData(0, TextCase.UpperCase, "STACK IT")]
    [InlineData(0, TextCase.LowerCase, "stack it")]
    [InlineData(1, TextCase.UpperCase, "STAPLE ES")]

    // Upper case follows the language shown, not the machine's: Turkish i becomes dotted İ.
    [InlineData(2, TextCase.UpperCase, "İSTİFLE")]
    public void Case_styles_follow_the_shown_language(int language, TextCase textCase, string expected)
    {
        var text = _f.Text("title", textCase: textCase);

        L.ChangeLanguage(language);

        Assert.Equal(expected, text.text!.text);
    }

    [Theory]
    [InlineData("big", 40f, 48f)]
    [InlineData("half", 45f, 22f)]
    public void The_scale_is_applied_once_however_often_the_text_refreshes(string id, float size, float expected)
    {
        var text = _f.Text(id, size);
        text.Refresh();
        text.Refresh();

        // 40 x 1.2 is 48; scaling the already scaled size on each refresh would give 57.6 and
        // more. 45 x 0.5 is 22.5, which ends up as the whole number 22.
        Assert.Equal(expected, text.text!.fontSize);
    }

    [Fact]
    public void A_language_change_rescales_from_the_unscaled_size()
    {
        var text = _f.Text("big", 40f);
        L.ChangeLanguage(2);
        // Turkish has no "big", so the label shows the id at scale 1 and drops from 48 back to 40.
        Assert.Equal(40f, text.text!.fontSize);
        Assert.Equal("big", text.text.text);
        L.ChangeLanguage(1);
        Assert.Equal(48f, text.text.fontSize);
        // Plain text removes both the scale and the link to the id, which is why the next language
        // change leaves "12" alone.
        text.SetPlain("12");
        Assert.Equal((40f, "12"), (text.text.fontSize, text.text.text));
        L.ChangeLanguage(0);
        Assert.Equal("12", text.text.text);
    }

    [Fact]
    public void Switching_refreshes_every_text_of_the_loaded_scenes_active_or_not()
    {
        var shown = _f.Text("title");
        var hidden = _f.Text("level");
        hidden.SetValue("n", "3");
        // An inactive label must be updated as well, or it would show the old language when it is
        // switched on.
        hidden.GameObject.SetActive(false);

        L.ChangeLanguage("Deutsch");

        Assert.Equal("Staple es", shown.text!.text);
        Assert.Equal("Stufe 3", hidden.text!.text);
    }

    [Fact]
    public void Selection_by_name_and_the_current_language_index_as_designed()
    {
        L.ChangeLanguage("Klingon");
        // An unknown name leaves the active language as it was.
        Assert.Equal(0, _f.Table.ActiveLanguage);

        L.ChangeLanguage(2);
        // Changing by number sets the active language but not the separate index behind the
        // current name. NextLanguage counts on from that index, so it goes from 0 to German here
        // and not past Turkish.
        Assert.Equal("English", L.GetCurrentLanguageName());
        L.NextLanguage();
        Assert.Equal(("Deutsch", 1), (L.GetCurrentLanguageName(), _f.Table.ActiveLanguage));
        L.NextLanguage();
        L.NextLanguage();
        // From German, two steps go through Turkish and wrap round to the first language.
        Assert.Equal("English", L.GetCurrentLanguageName());
        Assert.Equal(["English", "Deutsch", "Türkçe"], L.Languages!);
    }

    [Fact]
    public void HasID_asks_the_first_language_and_a_missing_id_shows_itself_and_logs_once()
    {
        using var log = new LogCapture();
        L.ChangeLanguage(2);

        // The answer is true although the active Turkish table lacks the id, because only the
        // first language is asked.
        Assert.True(L.HasID("half"));
        Assert.False(L.HasID("nothing"));
        var text = _f.Text("half");
        text.Refresh();
        Assert.Equal("half", text.text!.text);
        Assert.Equal(1f, L.GetScale("half"));
        Assert.Equal("half", L.GetText("half", 2, null));
        // The id was looked up several times, by refreshes and by direct calls, yet it is reported
        // once.
        Assert.Equal(["String with ID half does not exist."], log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message));
    }
}
