using Engine.Rendering;
using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// One thing to draw over the 3D view, in window pixels with the origin at the bottom-left corner
/// and y up (a top-left backend flips y and negates the rotation).
/// <para>
/// Geometry: a <see cref="Size"/> rectangle whose point at the fraction <see cref="Pivot"/> of it
/// (0,0 its bottom-left corner; may lie outside 0..1 for a partly filled image) sits at
/// <see cref="Position"/>, turned counter-clockwise by <see cref="Rotation"/> degrees about that
/// point. <see cref="PointAt"/> and <see cref="GetCorners"/> do that mapping.
/// </para>
/// <para>
/// <see cref="Color"/> is straight (not premultiplied) and already carries tints and the canvas
/// groups' alpha. A quad draws <see cref="Sprite"/> (by its name) over <see cref="Uv"/> (texture
/// fraction, v = 0 at the bottom), or solid colour when the sprite is null; horizontal and vertical
/// fills arrive already cut to the visible part. With <see cref="RadialFill"/> only the wedge about
/// the rectangle's centre that sweeps <see cref="FillAmount"/> of a turn from the edge
/// <see cref="FillOrigin"/> is drawn (<see cref="UiGeometry.RadialFillPolygon"/> gives its outline
/// in the unit square; map it with <see cref="PointAt"/>).
/// Text draws the runs <see cref="RunStart"/>..+<see cref="RunCount"/> of the list, sizes in pixels,
/// aligned by <see cref="Alignment"/> in the rectangle, breaking lines at '\n' only.
/// </para>
/// </summary>
public struct UiDrawItem
{
    public UiDrawKind Kind { get; set; }

    /// <summary>The graphic this item came from.</summary>
    public Graphic Source { get; set; }

    /// <summary>Sorting order of the canvas the item belongs to.</summary>
    public int SortingOrder { get; set; }

    public Vector2 Position { get; set; }

    public Vector2 Size { get; set; }

    public Vector2 Pivot { get; set; }

    /// <summary>Degrees, counter-clockwise with y up.</summary>
    public float Rotation { get; set; }

    public Color Color { get; set; }

    public Sprite? Sprite { get; set; }

    public UiRect Uv { get; set; }

    public bool Greyscale { get; set; }

    public bool RadialFill { get; set; }

    /// <summary>Radial origin: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get; set; }

    public float FillAmount { get; set; }

    public bool FillClockwise { get; set; }

    public int RunStart { get; set; }

    public int RunCount { get; set; }

    /// <summary>The label's base font size in pixels (runs carry their own sizes).</summary>
    public float FontSize { get; set; }

    /// <summary>Font asset name; null for the backend's default font.</summary>
    public string? Font { get; set; }

    public TextAnchor Alignment { get; set; }

    /// <summary>Distance between lines as a multiple of the line height.</summary>
    public float LineSpacing { get; set; }

    /// <summary>Window pixel of a point given as a fraction of the rectangle (0,0 bottom-left, 1,1 top-right).</summary>
    public readonly Vector2 PointAt(Vector2 unit)
    {
        var local = (unit - Pivot) * Size;
        var rad = Rotation * MathUtil.Deg2Rad;
        var (sin, cos) = MathF.SinCos(rad);
        return Position + new Vector2((local.X * cos) - (local.Y * sin), (local.X * sin) + (local.Y * cos));
    }

    /// <summary>Bottom-left, bottom-right, top-right, top-left in window pixels.</summary>
    public readonly void GetCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners need a span of at least four.", nameof(corners));
        }

        corners[0] = PointAt(Vector2.Zero);
        corners[1] = PointAt(Vector2.UnitX);
        corners[2] = PointAt(Vector2.One);
        corners[3] = PointAt(Vector2.UnitY);
    }
}
