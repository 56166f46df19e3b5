using System.Globalization;
using Tesk;

namespace Cairnix.UI;

/// <summary>
/// A localized text with one number in it ("Claim x{{n}}") that changes often while a screen is
/// open: each number's text is made once per language and shown again from then on without
/// allocating. The label keeps its <see cref="LocalizedText"/>, whose placeholder is kept in step,
/// so a language change shows the current number in the new language. Main thread only.
/// </summary>
public sealed class CachedNumberText(LocalizedText text, string placeholder = "n")
{
    private readonly Dictionary<long, (string Shown, string Number)> _made = [];
    private int _language = -1;

    public LocalizedText Text { get; } = text ?? throw new ArgumentNullException(nameof(text));

    /// <summary>Shows the text with <paramref name="number"/> in its placeholder.</summary>
    public void Show(long number)
    {
        var label = Text.text ?? throw new InvalidOperationException($"\"{Text.Name}\" has no label to show its text on.");
        var language = Localization.Instance?.ActiveLanguage ?? 0;
        if (language != _language)
        {
            _made.Clear();
            _language = language;
        }

        if (_made.TryGetValue(number, out var made) && Text.data.Length == 1 && Text.data[0].key == placeholder)
        {
            Text.data[0] = new LocalizedText.Data(placeholder, made.Number);
            label.text = made.Shown;
            return;
        }

        var digits = number.ToString(CultureInfo.InvariantCulture);
        Text.data = [new LocalizedText.Data(placeholder, digits)];
        Text.Refresh();
        _made[number] = (label.text ?? string.Empty, digits);
    }
}
