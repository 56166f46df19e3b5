using System.Numerics;

namespace Engine.Rendering.Particles;

/// <summary>
/// Read-only view of a system's live particles as the backend draws them, in world space with the
/// size and colour of their age. Taken after a frame and read before the next; it allocates nothing.
/// </summary>
public readonly struct ParticleRenderView
{
    private readonly ParticleSystem? _system;
    private readonly Matrix4x4 _toWorld;

    internal ParticleRenderView(ParticleSystem system, Matrix4x4 toWorld)
    {
        _system = system;
        _toWorld = toWorld;
    }

    public int Count => _system?.ParticleCount ?? 0;

    public ParticleDrawItem this[int index]
    {
        get
        {
            var s = _system ?? throw new ArgumentOutOfRangeException(nameof(index));
            ref readonly var p = ref s.ParticleAt(index);
            var t = p.NormalizedAge;
            var size = p.startSize * (1f + ((s.endSizeScale - 1f) * t));
            var color = p.startColor;
            if (s.colorOverLifetime is { } g)
            {
                var k = g.Evaluate(t);
                color = new(color.R * k.R, color.G * k.G, color.B * k.B, color.A * k.A);
            }

            return new ParticleDrawItem(Vector3.Transform(p.position, _toWorld), size, color);
        }
    }
}
