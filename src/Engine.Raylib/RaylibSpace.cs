using System.Numerics;

namespace Engine.Raylib;

/// <summary>
/// The one place where the engine's coordinates meet raylib's. The engine is left-handed (x right,
/// y up, a camera looks along +z); raylib and OpenGL are right-handed (a camera looks along −z).
/// Mirroring z maps one onto the other: a point (x, y, z) is (x, y, −z) in raylib, a rotation
/// quaternion (x, y, z, w) is (−x, −y, z, w), and a placement matrix M becomes Z·M·Z with
/// Z = diag(1, 1, −1). The unit primitives are symmetric in z, so a mesh drawn with Z·M·Z is the
/// engine's mesh placed by M; the two mirrorings cancel, so triangle winding and normals stay right.
/// raylib's matrices are column-vector ones, System.Numerics' row-vector ones: raylib wants the
/// transpose of what System.Numerics computes.
/// </summary>
public static class RaylibSpace
{
    public static Vector3 ToRaylib(Vector3 p) => new(p.X, p.Y, -p.Z);

    public static Quaternion ToRaylib(Quaternion q) => new(-q.X, -q.Y, q.Z, q.W);

    /// <summary>An engine placement matrix (row-vector, left-handed) as the matrix raylib's DrawMesh expects.</summary>
    public static Matrix4x4 ToRaylibModel(in Matrix4x4 engine) => Matrix4x4.Transpose(ToRaylibColumns(engine));

    /// <summary>
    /// An engine placement matrix as raylib's column-vector matrix stored column by column (each
    /// row of the result is a column), the layout a shader reads a matrix attribute in.
    /// </summary>
    public static Matrix4x4 ToRaylibColumns(in Matrix4x4 engine)
    {
        var m = engine;
        m.M13 = -m.M13;
        m.M23 = -m.M23;
        m.M43 = -m.M43;
        m.M31 = -m.M31;
        m.M32 = -m.M32;
        m.M34 = -m.M34;
        return m;
    }
}
