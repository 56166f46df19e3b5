using System.Numerics;
using Engine.Platform;
using Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Pictures of world labels: each distinct text at each glyph size is drawn once into a render
/// texture (white glyphs on a clear background, mipmapped and filtered, so it stays smooth when
/// small or at an angle) and reused by every text mesh that shows it; the text mesh's colour tints
/// it when drawn, so one picture serves every colour. Pictures not used for a while are dropped
/// once there are many. Pictures are made outside the frame's drawing (<see cref="Prepare"/>).
/// Glyphs are drawn at most <see cref="MaxPictureGlyphSize"/> pixels tall whatever the text mesh asks
/// for: a label covers a small part of a block face, and the picture's size only sets its sharpness.
/// Needs an open window; main thread only.
/// </summary>
internal sealed class LabelCache : IDisposable
{
    private const int SoftLimit = 256;
    private const int IdleFramesBeforeDrop = 600;

    /// <summary>
    /// Glyph height of a picture at most, in pixels: well above the size a label shows at in a
    /// full-screen window, and a size the font library rasterises at, so glyphs go 1:1 into it.
    /// </summary>
    private const int MaxPictureGlyphSize = 96;

    private readonly FontLibrary _fonts;
    private readonly Dictionary<Key, LabelPicture> _pictures = [];
    private readonly List<Key> _drop = [];
    private int _frame;

    public LabelCache(FontLibrary fonts) => _fonts = fonts;

    public int Count => _pictures.Count;

    /// <summary>Makes sure every enabled text mesh has its picture; call before drawing starts.</summary>
    public void Prepare(RenderList<TextMesh> texts)
    {
        _frame++;
        for (var i = 0; i < texts.Count; i++)
        {
            var tm = texts[i];
            if (tm.Text.Length == 0)
            {
                continue;
            }

            var size = Math.Clamp(tm.fontSize, 8, 512);
            if (tm.BackendLabel is LabelPicture p && ReferenceEquals(tm.BackendLabelText, tm.Text) && p.FontSize == size && p.IsLoaded)
            {
                p.LastUsedFrame = _frame;
                continue;
            }

            var key = new Key(tm.Text, size);
            if (!_pictures.TryGetValue(key, out var picture))
            {
                picture = Render(tm.Text, size);
                _pictures[key] = picture;
            }

            picture.LastUsedFrame = _frame;
            tm.BackendLabel = picture;
            tm.BackendLabelText = tm.Text;
        }

        if (_pictures.Count > SoftLimit)
        {
            DropIdle();
        }
    }

    /// <summary>The picture prepared for a text mesh this frame, or null.</summary>
    public static LabelPicture? Get(TextMesh tm) =>
        tm.BackendLabel is LabelPicture p && p.IsLoaded && ReferenceEquals(tm.BackendLabelText, tm.Text) ? p : null;

    public void Dispose()
    {
        foreach (var p in _pictures.Values)
        {
            p.Unload();
        }

        _pictures.Clear();
    }

    private LabelPicture Render(string text, int fontSize)
    {
        var size = Math.Min(fontSize, MaxPictureGlyphSize);
        var font = _fonts.PickFor(null, size, text);
        var spacing = size * 0.02f;
        var measured = Rl.MeasureTextEx(font, text, size, spacing);
        var lines = 1;
        foreach (var c in text)
        {
            if (c == '\n')
            {
                lines++;
            }
        }

        var pad = (int)MathF.Ceiling(size * 0.1f);
        var w = Math.Max(1, (int)MathF.Ceiling(measured.X) + (2 * pad));
        var h = Math.Max(1, (int)MathF.Ceiling(measured.Y) + (2 * pad));
        var target = LoadColorTarget(w, h);
        Rl.BeginTextureMode(target);
        Rl.ClearBackground(new Raylib_cs.Color(255, 255, 255, 0));

        // Keep coverage as alpha: plain alpha blending onto a clear target would square it.
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Rl.BeginBlendMode(BlendMode.CustomSeparate);
        Rl.DrawTextEx(font, text, new Vector2(pad, pad), size, spacing, Raylib_cs.Color.White);
        Rl.EndBlendMode();
        Rl.EndTextureMode();
        var texture = target.Texture;
        Rl.GenTextureMipmaps(ref texture);
        Rl.SetTextureFilter(texture, TextureFilter.Trilinear);
        Rl.SetTextureFilter(texture, TextureFilter.Anisotropic4X);
        target.Texture = texture;

        // In line heights: the text's own box, and the padding around it as a fraction of the picture.
        var lineHeight = measured.Y / lines;
        return new LabelPicture(text, fontSize, target)
        {
            SizeInLines = new Vector2(measured.X / lineHeight, lines),
            PadFraction = new Vector2(pad / (float)w, pad / (float)h),
        };
    }

    /// <summary>
    /// A render target with a colour picture only: text needs no depth test, and raylib's own
    /// render textures carry a depth buffer as large as the picture.
    /// </summary>
    private static unsafe RenderTexture2D LoadColorTarget(int width, int height)
    {
        var id = Rlgl.LoadFramebuffer();
        var texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.EnableFramebuffer(id);
        Rlgl.FramebufferAttach(id, texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(id))
        {
            Log.Warning($"A label picture of {width}x{height} could not be set up for drawing.");
        }

        Rlgl.DisableFramebuffer();
        return new RenderTexture2D { Id = id, Texture = texture };
    }

    private void DropIdle()
    {
        _drop.Clear();
        foreach (var (key, p) in _pictures)
        {
            if (_frame - p.LastUsedFrame > IdleFramesBeforeDrop)
            {
                _drop.Add(key);
            }
        }

        foreach (var key in _drop)
        {
            _pictures[key].Unload();
            _pictures.Remove(key);
        }
    }

    private readonly record struct Key(string Text, int FontSize);
}

/// <summary>One label's picture; <see cref="SizeInLines"/> is the text's box, <see cref="PadFraction"/> the clear margin around it.</summary>
internal sealed class LabelPicture(string text, int fontSize, RenderTexture2D target)
{
    public string Text { get; } = text;

    public int FontSize { get; } = fontSize;

    public RenderTexture2D Target { get; private set; } = target;

    public Vector2 SizeInLines { get; init; }

    public Vector2 PadFraction { get; init; }

    public int LastUsedFrame { get; set; }

    public bool IsLoaded { get; private set; } = true;

    public void Unload()
    {
        if (IsLoaded)
        {
            Rl.UnloadRenderTexture(Target);
            Target = default;
            IsLoaded = false;
        }
    }
}
