namespace Engine.Rendering;

/// <summary>The shapes a <see cref="Mesh"/> can have. Every one fits a unit box centred on its origin.</summary>
public enum PrimitiveType
{
    /// <summary>A cube with edges of length 1.</summary>
    Box = 0,

    /// <summary>A square of side 1 in the x–z plane, seen from above (+y).</summary>
    Plane = 1,

    /// <summary>A cylinder of diameter 1 and height 1 standing along y.</summary>
    Cylinder = 2,

    /// <summary>A cone of base diameter 1 and height 1, base at y = −0.5, tip at y = +0.5.</summary>
    Cone = 3,

    /// <summary>A sphere of diameter 1.</summary>
    Sphere = 4,

    /// <summary>A cube with edges of length 1 whose edges and corners are slightly rounded.</summary>
    RoundedBox = 5,
}
