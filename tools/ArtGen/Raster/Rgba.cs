namespace ArtGen.Raster;

/// <summary>A colour with straight (not premultiplied) alpha, each channel 0..1, in sRGB.</summary>
internal readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1f, 1f, 1f);
    public static readonly Rgba Black = new(0f, 0f, 0f);
    public static readonly Rgba Clear = new(1f, 1f, 1f, 0f);

    /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
    public static Rgba Hex(string hex)
    {
        var s = hex.AsSpan().TrimStart('#');
        if (s.Length is not (6 or 8))
        {
            throw new FormatException($"\"{hex}\" is not a colour in the form #RRGGBB or #RRGGBBAA.");
        }

        static float Channel(ReadOnlySpan<char> two) => Convert.ToInt32(two.ToString(), 16) / 255f;
        return new Rgba(Channel(s[..2]), Channel(s[2..4]), Channel(s[4..6]), s.Length == 8 ? Channel(s[6..8]) : 1f);
    }

    public static Rgba Lerp(Rgba a, Rgba b, float t) => new(
        a.R + ((b.R - a.R) * t),
        a.G + ((b.G - a.G) * t),
        a.B + ((b.B - a.B) * t),
        a.A + ((b.A - a.A) * t));

    /// <summary>Mixed towards white by <paramref name="t"/>.</summary>
    public Rgba Lighter(float t) => Lerp(this, White with { A = A }, t);

    /// <summary>Mixed towards black by <paramref name="t"/>.</summary>
    public Rgba Darker(float t) => Lerp(this, Black with { A = A }, t);

    /// <summary>A darker tone of the same hue that keeps its richness: each channel squared, then mixed towards black by <paramref name="t"/>.</summary>
    public Rgba Deeper(float t) => new Rgba(R * R, G * G, B * B, A).Darker(t);

    public Rgba WithAlpha(float a) => this with { A = a };
}
