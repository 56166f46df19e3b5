using Cairnix.UI;
using Engine.Core;
using Engine.Platform;
using Engine.Raylib;
using Engine.UI;
using Qorv;
using SkiaSharp;
using Tesk;
using Window.Tests.Support;

namespace Window.Tests.Localization;

/// <summary>
/// The shipped texts against the real font in a real window: every glyph of every language is in
/// the font (nothing is drawn as a box), and every text the app shows, in every language, fits its
/// rectangle on the 1080×1920 reference screen: those of the game scene and those of the boot
/// scene (the house ads' titles in the banner and over the whole picture).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LocalizedTextFitTests
{
    [WindowFact]
    public void Every_glyph_of_every_language_is_in_the_font()
    {
        using var host = new RaylibHost(new RaylibHostOptions { Uncapped = true });
        var table = LocalizationLoader.Load(AppPaths.DefaultAssetDirectory);
        using var typeface = SKTypeface.FromFile(host.FontSource);

        Assert.NotNull(typeface);
        var missing = new List<string>();
        foreach (var language in table.languages)
        {
            foreach (var item in language.items)
            {
                var glyphs = typeface.GetGlyphs(item.text);
                var chars = item.text.EnumerateRunes().ToArray();
                for (var i = 0; i < glyphs.Length && i < chars.Length; i++)
                {
                    // A line break is no glyph: the label breaks the line there.
                    if (glyphs[i] == 0 && chars[i].Value != '\n')
                    {
                        missing.Add($"{language.code} {item.id}: U+{chars[i].Value:X4}");
                    }
                }
            }
        }

        Assert.Empty(missing);
    }

    [WindowFact]
    public void The_longest_text_of_each_language_fits_its_rectangle_at_the_reference_resolution()
    {
        using var game = ReferenceScreenGame.BootedApp();
        var (host, runtime, table) = (game.Host, game.Runtime, game.Table);
        StepUntilHouseAdsShowTheirTitles(runtime);

        var texts = new List<LocalizedText>();
        runtime.Scenes.FindObjectsOfType(texts, includeInactive: true);
        var hud = Assert.IsType<InGameUIController>(InGameUIController.Instance);
        var adTitles = LocalAdNetwork.Instance.settings.creatives.Select(c => c.title).ToArray();
        var cases = new List<(LocalizedText Text, string Id)>();
        foreach (var t in texts)
        {
            // A house ad's title label shows whichever creative is served, one that lost its
            // picture included.
            var ids = hud.PowerUpUIs.Any(p => p.textPrice == t.text) ? ["price_free"]
                : adTitles.Contains(t.ID) ? adTitles
                : t.ID.Length > 0 ? [t.ID]
                : Array.Empty<string>();
            foreach (var id in ids)
            {
                cases.Add((t, id));
            }

            // Everything the app may show, shown at once and opaque: the prompt, the combo, the
            // praise, the dialogs (a dialog board waits at scale 0 until it grows in), the banner's
            // creatives. From the top down, so a part that hides itself as it wakes is shown again after.
            var chain = new List<Transform>();
            for (var node = t.Transform; node is not null; node = node.Parent)
            {
                chain.Add(node);
            }

            for (var i = chain.Count - 1; i >= 0; i--)
            {
                chain[i].GameObject.SetActive(true);
                if (chain[i].LocalScale == System.Numerics.Vector3.Zero)
                {
                    chain[i].LocalScale = System.Numerics.Vector3.One;
                }

                if (chain[i].GameObject.GetComponent<CanvasGroup>() is { } group)
                {
                    group.alpha = 1f;
                }

                if (chain[i].GameObject.GetComponent<Canvas>() is { } canvas)
                {
                    canvas.Enabled = true;
                }
            }
        }

        Assert.NotEmpty(cases);
        Assert.Contains(cases, c => c.Id == "gameover_title");
        Assert.All(adTitles, id => Assert.True(cases.Count(c => c.Id == id) >= 2, $"{id} is measured in the banner and over the whole picture"));
        var tooLong = new List<string>();
        for (var language = 0; language < table.languages.Length; language++)
        {
            Tesk.Localization.ChangeLanguage(language);
            foreach (var (text, id) in cases)
            {
                text.SetValue("n", "99");
                text.SetId(id);
                var list = runtime.Ui.Build();
                var (width, height, box) = Measure(host, list, text.text!);
                if (width > box.X || height > box.Y)
                {
                    tooLong.Add($"{table.languages[language].code} {id} \"{text.text!.text}\": {width:0}x{height:0} in {box.X:0}x{box.Y:0}");
                }
            }
        }

        Assert.True(tooLong.Count == 0, "Too long for their rectangles:\n" + string.Join("\n", tooLong));
    }

    /// <summary>
    /// Plays the booted app until the game is shown, the banner has loaded and a full-picture ad
    /// with a drawn title is up (an ad with a painted picture has no title: it is closed and the
    /// next one shown).
    /// </summary>
    private static void StepUntilHouseAdsShowTheirTitles(Runtime runtime)
    {
        var unit = DefaultAdProvider.InterstitialAdUnit;
        for (var frame = 0; frame < 60 * 30; frame++)
        {
            runtime.Step(1f / 60f);
            var network = LocalAdNetwork.Instance;
            if (network.FullScreenAd is { } ad)
            {
                if (ad.GetComponentInChildren<LocalizedText>() is not null && network.Banner is not null && InGameUIController.Instance is not null)
                {
                    return;
                }

                if (ad.CanClose)
                {
                    ad.Close();
                }
            }
            else if (network.IsInterstitialReady(unit))
            {
                network.ShowInterstitial(unit, "fit");
            }
        }

        throw new InvalidOperationException("No house ad with a title was shown within 30 s.");
    }

    /// <summary>The drawn size of a label measured with the real font, and the size of its rectangle.</summary>
    internal static (float Width, float Height, System.Numerics.Vector2 Box) Measure(RaylibHost host, UiDrawList list, Label label)
    {
        foreach (ref readonly var item in list.Items)
        {
            if (item.Source != label)
            {
                continue;
            }

            var width = 0f;
            var height = 0f;
            foreach (var run in list.RunsOf(in item))
            {
                var size = host.MeasureText(item.Font, run.Size, run.Text);
                width += size.X;
                height = MathF.Max(height, size.Y);
            }

            return (width, height, item.Size);
        }

        throw new InvalidOperationException($"\"{label.Name}\" is not drawn.");
    }
}
