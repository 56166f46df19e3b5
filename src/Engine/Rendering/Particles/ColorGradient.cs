using Engine.Core;

namespace Engine.Rendering.Particles;

/// <summary>
/// Colours along 0..1 (a particle's life), interpolated linearly between keys and held past the
/// first and last. Immutable, so systems and their copies may share one.
/// </summary>
public sealed class ColorGradient
{
    private readonly float[] _times;
    private readonly Color[] _colors;

    /// <summary>Keys as (time 0..1, colour) pairs; they are sorted by time.</summary>
    public ColorGradient(params ReadOnlySpan<(float Time, Color Color)> keys)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("A gradient needs at least one key.", nameof(keys));
        }

        var sorted = keys.ToArray();
        Array.Sort(sorted, static (a, b) => a.Time.CompareTo(b.Time));
        _times = new float[sorted.Length];
        _colors = new Color[sorted.Length];
        for (var i = 0; i < sorted.Length; i++)
        {
            _times[i] = Math.Clamp(sorted[i].Time, 0f, 1f);
            _colors[i] = sorted[i].Color;
        }
    }

    /// <summary>Full colour fading to transparent: a particle's start colour times this goes from itself to clear.</summary>
    public static ColorGradient FadeOut { get; } = new((0f, Color.White), (1f, Color.White.WithAlpha(0f)));

    public static ColorGradient Between(Color from, Color to) => new((0f, from), (1f, to));

    public int KeyCount => _times.Length;

    public Color Evaluate(float t)
    {
        if (t <= _times[0])
        {
            return _colors[0];
        }

        for (var i = 1; i < _times.Length; i++)
        {
            if (t <= _times[i])
            {
                var span = _times[i] - _times[i - 1];
                return span <= 0f ? _colors[i] : Color.Lerp(_colors[i - 1], _colors[i], (t - _times[i - 1]) / span);
            }
        }

        return _colors[^1];
    }
}
