using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The screen-plane part of a UI transform: where local (0, 0) lands in window pixels and where the
/// local x and y axes point. Rotation about x or y and depth are dropped: an overlay is flat.
/// </summary>
internal readonly struct UiAffine
{
    public UiAffine(in Matrix4x4 m)
    {
        Origin = new Vector2(m.M41, m.M42);
        AxisX = new Vector2(m.M11, m.M12);
        AxisY = new Vector2(m.M21, m.M22);
    }

    public Vector2 Origin { get; }

    public Vector2 AxisX { get; }

    public Vector2 AxisY { get; }

    public float ScaleX => AxisX.Length();

    public float ScaleY => AxisY.Length();

    /// <summary>Counter-clockwise degrees of the local x axis against the screen's x axis.</summary>
    public float RotationDegrees => MathF.Atan2(AxisX.Y, AxisX.X) * (180f / MathF.PI);

    public Vector2 Apply(Vector2 local) => Origin + (local.X * AxisX) + (local.Y * AxisY);

    /// <summary>The local point that lands on <paramref name="screen"/>; false when the transform is collapsed (scale 0).</summary>
    public bool TryInvert(Vector2 screen, out Vector2 local)
    {
        var det = (AxisX.X * AxisY.Y) - (AxisX.Y * AxisY.X);
        if (MathF.Abs(det) < 1e-12f)
        {
            local = default;
            return false;
        }

        var d = screen - Origin;
        local = new Vector2(((d.X * AxisY.Y) - (d.Y * AxisY.X)) / det, ((AxisX.X * d.Y) - (AxisX.Y * d.X)) / det);
        return true;
    }
}
