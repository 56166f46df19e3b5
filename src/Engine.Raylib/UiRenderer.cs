using System.Numerics;
using System.Text;
using Engine.UI;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Draws the UI's draw list over the 3D picture, back to front: quads (a sprite, or plain colour),
/// radial fills as fans, greyscale pictures through a small shader, and text runs in the library's
/// fonts, aligned in their rectangles and turned with them. Items come in the game picture's
/// pixels with y up; raylib counts from the window's top-left, so y is flipped and rotations
/// negated here. Drawing is clipped to the picture. Text is encoded into a reused buffer, so
/// nothing is allocated per frame. Needs an open window; main thread only.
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

    private readonly FontLibrary _fonts;
    private readonly TextureCache _textures;
    private readonly Shader _grey;
    private readonly List<LineBox> _lines = [];
    private byte[] _utf8 = new byte[256];
    private Letterbox _view;
    private bool _greyActive;

    public UiRenderer(FontLibrary fonts, TextureCache textures)
    {
        _fonts = fonts;
        _textures = textures;
        _grey = Rl.LoadShaderFromMemory(null, GreyFragment);
    }

    public void Draw(UiDrawList list, Letterbox view)
    {
        if (list.Count == 0)
        {
            return;
        }

        _view = view;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rl.BeginScissorMode(view.X, view.Y, view.Width, view.Height);
        var items = list.Items;
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if (item.Color.A <= 0f)
            {
                continue;
            }

            if (item.Kind == UiDrawKind.Text)
            {
                SetGrey(false);
                DrawText(list, in item);
            }
            else
            {
                SetGrey(item.Greyscale);
                DrawQuad(in item);
            }
        }

        SetGrey(false);
        Rl.EndScissorMode();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose() => Rl.UnloadShader(_grey);

    private void SetGrey(bool grey)
    {
        if (grey == _greyActive)
        {
            return;
        }

        _greyActive = grey;
        if (grey)
        {
            Rl.BeginShaderMode(_grey);
        }
        else
        {
            Rl.EndShaderMode();
        }
    }

    /// <summary>A point in the picture's pixels (y up) as a window point (y down).</summary>
    private Vector2 ToWindow(Vector2 p) => new(_view.X + p.X, _view.Y + _view.Height - p.Y);

    private void DrawQuad(in UiDrawItem item)
    {
        var texture = Rlgl.GetTextureIdDefault();
        if (item.Sprite is { } sprite && _textures.Get(sprite) is { } tex)
        {
            texture = tex.Id;
        }

        var c = RaylibColor.ToRaylib(item.Color);
        var uv = item.Uv;
        Rlgl.SetTexture(texture);
        if (item.RadialFill)
        {
            Span<Vector2> fan = stackalloc Vector2[UiGeometry.MaxRadialPoints];
            var n = UiGeometry.RadialFillPolygon(item.FillOrigin, item.FillAmount, item.FillClockwise, fan);
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            for (var k = 1; k + 1 < n; k++)
            {
                FanVertex(in item, uv, fan[0]);
                FanVertex(in item, uv, fan[k]);
                FanVertex(in item, uv, fan[k + 1]);
            }

            Rlgl.End();
        }
        else
        {
            Span<Vector2> corners = stackalloc Vector2[4];
            item.GetCorners(corners);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Vertex(corners[0], uv.X, uv.Y);
            Vertex(corners[1], uv.XMax, uv.Y);
            Vertex(corners[2], uv.XMax, uv.YMax);
            Vertex(corners[3], uv.X, uv.YMax);
            Rlgl.End();
        }

        Rlgl.SetTexture(0);
    }

    private void FanVertex(in UiDrawItem item, UiRect uv, Vector2 unit) =>
        Vertex(item.PointAt(unit), uv.X + (unit.X * uv.Width), uv.Y + (unit.Y * uv.Height));

    /// <summary>One vertex; texture v counts from the bottom in the draw list and from the top in GL's copy of a picture.</summary>
    private void Vertex(Vector2 picturePoint, float u, float v)
    {
        var w = ToWindow(picturePoint);
        Rlgl.TexCoord2f(u, 1f - v);
        Rlgl.Vertex2f(w.X, w.Y);
    }

    private void DrawText(UiDrawList list, in UiDrawItem item)
    {
        var runs = list.RunsOf(in item);
        if (runs.Length == 0)
        {
            return;
        }

        // Pass 1: break the runs into lines at '\n' and measure each line.
        _lines.Clear();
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
        for (var i = 0; i < _lines.Count; i++)
        {
            if (_lines[i].Height <= 0f)
            {
                var fix = _lines[i];
                fix.Height = MathF.Max(item.FontSize, 1f);
                _lines[i] = fix;
            }
        }

        var spacing = MathF.Max(item.LineSpacing, 0f);
        var total = 0f;
        for (var i = 0; i < _lines.Count; i++)
        {
            total += _lines[i].Height * (i + 1 < _lines.Count ? spacing : 1f);
        }

        // Pass 2: place each line in the rectangle (y up, from its bottom-left) and draw its pieces.
        var a = (int)item.Alignment;
        var hAlign = a % 3;
        var vAlign = a / 3;
        var size2 = item.Size;
        var top = vAlign switch { 0 => size2.Y, 1 => (size2.Y + total) * 0.5f, _ => total };
        var pivot = item.Pivot * size2;
        var anchor = ToWindow(item.Position);
        var color = RaylibColor.ToRaylib(item.Color);
        for (var li = 0; li < _lines.Count; li++)
        {
            var lb = _lines[li];
            var x = hAlign switch { 0 => 0f, 1 => (size2.X - lb.Width) * 0.5f, _ => size2.X - lb.Width };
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
                var pieceTop = top - (lb.Height - size);

                // Offset of the piece's top-left from the pivot, y down, for raylib's turn about the pivot.
                var offset = new Vector2(x - pivot.X, -(pieceTop - pivot.Y));
                x += DrawPiece(font, piece, anchor, -offset, -item.Rotation, size, color);
            }

            top -= lb.Height * spacing;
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

    internal static float Spacing(float size) => size * 0.01f;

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

    private struct LineBox(int startRun, int startChar, float width, float height)
    {
        public int StartRun { get; set; } = startRun;

        public int StartChar { get; set; } = startChar;

        public int EndRun { get; set; }

        public int EndChar { get; set; }

        public float Width { get; set; } = width;

        public float Height { get; set; } = height;
    }
}
