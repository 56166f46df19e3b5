using System.Numerics;
using Engine.Core;

namespace Engine.Rendering.Particles;

/// <summary>One live particle, in its system's simulation space (see <see cref="ParticleSystem.simulationSpace"/>).</summary>
public struct Particle
{
    internal Vector3 position;
    internal Vector3 velocity;
    internal float age;
    internal float lifetime;
    internal float startSize;
    internal Color startColor;

    public readonly Vector3 Position => position;

    public readonly Vector3 Velocity => velocity;

    /// <summary>Seconds since the particle was born.</summary>
    public readonly float Age => age;

    public readonly float Lifetime => lifetime;

    public readonly float StartSize => startSize;

    public readonly Color StartColor => startColor;

    /// <summary>Age over lifetime, 0..1.</summary>
    public readonly float NormalizedAge => lifetime > 0f ? Math.Clamp(age / lifetime, 0f, 1f) : 1f;
}
