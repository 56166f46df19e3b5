using System.Numerics;

namespace Engine.Rendering;

/// <summary>An axis-aligned box: a centre and a full size along each axis.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Size)
{
    public Vector3 Extents => Size * 0.5f;

    public Vector3 Min => Center - Extents;

    public Vector3 Max => Center + Extents;

    public bool Contains(Vector3 point)
    {
        var min = Min;
        var max = Max;
        return point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y && point.Z >= min.Z && point.Z <= max.Z;
    }

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    /// <summary>
    /// The world box around these local bounds placed by <paramref name="localToWorld"/> (a row-vector
    /// matrix as <see cref="Core.Transform.LocalToWorld"/> gives it): the box of the eight transformed corners.
    /// </summary>
    public Bounds Transformed(in Matrix4x4 localToWorld)
    {
        var m = localToWorld;
        var center = Vector3.Transform(Center, m);
        var e = Extents;
        var world = new Vector3(
            (MathF.Abs(m.M11) * e.X) + (MathF.Abs(m.M21) * e.Y) + (MathF.Abs(m.M31) * e.Z),
            (MathF.Abs(m.M12) * e.X) + (MathF.Abs(m.M22) * e.Y) + (MathF.Abs(m.M32) * e.Z),
            (MathF.Abs(m.M13) * e.X) + (MathF.Abs(m.M23) * e.Y) + (MathF.Abs(m.M33) * e.Z));
        return new Bounds(center, world * 2f);
    }
}
