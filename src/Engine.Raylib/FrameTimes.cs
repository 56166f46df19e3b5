namespace Engine.Raylib;

/// <summary>Frame-to-frame times of a window run, in milliseconds, kept in a fixed buffer (no allocation per frame).</summary>
public sealed class FrameTimes
{
    private readonly double[] _ms;

    public FrameTimes(int capacity) => _ms = new double[Math.Max(capacity, 1)];

    public int Count { get; private set; }

    public ReadOnlySpan<double> Milliseconds => _ms.AsSpan(0, Count);

    internal void Add(double ms)
    {
        if (Count < _ms.Length)
        {
            _ms[Count++] = ms;
        }
    }
}
