using System.Numerics;

namespace Engine.Rendering.Particles;

/// <summary>Where particles are born and which way they set off, in the system's local space.</summary>
public struct ParticleShape
{
    public ParticleShapeType type;

    /// <summary>Radius of the sphere or of the cone's base disc.</summary>
    public float radius;

    /// <summary>Half-angle of the cone in degrees, 0..90: how far from straight up a particle at the disc's rim leans.</summary>
    public float angle;

    /// <summary>Size of the box.</summary>
    public Vector3 boxSize;

    public static ParticleShape Sphere(float radius) => new() { type = ParticleShapeType.Sphere, radius = radius, boxSize = Vector3.One };

    public static ParticleShape Cone(float radius, float angle) =>
        new() { type = ParticleShapeType.Cone, radius = radius, angle = angle, boxSize = Vector3.One };

    public static ParticleShape Box(Vector3 size) => new() { type = ParticleShapeType.Box, boxSize = size, radius = 1f };
}
