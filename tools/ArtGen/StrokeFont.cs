using System.Numerics;
using ArtGen.Raster;

namespace ArtGen;

/// <summary>
/// The set's lettering: bold rounded strokes for the digits and the letters of the game's name,
/// drawn along centre lines in a box one unit high (y down), so numbers on blocks and the name on
/// the house ads come out of our own code at any size.
/// </summary>
internal static class StrokeFont
{
    /// <summary>Space between two glyphs, in heights.</summary>
    private const float Tracking = 0.12f;

    /// <summary>The width of <paramref name="text"/> at cap height <paramref name="height"/> with strokes <paramref name="weight"/> wide.</summary>
    public static float Measure(string text, float height, float weight)
    {
        var width = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            width += (Advance(text[i]) * height) + weight + (i > 0 ? Tracking * height : 0f);
        }

        return width;
    }

    /// <summary><paramref name="text"/> centred on <paramref name="centre"/>, caps <paramref name="height"/> tall.</summary>
    public static Shape Text(string text, Vector2 centre, float height, float weight)
    {
        ArgumentException.ThrowIfNullOrEmpty(text);
        var width = Measure(text, height, weight);
        var x = centre.X - (width * 0.5f) + (weight * 0.5f);
        var top = centre.Y - (height * 0.5f);
        Shape? all = null;
        foreach (var ch in text)
        {
            var glyph = Glyph(ch, new Vector2(x, top), height, weight);
            all = all is null ? glyph : all | glyph;
            x += (Advance(ch) * height) + weight + (Tracking * height);
        }

        return all!;
    }

    /// <summary>Centre-line width of a glyph, in heights.</summary>
    private static float Advance(char ch) => ch switch
    {
        '1' => 0.25f,
        '4' => 0.52f,
        'C' => 0.85f,
        'A' => 0.76f,
        'I' => 0f,
        'R' => 0.56f,
        'N' => 0.62f,
        'X' => 0.64f,
        _ when char.IsAsciiDigit(ch) => 0.5f,
        _ => throw new ArgumentException($"The lettering has no glyph for '{ch}'.", nameof(ch)),
    };

    private static Shape Glyph(char ch, Vector2 origin, float s, float w)
    {
        Vector2 P(float x, float y) => origin + (new Vector2(x, y) * s);
        Shape L(float x0, float y0, float x1, float y1) => Shapes.Line(P(x0, y0), P(x1, y1), w);
        Shape A(float cx, float cy, float r, float from, float to) => Shapes.Arc(P(cx, cy), r * s, from, to, w);
        Shape O(float cx, float cy, float r) => Shapes.Circle(P(cx, cy), r * s).Outline(w);

        return ch switch
        {
            '0' => Shapes.Rect(P(0f, 0f).X, P(0f, 0f).Y, P(0.5f, 1f).X, P(0.5f, 1f).Y, 0.25f * s).Outline(w),
            '1' => L(0.25f, 0f, 0.25f, 1f) | L(0.25f, 0f, 0f, 0.2f),
            '2' => A(0.25f, 0.26f, 0.25f, 185f, 390f) | L(0.4665f, 0.385f, 0f, 1f) | L(0f, 1f, 0.5f, 1f),
            '3' => A(0.25f, 0.25f, 0.24f, 195f, 450f) | A(0.25f, 0.745f, 0.255f, 270f, 520f),
            '4' => L(0.36f, 0f, 0f, 0.68f) | L(0f, 0.68f, 0.52f, 0.68f) | L(0.36f, 0f, 0.36f, 1f),
            '5' => L(0.47f, 0f, 0.07f, 0f) | L(0.07f, 0f, 0.069f, 0.49f) | A(0.23f, 0.72f, 0.28f, 235f, 505f),
            '6' => O(0.25f, 0.73f, 0.25f) | L(0.42f, 0f, 0.02f, 0.64f),
            '7' => L(0f, 0f, 0.5f, 0f) | L(0.5f, 0f, 0.14f, 1f),
            '8' => O(0.25f, 0.25f, 0.22f) | O(0.25f, 0.735f, 0.26f),
            '9' => O(0.25f, 0.27f, 0.25f) | L(0.08f, 1f, 0.48f, 0.36f),
            'C' => A(0.5f, 0.5f, 0.5f, 45f, 315f),
            'A' => L(0f, 1f, 0.38f, 0f) | L(0.38f, 0f, 0.76f, 1f) | L(0.15f, 0.64f, 0.61f, 0.64f),
            'I' => L(0f, 0f, 0f, 1f),
            'R' => L(0f, 1f, 0f, 0f) | L(0f, 0f, 0.28f, 0f) | A(0.28f, 0.25f, 0.25f, 270f, 450f) | L(0.28f, 0.5f, 0f, 0.5f) | L(0.26f, 0.5f, 0.56f, 1f),
            'N' => L(0f, 1f, 0f, 0f) | L(0f, 0f, 0.62f, 1f) | L(0.62f, 1f, 0.62f, 0f),
            'X' => L(0f, 0f, 0.64f, 1f) | L(0.64f, 0f, 0f, 1f),
            _ => throw new ArgumentException($"The lettering has no glyph for '{ch}'.", nameof(ch)),
        };
    }
}
