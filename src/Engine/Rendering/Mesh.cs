using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Geometry to draw: one of the unit primitives stretched to <see cref="Size"/> about its centre.
/// Immutable, so any number of renderers may share one; the backend keeps one GPU copy per
/// primitive and draws the stretch with the model matrix.
/// </summary>
public sealed class Mesh
{
    public static readonly Mesh Box = new("Box", PrimitiveType.Box, Vector3.One);
    public static readonly Mesh RoundedBox = new("RoundedBox", PrimitiveType.RoundedBox, Vector3.One);
    public static readonly Mesh Plane = new("Plane", PrimitiveType.Plane, new Vector3(1f, 0f, 1f));
    public static readonly Mesh Cylinder = new("Cylinder", PrimitiveType.Cylinder, Vector3.One);
    public static readonly Mesh Cone = new("Cone", PrimitiveType.Cone, Vector3.One);
    public static readonly Mesh Sphere = new("Sphere", PrimitiveType.Sphere, Vector3.One);

    public Mesh(string name, PrimitiveType primitive, Vector3 size)
    {
        if (size.X < 0f || size.Y < 0f || size.Z < 0f || !float.IsFinite(size.X + size.Y + size.Z))
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, "A mesh size must be finite and not negative.");
        }

        Name = name;
        Primitive = primitive;
        Size = primitive == PrimitiveType.Plane ? size with { Y = 0f } : size;
    }

    public string Name { get; }

    public PrimitiveType Primitive { get; }

    /// <summary>Extent along each local axis (a plane has no thickness).</summary>
    public Vector3 Size { get; }

    /// <summary>The box around the mesh in its own coordinates; always centred on the origin.</summary>
    public Bounds LocalBounds => new(Vector3.Zero, Size);

    public override string ToString() => Name;
}
