using System.Globalization;
using System.Text;
using Engine.Core;
using Engine.Platform;

namespace Tesk;

/// <summary>
/// The texts of every language the game speaks: for each language a name and its items (id, text
/// with <c>{{name}}</c> placeholders, font-size factor). Language 0 is the default. While a table is
/// enabled it is the one active table of its runtime (<see cref="Instance"/>), and every static
/// call below answers from it; <see cref="ChangeLanguage(int)"/> refreshes every
/// <see cref="LocalizedText"/> of the loaded scenes, active or not. A missing id shows the id itself and is logged
/// once. Main thread only.
/// </summary>
public sealed partial class Localization
{
    /// <summary>The languages, in order; index 0 is the default.</summary>
    public Language[] languages = [];

    /// <summary>The index <see cref="NextLanguage"/> and <see cref="GetCurrentLanguageName"/> use.</summary>
    public int currentLanguage;

    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly List<LocalizedText> _live = [];
    private Dictionary<string, Item> _itemDict = new(StringComparer.Ordinal);

    /// <summary>The active table of the calling thread's runtime, or null.</summary>
    public static Localization? Instance =>
        Runtime.CurrentOrNull is { } runtime && runtime.TryGetService<ActiveTable>(out var active) ? active.Table : null;

    public static bool IsReady => Instance is not null;

    /// <summary>The language names in order, or null when no table is active.</summary>
    public static string[]? Languages => Instance is { } l ? Array.ConvertAll(l.languages, x => x.name) : null;

    /// <summary>The index of the language whose texts are shown now.</summary>
    public int ActiveLanguage { get; private set; }

    /// <summary>Makes this table the active one of the current runtime and selects language 0.</summary>
    public void Enable()
    {
        Runtime.Current.Service<ActiveTable>().Table = this;
        if (languages.Length > 0)
        {
            ChangeLanguage(0);
        }
    }

    /// <summary>Shows the language at <paramref name="index"/> everywhere (<see cref="currentLanguage"/> stays).</summary>
    public static void ChangeLanguage(int index) => Require().Change(index);

    /// <summary>The first language named <paramref name="name"/>, or language 0 when none is.</summary>
    public static void ChangeLanguage(string name)
    {
        var l = Require();
        ChangeLanguage(Math.Max(0, Array.FindIndex(l.languages, x => x.name == name)));
    }

    public static void NextLanguage()
    {
        var l = Require();
        l.currentLanguage = l.languages.Length == 0 ? 0 : (l.currentLanguage + 1) % l.languages.Length;
        ChangeLanguage(l.currentLanguage);
    }

    public static string GetCurrentLanguageName()
    {
        var l = Require();
        return l.languages[l.currentLanguage].name;
    }

    /// <summary>Whether language 0 has <paramref name="id"/>, whatever language is shown.</summary>
    public static bool HasID(string id) => Instance is { languages.Length: > 0 } l && l.languages[0].Has(id);

    /// <summary>Whether language 0's text of <paramref name="id"/> has a placeholder.</summary>
    public static bool IsDataRequired(string id) =>
        Instance is { languages.Length: > 0 } l && l.languages[0].TryGet(id, out var item) && NextPlaceholder(item.text, 0, out _, out _) >= 0;

    /// <summary>The shown language's text of <paramref name="id"/>, placeholders filled from <paramref name="data"/> when given.</summary>
    public static string GetText(string id, IReadOnlyDictionary<string, string>? data)
    {
        var l = Require();
        return l._itemDict.TryGetValue(id, out var item) ? Fill(item.text, data) : l.Missing(id);
    }

    public static string GetText(string id, int languageIndex, IReadOnlyDictionary<string, string>? data)
    {
        var l = Require();
        return l.languages[languageIndex].TryGet(id, out var item) ? Fill(item.text, data) : l.Missing(id);
    }

    public static float GetScale(string id) => Require()._itemDict.TryGetValue(id, out var item) ? item.scale : 1f;

    public static float GetScale(string id, int languageIndex) =>
        Require().languages[languageIndex].TryGet(id, out var item) ? item.scale : 1f;

    /// <summary>The culture of the shown language (-1) or of the language at <paramref name="languageIndex"/>.</summary>
    public static System.Globalization.CultureInfo GetCulture(int languageIndex = -1)
    {
        var l = Require();
        var index = languageIndex == -1 ? l.ActiveLanguage : languageIndex;
        return index < l.languages.Length ? l.languages[index].Culture : System.Globalization.CultureInfo.InvariantCulture;
    }

    /// <summary>
    /// The culture the numbers a player reads are written in (score, gems): the shown language's, so
    /// a German game groups 1.280 however the machine is set up; the machine's where no table is
    /// active (a scene built on its own).
    /// </summary>
    public static System.Globalization.CultureInfo NumberCulture =>
        Instance is { } l && l.ActiveLanguage < l.languages.Length ? l.languages[l.ActiveLanguage].Culture : System.Globalization.CultureInfo.CurrentCulture;

    /// <summary>Fills every placeholder from <paramref name="data"/> (an absent name gives nothing); without data the text stays as it is.</summary>
    public static string Fill(string text, IReadOnlyDictionary<string, string>? data)
    {
        if (data is null || !text.Contains("{{", StringComparison.Ordinal))
        {
            return text;
        }

        var filled = new StringBuilder(text.Length);
        var from = 0;
        for (int at; (at = NextPlaceholder(text, from, out var name, out var end)) >= 0; from = end)
        {
            filled.Append(text, from, at - from).Append(data.TryGetValue(name, out var v) ? v : string.Empty);
        }

        return filled.Append(text, from, text.Length - from).ToString();
    }

    /// <summary>
    /// Where the first placeholder at or after <paramref name="from"/> starts (-1 for none): two
    /// opening braces, a name of one or more word characters (letters, digits, marks, underscores),
    /// two closing braces. Read by hand rather than by a regular expression, whose library would be
    /// loaded and compiled for it at start.
    /// </summary>
    private static int NextPlaceholder(string text, int from, out string name, out int end)
    {
        for (var at = text.IndexOf("{{", from, StringComparison.Ordinal); at >= 0; at = text.IndexOf("{{", at + 1, StringComparison.Ordinal))
        {
            var stop = at + 2;
            while (stop < text.Length && IsWordCharacter(text[stop]))
            {
                stop++;
            }

            if (stop > at + 2 && stop + 1 < text.Length && text[stop] == '}' && text[stop + 1] == '}')
            {
                name = text[(at + 2)..stop];
                end = stop + 2;
                return at;
            }
        }

        name = string.Empty;
        end = text.Length;
        return -1;
    }

    private static bool IsWordCharacter(char c) => char.GetUnicodeCategory(c) is
        UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
        or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.NonSpacingMark
        or UnicodeCategory.DecimalDigitNumber or UnicodeCategory.ConnectorPunctuation;

    private static Localization Require() =>
        Instance ?? throw new InvalidOperationException("No localization table is enabled in this runtime.");

    private void Change(int index)
    {
        _itemDict = languages[index].Dictionary;
        ActiveLanguage = index;
        _live.Clear();
        Runtime.Current.Scenes.FindObjectsOfType(_live, includeInactive: true);
        for (var i = 0; i < _live.Count; i++)
        {
            _live[i].Refresh(-1);
        }

        _live.Clear();
    }

    /// <summary>The runtime's slot for its enabled table.</summary>
    private sealed class ActiveTable
    {
        public Localization? Table { get; set; }
    }

    private string Missing(string id)
    {
        if (_reported.Add(id))
        {
            Log.Warning($"String with ID {id} does not exist.");
        }

        return id;
    }
}
