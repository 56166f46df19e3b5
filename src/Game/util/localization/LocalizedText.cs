using System.Globalization;
using Engine.Core;
using Engine.Platform;
using Engine.UI;

namespace Tesk;

/// <summary>
/// Shows the text of <see cref="ID"/> in the active language on its <see cref="text"/> label:
/// placeholders filled from <see cref="data"/>, the case style applied, the font size scaled by
/// the item's factor (undoing the previous factor first, so refreshes never compound). It refreshes
/// when it starts, whenever it becomes active, and on every language change. An empty id leaves
/// the label alone.
/// Main thread only.
/// </summary>
public sealed class LocalizedText : Component
{
    public float lastScale;
    public Label? text;
    public string ID { get; set; } = string.Empty;
    public TextCase textCase;

    /// <summary>Placeholder values, by name.</summary>
    public Data[] data = [];

    /// <summary>One placeholder value.</summary>
    public struct Data(string key, string value)
    {
        public string key = key;
        public string value = value;
    }

    /// <summary>The id a text gets by default: lower case, blanks as underscores, trimmed.</summary>
    public static string DefaultId(string? shown) =>
        (shown ?? string.Empty).Trim().ToLower(CultureInfo.InvariantCulture).Replace(' ', '_');

    /// <summary>The label's <see cref="LocalizedText"/>, added (with the default id of its text) when it has none.</summary>
    public static LocalizedText Of(Label label)
    {
        ArgumentNullException.ThrowIfNull(label);
        if (label.GetComponent<LocalizedText>() is { } existing)
        {
            return existing;
        }

        var localized = label.GameObject.AddComponent<LocalizedText>();
        localized.text = label;
        localized.ID = DefaultId(label.text);
        localized.Refresh();
        return localized;
    }

    /// <summary>The label's <see cref="LocalizedText"/> (added when it has none) set to <paramref name="id"/>, not yet refreshed.</summary>
    public static LocalizedText Of(Label label, string id, TextCase textCase = TextCase.NormalCase)
    {
        ArgumentNullException.ThrowIfNull(label);
        var localized = label.GetComponent<LocalizedText>() ?? label.GameObject.AddComponent<LocalizedText>();
        localized.text = label;
        localized.ID = id ?? string.Empty;
        localized.textCase = textCase;
        return localized;
    }

    /// <summary>Shows the text of <paramref name="id"/> from now on.</summary>
    public void SetId(string id)
    {
        ID = id ?? string.Empty;
        Refresh();
    }

    /// <summary>Sets the placeholder <paramref name="key"/> (adding it when new) and refreshes.</summary>
    public void SetValue(string key, string value)
    {
        var i = Array.FindIndex(data, d => d.key == key);
        if (i < 0)
        {
            Array.Resize(ref data, data.Length + 1);
            i = data.Length - 1;
        }

        data[i] = new Data(key, value);
        Refresh();
    }

    /// <summary>
    /// Shows <paramref name="plain"/> as it is (a number, a name), with no id: the font size returns
    /// to its unscaled value and language changes leave it alone.
    /// </summary>
    public void SetPlain(string plain)
    {
        ID = string.Empty;
        if (text is null)
        {
            return;
        }

        if (lastScale > 0f && lastScale != 1f)
        {
            text.fontSize = MathF.Round(text.fontSize / lastScale, MidpointRounding.ToEven);
            lastScale = 1f;
        }

        text.text = plain;
    }

    /// <summary>Shows the text in the active language (-1) or in the language at <paramref name="language"/>.</summary>
    public void Refresh(int language = -1)
    {
        if (lastScale == 0f)
        {
            lastScale = 1f;
        }

        if (string.IsNullOrEmpty(ID))
        {
            return;
        }

        Dictionary<string, string>? map = null;
        if (data.Length > 0)
        {
            map = new Dictionary<string, string>(data.Length, StringComparer.Ordinal);
            foreach (var d in data)
            {
                map[d.key] = d.value;
            }
        }

        if (!Localization.IsReady)
        {
            Log.Warning("Localization Instance does not exist, please put assign one to an object in the scene.");
            return;
        }

        var shown = language == -1 ? Localization.GetText(ID, map) : Localization.GetText(ID, language, map);
        var scale = language == -1 ? Localization.GetScale(ID) : Localization.GetScale(ID, language);
        shown = textCase switch
        {
            TextCase.UpperCase => shown.ToUpper(Localization.GetCulture(language)),
            TextCase.LowerCase => shown.ToLower(Localization.GetCulture(language)),
            _ => shown,
        };

        if (text is null)
        {
            return;
        }

        text.text = shown;
        text.fontSize = MathF.Round(text.fontSize / lastScale, MidpointRounding.ToEven);
        text.fontSize = MathF.Round(scale * text.fontSize, MidpointRounding.ToEven);
        lastScale = scale;
    }

    protected override void OnEnable() => Refresh();

    protected override void Start() => Refresh();
}
