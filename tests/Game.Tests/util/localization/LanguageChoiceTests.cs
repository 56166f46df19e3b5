/*
 * Tests which language the game starts in and how it copes with bad language files. Each test gets
 * a temporary assets folder with an index and three language files, which it may overwrite before
 * calling LanguageChoice.Start. A start option comes first, then the choice stored in SecurePrefs,
 * then the locale variables, and English is the last resort. Start returns the loaded table, whose
 * ActiveLanguage is an index into its languages.
 */
using Engine.Platform;
using Tesk;

namespace Game.Tests.Util.Localization;

public sealed class LanguageChoiceTests : TestStore
{
    private readonly TempDir _assets = new();

    public LanguageChoiceTests()
    {
        Directory.CreateDirectory(Path.Combine(_assets.Path, "Localization"));
        // The order of the index sets the language numbers used below: en is 0, de is 1 and fr is
        // 2.
        Write("languages.json", """{"languages": ["en", "de", "fr"]}""");
        Write("en.json", """{"name": "English", "code": "en", "items": [{"id": "hi", "text": "Hello"}]}""");
        Write("de.json", """{"name": "Deutsch", "code": "de", "items": [{"id": "hi", "text": "Hallo", "scale": 0.9}]}""");
        Write("fr.json", """{"name": "Français", "code": "fr", "items": [{"id": "hi", "text": "Bonjour"}]}""");
    }

    public override void Dispose()
    {
        _assets.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The columns are LANG, LC_ALL, LC_MESSAGES and the expected language. LC_ALL and LC_MESSAGES
    /// each override LANG, and region, encoding and modifier do not matter: "fr_FR@euro" selects
    /// fr. A locale without a matching file gives English, and the last row shows that an
    /// overriding "POSIX" does not fall through to the German LANG.
    /// </summary>
    public static TheoryData<string?, string?, string?, string> Locales => new()
    {
        { "de_DE.UTF-8", null, null, "Deutsch" },
        { "C", null, null, "English" },
        { "pt_BR.UTF-8", null, null, "English" },
        { null, null, null, "English" },
        { "de_DE.UTF-8", "fr_FR@euro", null, "Français" },
        { "de_DE.UTF-8", null, "fr_CA", "Français" },
        { "de_DE.UTF-8", "POSIX", null, "English" },
    };

    [Theory]
    [MemberData(nameof(Locales))]
    public void The_first_start_follows_the_system_locale_and_stores_it(string? lang, string? lcAll, string? lcMessages, string expected)
    {
        var env = new Dictionary<string, string?> { ["LANG"] = lang, ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages };

        // GetValueOrDefault answers null for a variable that is not in the dictionary, just as an
        // unset one would.
        var table = LanguageChoice.Start(Host.Runtime, _assets.Path, environment: env.GetValueOrDefault);

        Assert.Equal(expected, table.languages[table.ActiveLanguage].name);
        // The language code is stored, not its display name or index, so the choice does not
        // depend on the order of the index.
        Assert.Equal(table.languages[table.ActiveLanguage].code, SecurePrefs.GetString(LanguageChoice.PrefsLanguage));
    }

    [Fact]
    public void The_stored_choice_wins_over_the_locale_and_the_option_wins_for_the_run_only()
    {
        Func<string, string?> german = name => name == "LANG" ? "de_DE.UTF-8" : null;
        SecurePrefs.SetString(LanguageChoice.PrefsLanguage, "fr");

        // The stored "fr" beats the German locale.
        Assert.Equal(2, LanguageChoice.Start(Host.Runtime, _assets.Path, environment: german).ActiveLanguage);
        // The option may be a locale, of which only the language part has to match, or a
        // language's display name as in the next line.
        Assert.Equal(0, LanguageChoice.Start(Host.Runtime, _assets.Path, "en_GB", german).ActiveLanguage);
        Assert.Equal(1, LanguageChoice.Start(Host.Runtime, _assets.Path, "Deutsch", german).ActiveLanguage);
        // Neither option was written back; only Select changes the stored choice.
        Assert.Equal("fr", SecurePrefs.GetString(LanguageChoice.PrefsLanguage));

        LanguageChoice.Select(1);
        Assert.Equal("de", SecurePrefs.GetString(LanguageChoice.PrefsLanguage));
        Assert.Equal("Deutsch", Tesk.Localization.GetCurrentLanguageName());
        Assert.Equal("Hallo", Tesk.Localization.GetText("hi", null));
    }

    [Fact]
    public void An_unknown_option_warns_and_falls_back_to_the_stored_choice()
    {
        SecurePrefs.SetString(LanguageChoice.PrefsLanguage, "de");
        using var log = new LogCapture();

        var table = LanguageChoice.Start(Host.Runtime, _assets.Path, "xx");

        Assert.Equal(1, table.ActiveLanguage);
        Assert.Contains("\"xx\" is not known", Assert.Single(log.Lines).Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row breaks one rule of the format: valid JSON, a name, items as a list, a text for each
    /// item, and a scale that is a number above zero.
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        { "not json", "{" },
        { "no name", """{"items": []}""" },
        { "items not a list", """{"name": "Deutsch", "items": {}}""" },
        { "item without text", """{"name": "Deutsch", "items": [{"id": "hi"}]}""" },
        { "scale not a number", """{"name": "Deutsch", "items": [{"id": "hi", "text": "Hallo", "scale": "big"}]}""" },
        { "scale zero", """{"name": "Deutsch", "items": [{"id": "hi", "text": "Hallo", "scale": 0}]}""" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_malformed_language_file_is_skipped_with_one_line_and_the_game_goes_on_in_english(string name, string content)
    {
        Write("de.json", content);
        using var log = new LogCapture();

        var table = LanguageChoice.Start(Host.Runtime, _assets.Path, "de");

        // The broken file drops out and the rest move up, so French is now number 1 instead of 2.
        Assert.Equal(["English", "Français"], table.languages.Select(l => l.name));
        Assert.Equal("Hello", Tesk.Localization.GetText("hi", null));
        var error = Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("de.json is skipped", error.Message, StringComparison.Ordinal);
        // With its file skipped, "de" is no longer a known option, which accounts for the single
        // warning beside the error.
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning);
        // The name only labels the row in the test output; this check keeps the parameter in use.
        Assert.NotEmpty(name);
    }

    [Fact]
    public void Without_a_readable_index_only_english_is_loaded()
    {
        Write("languages.json", """{"languages": ["../../etc/passwd"]}""");
        using var log = new LogCapture();

        var table = LanguageChoice.Start(Host.Runtime, _assets.Path);

        // The index entry is a path instead of a language code, so nothing is loaded through it.
        // English is present although the index does not list it, and the German and French files
        // on disk are left out.
        Assert.Equal(["English"], table.languages.Select(l => l.name));
        Assert.Single(log.Errors);
    }

    /// <summary>
    /// An existing file is replaced, which lets a test swap out one the constructor wrote.
    /// </summary>
    private void Write(string name, string content) => File.WriteAllText(Path.Combine(_assets.Path, "Localization", name), content);
}
