/*
 * Checks how text labels become pictures, in two parts. LabelGlyphs composes text into a byte
 * array, which is compared with raylib's drawing of the same text read back from a render texture.
 * LabelCache places such pictures in an atlas: the tests enable and disable TextMesh labels, call
 * Prepare once for each frame they imitate, and look at the picture Get returns for a label. Every
 * test opens a RaylibHost first, as raylib needs a window before it can make textures.
 */
using System.Numerics;
using Engine.Core;
using Engine.Raylib;
using Engine.Rendering;
using Raylib_cs;
using Window.Tests.Support;
using Rl = Raylib_cs.Raylib;

namespace Window.Tests.EngineRaylib;

/// <summary>
/// World labels' pictures: composed in memory exactly as raylib would draw and measure the text,
/// and kept in one atlas that grows, and drops labels no longer shown, without losing a label
/// that is on screen.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed unsafe class LabelPictureTests
{
    private const int Size = 96;

    [WindowFact]
    public void A_composed_picture_matches_raylibs_own_drawing_and_measure_of_the_text()
    {
        using var host = new RaylibHost(new RaylibHostOptions { Uncapped = true });
        var path = FontPath(host);
        foreach (var text in new[] { "65K", "8192", "Ärger\nÉté", "Привет" })
        {
            // LoadFontEx loads the listed codepoints, so the Cyrillic and accented ones must be
            // named. The question mark is added because raylib falls back to it for a codepoint
            // the font lacks.
            var codepoints = text.EnumerateRunes().Select(r => r.Value).Append('?').Distinct().ToArray();
            var font = Rl.LoadFontEx(path, Size, codepoints, codepoints.Length);
            Rl.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            var glyphs = new LabelGlyphs(path, Size);
            var spacing = Size * 0.02f;
            var expected = Rl.MeasureTextEx(font, text, Size, spacing);
            Assert.Equal(expected, glyphs.Measure(text, spacing));

            // The 24 spare pixels leave room for the origin near (10, 10) and for glyph edges that
            // reach past the measured box.
            var (w, h) = ((int)expected.X + 24, (int)expected.Y + 24);
            // Fractions on both axes make each glyph fall between pixels, so the composed picture
            // has to match raylib's bilinear sampling and not merely a copy of the glyph.
            var origin = new Vector2(10.4f, 9.6f);
            var drawn = DrawWithRaylib(font, text, origin, spacing, w, h);
            var composed = new byte[w * h];
            glyphs.Draw(composed, w, text, origin.X, origin.Y, spacing);
            var worst = 0;
            var sum = 0L;
            for (var i = 0; i < composed.Length; i++)
            {
                var d = Math.Abs(drawn[i] - composed[i]);
                worst = Math.Max(worst, d);
                sum += d;
            }

            // Two limits on a scale of 0 to 255: no pixel may be off by more than 8, and a sum
            // below the pixel count keeps the average under 1.
            Assert.True(worst <= 8 && sum < composed.Length, $"\"{text}\": coverage differs by up to {worst}, {sum / (double)composed.Length:F2} on average");
            // Two empty pictures would agree perfectly, so a fair amount of solid coverage is
            // required as well.
            Assert.True(composed.Count(c => c > 128) > 200, $"\"{text}\": hardly anything was drawn");
            Rl.UnloadFont(font);
        }
    }

    [WindowFact]
    public void Every_label_on_screen_keeps_its_own_place_while_the_atlas_grows_and_idle_ones_go()
    {
        using var host = new RaylibHost(new RaylibHostOptions { Uncapped = true });
        using var runtime = new Runtime(1, host.Input);
        var cache = new LabelCache(FontPath(host));
        try
        {
            // More labels than the first atlas holds, added a few a frame.
            var first = Enumerable.Range(0, 40).Select(i => Label($"A{i}")).ToList();
            var texts = RenderWorld.Of(runtime).Texts;
            for (var shown = 5; shown <= first.Count; shown += 5)
            {
                // New labels start enabled. Switching off those past the current count lets each
                // Prepare meet five new ones: 5 shown and 35 hidden at first, all 40 at the end.
                first.Skip(shown).ToList().ForEach(t => t.Enabled = false);
                first.Take(shown).ToList().ForEach(t => t.Enabled = true);
                cache.Prepare(texts, Near, 1000f);
                // The labels from earlier rounds are checked again each time, so one that is lost
                // or overlapped while the atlas grows shows up in that round.
                AssertAllPlaced(first.Take(shown));
            }

            Assert.Equal(40, cache.Count);

            // Those go out of sight for long; the new ones need their room (both sets would not fit).
            first.ForEach(t => t.Enabled = false);
            var second = Enumerable.Range(0, 60).Select(i => Label($"B{i}")).ToList();
            second.ForEach(t => t.Enabled = false);
            // Both sets are disabled here, so these 700 calls only let the first set grow old.
            for (var frame = 0; frame < 700; frame++)
            {
                cache.Prepare(texts, Near, 1000f);
            }

            second.ForEach(t => t.Enabled = true);
            cache.Prepare(texts, Near, 1000f);
            AssertAllPlaced(second);
            // 60 and not 100: the idle first set has left the cache.
            Assert.Equal(60, cache.Count);
        }
        finally
        {
            // Runs before the host is disposed, so the atlas is released while the window is still
            // open.
            cache.Dispose();
        }
    }

    [WindowFact]
    public void A_label_seen_from_afar_is_kept_small_and_drawn_again_sharper_when_it_comes_near()
    {
        using var host = new RaylibHost(new RaylibHostOptions { Uncapped = true });
        using var runtime = new Runtime(1, host.Input);
        var cache = new LabelCache(FontPath(host));
        try
        {
            var label = Label("2048");
            var texts = RenderWorld.Of(runtime).Texts;

            // 0.5 world units tall, 40 units away, 400 px a unit: 5 px on screen, an eighth is plenty.
            cache.Prepare(texts, new Vector3(0f, 0f, -40f), 400f);
            var far = LabelCache.Get(label)!;
            // Reduction counts halvings, so 3 means an eighth of the full height, the same as
            // shifting it right by 3.
            Assert.Equal(3, far.Reduction);
            Assert.Equal(far.Height >> 3, far.StoredHeight);

            // From one unit away the label is 0.5 * 400 / 1 = 200 px tall, too much for the small
            // picture.
            cache.Prepare(texts, new Vector3(0f, 0f, -1f), 400f);
            var near = LabelCache.Get(label)!;
            // The entry is updated in place, so "far" has changed as well; its reduced size had to
            // be checked before this Prepare.
            Assert.Same(far, near);
            Assert.Equal(0, near.Reduction);
            Assert.Equal(near.Height, near.StoredHeight);

            // Going away again keeps the sharp picture.
            cache.Prepare(texts, new Vector3(0f, 0f, -40f), 400f);
            Assert.Equal(0, LabelCache.Get(label)!.Reduction);
        }
        finally
        {
            cache.Dispose();
        }
    }

    /// <summary>
    /// One unit from the labels, which stay at the origin. At 1000 px a unit they are large on
    /// screen, so their pictures are not reduced and fill the atlas quickly.
    /// </summary>
    private static readonly Vector3 Near = new(0f, 0f, -1f);

    private static TextMesh Label(string text)
    {
        var tm = new GameObject(text).AddComponent<TextMesh>();
        tm.Text = text;
        tm.fontSize = 128;
        return tm;
    }

    /// <summary>Each label has a picture of its size, and no two pictures share atlas pixels.</summary>
    private static void AssertAllPlaced(IEnumerable<TextMesh> labels)
    {
        // A missing picture throws with the label's text, so the checks below can rely on one
        // picture for each label.
        var pictures = labels.Select(tm => LabelCache.Get(tm) ?? throw new InvalidOperationException($"\"{tm.Text}\" has no picture")).ToList();
        foreach (var p in pictures)
        {
            // The vertical range is held the other way round: W is checked against 0 and Y against
            // 1.
            Assert.True(p.Uv.X >= 0f && p.Uv.Z <= 1f && p.Uv.W >= 0f && p.Uv.Y <= 1f, $"\"{p.Text}\" lies outside the atlas");
        }

        for (var i = 0; i < pictures.Count; i++)
        {
            for (var j = i + 1; j < pictures.Count; j++)
            {
                var (a, b) = (pictures[i], pictures[j]);
                // Two boxes are apart when one ends before the other begins on either axis.
                // Touching is allowed: a box at 0 of width 50 and one at 50 pass, as 50 <= 50.
                var apart = a.X + a.Width <= b.X || b.X + b.Width <= a.X || a.Y + a.Height <= b.Y || b.Y + b.Height <= a.Y;
                Assert.True(apart, $"\"{a.Text}\" and \"{b.Text}\" overlap in the atlas");
            }
        }
    }

    private static string FontPath(RaylibHost host) =>
        File.Exists(host.FontSource) ? host.FontSource : throw new InvalidOperationException("These tests need a TrueType font (fonts-dejavu-core).");

    /// <summary>raylib's own picture of the text: white glyphs onto a clear target, keeping coverage as alpha.</summary>
    private static byte[] DrawWithRaylib(Font font, string text, Vector2 origin, float spacing, int w, int h)
    {
        var target = Rl.LoadRenderTexture(w, h);
        Rl.BeginTextureMode(target);
        Rl.ClearBackground(new Raylib_cs.Color(255, 255, 255, 0));
        // Alpha gets a source factor of one, so coverage lands on the clear target unchanged.
        // Ordinary alpha blending would multiply it by itself and turn 0.5 into 0.25. The factors
        // must be set before the custom mode begins, which applies them.
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Rl.BeginBlendMode(BlendMode.CustomSeparate);
        Rl.DrawTextEx(font, text, origin, Size, spacing, Raylib_cs.Color.White);
        Rl.EndBlendMode();
        Rl.EndTextureMode();
        var image = Rl.LoadImageFromTexture(target.Texture);
        // A render texture reads back with its bottom row first; the composed picture starts at
        // the top.
        Rl.ImageFlipVertical(ref image);
        Rl.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var alpha = new byte[w * h];
        var pixels = (byte*)image.Data;
        for (var i = 0; i < alpha.Length; i++)
        {
            // The fourth byte of each RGBA pixel is its alpha.
            alpha[i] = pixels[(4 * i) + 3];
        }

        Rl.UnloadImage(image);
        Rl.UnloadRenderTexture(target);
        return alpha;
    }
}
