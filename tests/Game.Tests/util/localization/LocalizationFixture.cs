/*
 * Gives localization tests a running host, an enabled table and a canvas to put labels on. The
 * constructor creates them in that order, and Text then builds one label at a time and fills it
 * straight away.
 */
using Engine.Hosting;
using Engine.UI;
using Tesk;

namespace Game.Tests.Util.Localization;

/// <summary>A headless runtime with a small table of three languages enabled, and labels to put texts on.</summary>
public sealed class LocalizationFixture : IDisposable
{
    public LocalizationFixture()
    {
        Host = new HeadlessHost();
        // The gaps are deliberate test data: "half" exists only in English and "big" is missing in
        // Turkish. The type needs its full name because this namespace also ends in Localization.
        Table = new Tesk.Localization
        {
            languages =
            [
                Language("English", "en", ("level", "Level {{n}}", 1f), ("title", "Stack it", 1f), ("big", "Big", 1.2f), ("half", "Half", 0.5f)),
                Language("Deutsch", "de", ("level", "Stufe {{n}}", 1f), ("title", "Staple es", 1f), ("big", "Groß", 1.2f)),
                Language("Türkçe", "tr", ("level", "Seviye {{n}}", 1f), ("title", "istifle", 1f)),
            ],
        };
        Table.Enable();
        Canvas = UiFactory.CreateCanvas("Canvas");
    }

    public HeadlessHost Host { get; }

    public Tesk.Localization Table { get; }

    public Canvas Canvas { get; }

    public static Tesk.Localization.Language Language(string name, string code, params (string Id, string Text, float Scale)[] items) => new()
    {
        name = name,
        code = code,
        items = Array.ConvertAll(items, i => new Tesk.Localization.Item { id = i.Id, text = i.Text, scale = i.Scale }),
    };

    public LocalizedText Text(string id, float fontSize = 40f, TextCase textCase = TextCase.NormalCase)
    {
        var label = UiFactory.Create<Label>("Text " + id, Canvas.Transform);
        // The size is set before the label is localized, since it is the unscaled base: 40 with a
        // scale of 1.2 shows as 48.
        label.fontSize = fontSize;
        var localized = LocalizedText.Of(label, id, textCase);
        // Refreshing here fills the label without stepping a frame.
        localized.Refresh();
        return localized;
    }

    public void Dispose() => Host.Dispose();
}
