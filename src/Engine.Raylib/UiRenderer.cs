using System.Numerics;
using System.Text;
using Engine.UI;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Draws the UI's draw list over the 3D picture: quads (a picture, or plain colour), radial fills
/// as fans, greyscale pictures through a small shader, and text runs in the library's fonts,
/// aligned in their rectangles and turned with them. Items come in the game picture's pixels
/// with y up; raylib counts from the window's top-left, so y is flipped and rotations negated here.
/// Drawing is clipped to the picture.
/// <para>
/// The frame's items are first planned (each one's texture, shader and the box it may touch;
/// texts are laid out and their fonts learn their glyphs then), then drawn group by group
/// (<see cref="UiBatchOrder"/>): pictures from the assets share the pages of a
/// <see cref="SpriteAtlas"/>, so a screen of them and the texts over them take a few draw calls,
/// and what overlaps keeps its order. Plain-colour quads go through a shader that reads no
/// texture (<see cref="VertexColorShader"/>), half a textured pixel's cost under a software
/// renderer. Text is encoded into a reused buffer; nothing is allocated per frame once the
/// buffers have grown. Needs an open window; main thread only.
/// </para>
/// </summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    private const string GreyFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float g = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(g, g, g, c.a);
        }
        """;

    private const int Textured = 0;
    private const int Plain = 1;
    private const int Grey = 2;

    private readonly FontLibrary _fonts;
    private readonly TextureCache _textures;
    private readonly SpriteAtlas _atlas;
    private readonly VertexColorShader _plain;
    private readonly UiBatchOrder _order = new();
    private readonly List<LineBox> _lines = [];
    private Shader? _grey;
    private Plan[] _plans = new Plan[64];
    private byte[] _utf8 = new byte[256];
    private Letterbox _view;

    public UiRenderer(FontLibrary fonts, TextureCache textures, VertexColorShader plain)
    {
        _fonts = fonts;
        _textures = textures;
        _plain = plain;
        _atlas = new SpriteAtlas(textures.Find);
    }

    /// <summary>Draw calls of the last frame's UI (a group each).</summary>
    public int LastGroups => _order.Groups;

    public void Draw(UiDrawList list, Letterbox view)
    {
        if (list.Count == 0)
        {
            return;
        }

        _view = view;
        PlanAll(list);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rl.BeginScissorMode(view.X, view.Y, view.Width, view.Height);
        var items = list.Items;
        var program = Textured;
        var blending = true;
        foreach (var p in _order.Order)
        {
            ref readonly var plan = ref _plans[p];
            if (plan.Program != program)
            {
                program = plan.Program;
                Use(program);
            }

            if (plan.Opaque == blending)
            {
                blending = !plan.Opaque;
                Blend(blending);
            }

            ref readonly var item = ref items[plan.Item];
            if (item.Kind == UiDrawKind.Text)
            {
                DrawText(list, in item, in plan);
            }
            else
            {
                DrawQuad(in item, in plan);
            }
        }

        if (program != Textured)
        {
            Rl.EndShaderMode();
        }

        if (!blending)
        {
            Blend(true);
        }

        Rl.EndScissorMode();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        _atlas.Dispose();
        if (_grey is { } grey)
        {
            Rl.UnloadShader(grey);
        }
    }

    internal static float Spacing(float size) => size * 0.01f;

    /// <summary>
    /// Blending on, or off for what covers its pixels fully (a fully opaque picture or plain colour
    /// at full alpha): blending such a pixel gives exactly its own colour, and a software renderer
    /// would still read and mix the one under it.
    /// </summary>
    private static void Blend(bool on)
    {
        Rlgl.DrawRenderBatchActive();
        if (on)
        {
            Rlgl.EnableColorBlend();
        }
        else
        {
            Rlgl.DisableColorBlend();
        }
    }

    private void Use(int program)
    {
        if (program == Textured)
        {
            Rl.EndShaderMode();
            return;
        }

        Rl.BeginShaderMode(program == Plain ? _plain.Shader : _grey ??= Rl.LoadShaderFromMemory(null, GreyFragment));
    }

    /// <summary>Each visible item's texture, shader and box, in the order to draw them.</summary>
    private void PlanAll(UiDrawList list)
    {
        _order.Clear();
        _lines.Clear();
        var items = list.Items;
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if (item.Color.A <= 0f)
            {
                continue;
            }

            var n = _order.Count;
            if (n == _plans.Length)
            {
                Array.Resize(ref _plans, n * 2);
            }

            ref var plan = ref _plans[n];
            plan = new Plan { Item = i, Program = Textured, Region = Whole };
            var box = item.Kind == UiDrawKind.Text ? PlanText(list, in item, ref plan) : PlanQuad(in item, ref plan);
            var key = plan.Program == Plain ? int.MinValue + (plan.Opaque ? 1 : 0) : plan.Texture == uint.MaxValue ? -1 - i
                : (int)((plan.Texture * 32) + ((uint)plan.Program * 8) + (plan.Opaque ? 4u : 0u) + (item.RadialFill ? 2u : 0u) + (plan.Sampling == Sampling.Mipmapped ? 1u : 0u));
            _order.Add(key, box.X, box.Y, box.Z, box.W);
        }

        _order.Finish();
    }

    private Vector4 PlanQuad(in UiDrawItem item, ref Plan plan)
    {
        if (item.Sprite is { } sprite)
        {
            if (sprite.Picture is null && _atlas.TryGet(sprite.Name, item.Size.X, item.Size.Y, item.Uv, out var region))
            {
                plan.Texture = region.TextureId;
                plan.Region = new Vector4(region.U0, region.V0, region.U1, region.V1);
                plan.Sampling = region.Scale >= 1f ? Sampling.Kept : Sampling.Mipmapped;
                plan.Opaque = region.Opaque;
            }
            else if (sprite.Picture is not null && _textures.Get(sprite) is { } tex)
            {
                plan.Texture = tex.Id;
            }
        }

        if (plan.Texture == 0)
        {
            plan.Texture = Rlgl.GetTextureIdDefault();
            plan.Program = item.Greyscale ? Grey : Plain;
            plan.Opaque = true;
        }
        else if (item.Greyscale)
        {
            plan.Program = Grey;
        }

        plan.Opaque &= RaylibColor.ToRaylib(item.Color).A == 255;
        Span<Vector2> corners = stackalloc Vector2[4];
        item.GetCorners(corners);
        if (plan.Sampling == Sampling.Kept && (corners[0].Y != corners[1].Y || corners[0].X != corners[3].X))
        {
            // Turned: a renderer's estimate of how squeezed it is may reach the mipmaps.
            plan.Sampling = Sampling.Mipmapped;
        }

        return Bounds(corners, 0f);
    }

    /// <summary>Lays the text out (its fonts learn what they lack now, before anything is drawn) and finds its one font texture, if it has one.</summary>
    private Vector4 PlanText(UiDrawList list, in UiDrawItem item, ref Plan plan)
    {
        var runs = list.RunsOf(in item);
        plan.LineStart = _lines.Count;
        var fontSize = 1f;
        for (var r = 0; r < runs.Length; r++)
        {
            var size = MathF.Max(runs[r].Size, 1f);
            fontSize = MathF.Max(fontSize, size);
            var id = _fonts.PickFor(item.Font, size, runs[r].Text).Texture.Id;
            plan.Texture = r == 0 || plan.Texture == id ? id : uint.MaxValue;
        }

        if (runs.Length > 0)
        {
            Layout(item, runs);
        }

        plan.LineCount = _lines.Count - plan.LineStart;

        // The rectangle and the lines in it, turned as the item is, and a margin for glyphs that reach out of their boxes.
        Span<Vector2> corners = stackalloc Vector2[8];
        item.GetCorners(corners);
        var size2 = item.Size;
        float left = 0f, right = size2.X, bottom = 0f, top = size2.Y;
        for (var l = plan.LineStart; l < _lines.Count; l++)
        {
            var lb = _lines[l];
            left = MathF.Min(left, lb.X);
            right = MathF.Max(right, lb.X + lb.Width);
            top = MathF.Max(top, lb.Top);
            bottom = MathF.Min(bottom, lb.Top - lb.Height);
        }

        corners[4] = item.PointAt(new Vector2(left, bottom) / size2);
        corners[5] = item.PointAt(new Vector2(right, bottom) / size2);
        corners[6] = item.PointAt(new Vector2(right, top) / size2);
        corners[7] = item.PointAt(new Vector2(left, top) / size2);
        return Bounds(corners, fontSize * 0.3f);
    }

    /// <summary>The window box (y down) around points of the picture (y up), grown by <paramref name="margin"/>.</summary>
    private Vector4 Bounds(ReadOnlySpan<Vector2> points, float margin)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in points)
        {
            var w = ToWindow(p);
            min = Vector2.Min(min, w);
            max = Vector2.Max(max, w);
        }

        return new Vector4(min.X - margin, min.Y - margin, max.X + margin, max.Y + margin);
    }

    /// <summary>A point in the picture's pixels (y up) as a window point (y down).</summary>
    private Vector2 ToWindow(Vector2 p) => new(_view.X + p.X, _view.Y + _view.Height - p.Y);

    private void DrawQuad(in UiDrawItem item, in Plan plan)
    {
        var c = RaylibColor.ToRaylib(item.Color);
        var uv = item.Uv;
        if (plan.Sampling != Sampling.Own)
        {
            _atlas.SampleMipmaps(plan.Texture, plan.Sampling == Sampling.Mipmapped);
        }

        Rlgl.SetTexture(plan.Texture);
        if (item.RadialFill)
        {
            Span<Vector2> fan = stackalloc Vector2[UiGeometry.MaxRadialPoints];
            var n = UiGeometry.RadialFillPolygon(item.FillOrigin, item.FillAmount, item.FillClockwise, fan);
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            for (var k = 1; k + 1 < n; k++)
            {
                FanVertex(in item, in plan, uv, fan[0]);
                FanVertex(in item, in plan, uv, fan[k]);
                FanVertex(in item, in plan, uv, fan[k + 1]);
            }

            Rlgl.End();
        }
        else
        {
            Span<Vector2> corners = stackalloc Vector2[4];
            item.GetCorners(corners);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Vertex(in plan, corners[0], uv.X, uv.Y);
            Vertex(in plan, corners[1], uv.XMax, uv.Y);
            Vertex(in plan, corners[2], uv.XMax, uv.YMax);
            Vertex(in plan, corners[3], uv.X, uv.YMax);
            Rlgl.End();
        }
    }

    private void FanVertex(in UiDrawItem item, in Plan plan, UiRect uv, Vector2 unit) =>
        Vertex(in plan, item.PointAt(unit), uv.X + (unit.X * uv.Width), uv.Y + (unit.Y * uv.Height));

    /// <summary>One vertex; texture v counts from the bottom in the draw list, and from the top of the picture's region in its texture.</summary>
    private void Vertex(in Plan plan, Vector2 picturePoint, float u, float v)
    {
        var w = ToWindow(picturePoint);
        var r = plan.Region;
        Rlgl.TexCoord2f(r.X + (u * (r.Z - r.X)), r.Y + ((1f - v) * (r.W - r.Y)));
        Rlgl.Vertex2f(w.X, w.Y);
    }

    /// <summary>Breaks the runs into lines at '\n', measures them and places each in the rectangle (y up, from its bottom-left).</summary>
    private void Layout(in UiDrawItem item, ReadOnlySpan<TextRun> runs)
    {
        var first = _lines.Count;
        var line = new LineBox(0, 0, 0f, 0f);
        for (var r = 0; r < runs.Length; r++)
        {
            var text = runs[r].Text.AsSpan();
            var size = MathF.Max(runs[r].Size, 1f);
            var font = _fonts.PickFor(item.Font, size, text);
            var start = 0;
            while (true)
            {
                var nl = text[start..].IndexOf('\n');
                var piece = nl < 0 ? text[start..] : text.Slice(start, nl);
                line.Width += Measure(font, piece, size);
                line.Height = MathF.Max(line.Height, size);
                if (nl < 0)
                {
                    break;
                }

                line.EndRun = r;
                line.EndChar = start + nl;
                _lines.Add(line);
                line = new LineBox(r, start + nl + 1, 0f, 0f);
                start += nl + 1;
            }
        }

        line.EndRun = runs.Length - 1;
        line.EndChar = runs[^1].Text.Length;
        _lines.Add(line);

        var spacing = MathF.Max(item.LineSpacing, 0f);
        var total = 0f;
        for (var i = first; i < _lines.Count; i++)
        {
            var fix = _lines[i];
            if (fix.Height <= 0f)
            {
                fix.Height = MathF.Max(item.FontSize, 1f);
                _lines[i] = fix;
            }

            total += fix.Height * (i + 1 < _lines.Count ? spacing : 1f);
        }

        var a = (int)item.Alignment;
        var hAlign = a % 3;
        var vAlign = a / 3;
        var size2 = item.Size;
        var top = vAlign switch { 0 => size2.Y, 1 => (size2.Y + total) * 0.5f, _ => total };
        for (var i = first; i < _lines.Count; i++)
        {
            var lb = _lines[i];
            lb.X = hAlign switch { 0 => 0f, 1 => (size2.X - lb.Width) * 0.5f, _ => size2.X - lb.Width };
            lb.Top = top;
            _lines[i] = lb;
            top -= lb.Height * spacing;
        }
    }

    private void DrawText(UiDrawList list, in UiDrawItem item, in Plan plan)
    {
        var runs = list.RunsOf(in item);
        var pivot = item.Pivot * item.Size;
        var anchor = ToWindow(item.Position);
        var color = RaylibColor.ToRaylib(item.Color);
        for (var li = plan.LineStart; li < plan.LineStart + plan.LineCount; li++)
        {
            var lb = _lines[li];
            var x = lb.X;
            for (var r = lb.StartRun; r <= lb.EndRun && r < runs.Length; r++)
            {
                var text = runs[r].Text.AsSpan();
                var from = r == lb.StartRun ? lb.StartChar : 0;
                var to = r == lb.EndRun ? lb.EndChar : text.Length;
                if (to <= from)
                {
                    continue;
                }

                var piece = text[from..to];
                var size = MathF.Max(runs[r].Size, 1f);
                var font = _fonts.PickFor(item.Font, size, text);
                var pieceTop = lb.Top - (lb.Height - size);

                // Offset of the piece's top-left from the pivot, y down, for raylib's turn about the pivot.
                var offset = new Vector2(x - pivot.X, -(pieceTop - pivot.Y));
                x += DrawPiece(font, piece, anchor, -offset, -item.Rotation, size, color);
            }
        }
    }

    private float Measure(Font font, ReadOnlySpan<char> text, float size)
    {
        if (text.IsEmpty)
        {
            return 0f;
        }

        fixed (byte* p = Encode(text))
        {
            return Rl.MeasureTextEx(font, (sbyte*)p, size, Spacing(size)).X;
        }
    }

    private float DrawPiece(Font font, ReadOnlySpan<char> text, Vector2 position, Vector2 origin, float rotation, float size, Raylib_cs.Color color)
    {
        fixed (byte* p = Encode(text))
        {
            Rl.DrawTextPro(font, (sbyte*)p, position, origin, rotation, size, Spacing(size), color);
            return Rl.MeasureTextEx(font, (sbyte*)p, size, Spacing(size)).X;
        }
    }

    /// <summary>The text as NUL-terminated UTF-8 in the reused buffer.</summary>
    private byte[] Encode(ReadOnlySpan<char> text)
    {
        var need = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < need)
        {
            _utf8 = new byte[Math.Max(need, _utf8.Length * 2)];
        }

        var n = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[n] = 0;
        return _utf8;
    }

    private static readonly Vector4 Whole = new(0f, 0f, 1f, 1f);

    /// <summary>
    /// How one item is drawn: its shader, its texture (<see cref="uint.MaxValue"/> for a text in
    /// several fonts, which groups with nothing) and the part of it its picture is (left, top,
    /// right, bottom), whether it hides what is under it (drawn without blending), and for a text
    /// its lines in the frame's line list.
    /// </summary>
    private struct Plan
    {
        public int Item { get; set; }
        public int Program { get; set; }
        public bool Opaque { get; set; }
        public uint Texture { get; set; }
        public Vector4 Region { get; set; }
        public Sampling Sampling { get; set; }
        public int LineStart { get; set; }
        public int LineCount { get; set; }
    }

    private struct LineBox(int startRun, int startChar, float width, float height)
    {
        public int StartRun { get; set; } = startRun;

        public int StartChar { get; set; } = startChar;

        public int EndRun { get; set; }

        public int EndChar { get; set; }

        public float Width { get; set; } = width;

        public float Height { get; set; } = height;

        /// <summary>Left end of the line in the rectangle, and its top (y up, from the rectangle's bottom).</summary>
        public float X { get; set; }

        public float Top { get; set; }
    }

    /// <summary>How a quad's texture is filtered: as the texture was made, or (a picture of the shared pages) with or without its mipmaps.</summary>
    private enum Sampling
    {
        Own,
        Kept,
        Mipmapped,
    }
}
