using System.Numerics;
using Engine.Rendering;
using Rl = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Engine.Raylib;

/// <summary>
/// One GPU mesh per primitive shape, each fitting the unit box around its origin (cylinders and
/// cones stand on y = 0, as raylib builds them; <see cref="GetCentring"/> moves them down by half),
/// and each again with fewer triangles for when it covers only a few pixels. The round shapes are
/// built here rather than taken from raylib, which stacks rings up a cylinder's or cone's side that
/// change neither its outline nor its light; every mesh is indexed (see <see cref="MeshBuilder"/>).
/// Every renderer draws through these shared meshes, so they are unloaded here once, never per
/// renderer. Needs an open window; main thread only.
/// </summary>
internal sealed unsafe class PrimitiveMeshes : IDisposable
{
    private const float RoundedBoxRadius = 0.07f;

    /// <summary>Steps over each face's half of an edge's quarter circle: the edge is a few pixels wide on screen.</summary>
    private const int RoundedBoxArcSteps = 2;

    /// <summary>Below this radius on screen, in pixels, a mesh is drawn with its coarser version.</summary>
    private const float SmallRadiusPixels = 16f;

    /// <summary>
    /// A rounded box under this radius on screen has edges under 3 px wide: one arc step per face
    /// half draws them as well as two (the board's blocks in a window of the default size).
    /// </summary>
    private const float SmallRoundedBoxRadiusPixels = 37f;

    private static readonly int Shapes = Enum.GetValues<PrimitiveType>().Length;

    /// <summary>Each shape at full detail, then each again with fewer triangles for when it is small on screen.</summary>
    private readonly RlMesh[] _meshes = new RlMesh[2 * Shapes];
    private bool _disposed;

    /// <summary>Number of (shape, detail) pairs; see <see cref="Slot"/>.</summary>
    public static int SlotCount => 2 * Shapes;

    /// <summary>The index of a shape at full or small-on-screen detail, for <see cref="Get(int)"/>.</summary>
    public static int Slot(PrimitiveType type, bool small) => (int)type + (small ? Shapes : 0);

    /// <summary>The slot for a shape whose bounds cover <paramref name="radiusPixels"/> on screen.</summary>
    public static int SlotFor(PrimitiveType type, float radiusPixels) =>
        Slot(type, radiusPixels < (type == PrimitiveType.RoundedBox ? SmallRoundedBoxRadiusPixels : SmallRadiusPixels));

    /// <summary>The mesh of a slot, made the first time it is asked for (a scene uses a few of them).</summary>
    public ref readonly RlMesh Get(int slot)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_meshes[slot].VaoId == 0)
        {
            _meshes[slot] = Build((PrimitiveType)(slot % Shapes), small: slot >= Shapes);
        }

        return ref _meshes[slot];
    }

    /// <summary>The shift (in unit-mesh coordinates) that puts the primitive's centre on its origin.</summary>
    public static Vector3 GetCentring(PrimitiveType type) =>
        type is PrimitiveType.Cylinder or PrimitiveType.Cone ? new Vector3(0f, -0.5f, 0f) : Vector3.Zero;

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var mesh in _meshes)
        {
            if (mesh.VaoId != 0)
            {
                Rl.UnloadMesh(mesh);
            }
        }

        Array.Clear(_meshes);
    }

    private static RlMesh Build(PrimitiveType type, bool small) => type switch
    {
        PrimitiveType.Box => Rl.GenMeshCube(1f, 1f, 1f),
        PrimitiveType.Plane => Rl.GenMeshPlane(1f, 1f, 1, 1),
        PrimitiveType.Cylinder => BuildCylinder(small ? 12 : 32).Upload(),
        PrimitiveType.Cone => BuildCone(small ? 12 : 32).Upload(),
        PrimitiveType.Sphere => MeshBuilder.Welded(small ? Rl.GenMeshSphere(0.5f, 8, 12) : Rl.GenMeshSphere(0.5f, 20, 32)),
        _ => BuildRoundedBox(small ? 1 : RoundedBoxArcSteps).Upload(),
    };

    /// <summary>
    /// A cylinder of radius 0.5 from y = 0 to 1 around <paramref name="slices"/> sides: one quad up
    /// each side (its light does not change along it) and each cap as one polygon.
    /// </summary>
    internal static MeshBuilder BuildCylinder(int slices)
    {
        var b = new MeshBuilder();
        var side = b.VertexCount;
        for (var k = 0; k <= slices; k++)
        {
            var (x, z) = Around(k, slices);
            var n = new Vector3(x, 0f, z);
            b.Vertex(new Vector3(x * 0.5f, 0f, z * 0.5f), n, new Vector2(k / (float)slices, 1f));
            b.Vertex(new Vector3(x * 0.5f, 1f, z * 0.5f), n, new Vector2(k / (float)slices, 0f));
        }

        for (var k = 0; k < slices; k++)
        {
            var bottom = side + (2 * k);
            b.Triangle(bottom, bottom + 2, bottom + 1);
            b.Triangle(bottom + 2, bottom + 3, bottom + 1);
        }

        Cap(b, slices, 1f, Vector3.UnitY);
        Cap(b, slices, 0f, -Vector3.UnitY);
        return b;
    }

    /// <summary>
    /// A cone of base radius 0.5 from y = 0 to its point at 1, lit as raylib's own: the side's
    /// normals lean out until just below the point, whose normal is straight up (so the tip shades
    /// towards the light from above over the last eighth of the height).
    /// </summary>
    internal static MeshBuilder BuildCone(int slices)
    {
        const float tipFrom = 7f / 8f;
        var b = new MeshBuilder();
        var side = b.VertexCount;
        for (var k = 0; k <= slices; k++)
        {
            var (x, z) = Around(k, slices);
            var n = Vector3.Normalize(new Vector3(x, 0.5f, z));
            b.Vertex(new Vector3(x * 0.5f, 0f, z * 0.5f), n, new Vector2(k / (float)slices, 1f));
            b.Vertex(new Vector3(x * 0.5f * (1f - tipFrom), tipFrom, z * 0.5f * (1f - tipFrom)), n, new Vector2(k / (float)slices, 1f - tipFrom));
        }

        var tip = b.Vertex(Vector3.UnitY, Vector3.UnitY, new Vector2(0.5f, 0f));
        for (var k = 0; k < slices; k++)
        {
            var bottom = side + (2 * k);
            b.Triangle(bottom, bottom + 2, bottom + 1);
            b.Triangle(bottom + 2, bottom + 3, bottom + 1);
            b.Triangle(bottom + 1, bottom + 3, tip);
        }

        Cap(b, slices, 0f, -Vector3.UnitY);
        return b;
    }

    /// <summary>The direction (x, z) of side <paramref name="k"/> of <paramref name="slices"/>, where raylib puts its ring points.</summary>
    private static (float X, float Z) Around(int k, int slices)
    {
        var (sin, cos) = MathF.SinCos(k % slices * 2f * MathF.PI / slices);
        return (sin, cos);
    }

    /// <summary>A flat polygon of radius 0.5 at height <paramref name="y"/> facing <paramref name="normal"/> (±y).</summary>
    private static void Cap(MeshBuilder b, int slices, float y, Vector3 normal)
    {
        var first = b.VertexCount;
        for (var k = 0; k < slices; k++)
        {
            var (x, z) = Around(k, slices);
            b.Vertex(new Vector3(x * 0.5f, y, z * 0.5f), normal, new Vector2(0.5f + (x * 0.5f), 0.5f + (z * 0.5f)));
        }

        // Ring order turns counter-clockwise seen from above.
        for (var k = 1; k + 1 < slices; k++)
        {
            if (normal.Y > 0f)
            {
                b.Triangle(first, first + k, first + k + 1);
            }
            else
            {
                b.Triangle(first, first + k + 1, first + k);
            }
        }
    }

    /// <summary>
    /// A unit cube whose edges are rounded with radius <see cref="RoundedBoxRadius"/>: each face is a grid whose
    /// lines bunch up towards the edges, and each grid point is pushed onto the rounded surface
    /// (the inner box of half-size 0.5 − r, grown by r). Faces meet exactly, so there are no cracks.
    /// </summary>
    internal static MeshBuilder BuildRoundedBox(int arcSteps)
    {
        const float r = RoundedBoxRadius;
        // Grid coordinates along one face axis: arc steps near each edge, one flat span between.
        var left = new List<float>();
        for (var k = 0; k <= arcSteps; k++)
        {
            var phi = k * MathF.PI * 0.5f / arcSteps;
            left.Add(-0.5f + r - (r * MathF.Cos(phi)));
        }

        var axis = new List<float>(left);
        for (var k = arcSteps; k >= 0; k--)
        {
            axis.Add(-left[k]);
        }

        var n = axis.Count;
        var faces = new (Vector3 Normal, Vector3 U, Vector3 V)[]
        {
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
            (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        };

        var inner = 0.5f - r;
        var b = new MeshBuilder();
        foreach (var (normal, u, v) in faces)
        {
            var baseIndex = b.VertexCount;
            for (var j = 0; j < n; j++)
            {
                for (var i = 0; i < n; i++)
                {
                    var p = (normal * 0.5f) + (u * axis[i]) + (v * axis[j]);
                    var c = Vector3.Clamp(p, new Vector3(-inner), new Vector3(inner));
                    var d = p - c;
                    var len = d.Length();
                    var nrm = len > 1e-6f ? d / len : normal;
                    b.Vertex(c + (nrm * r), nrm, new Vector2(axis[i] + 0.5f, 0.5f - axis[j]));
                }
            }

            for (var j = 0; j < n - 1; j++)
            {
                for (var i = 0; i < n - 1; i++)
                {
                    var a = baseIndex + (j * n) + i;
                    var c = a + n;

                    // u × v = normal, so (a, b, d) runs counter-clockwise seen from outside.
                    b.Triangle(a, a + 1, c + 1);
                    b.Triangle(a, c + 1, c);
                }
            }
        }

        return b;
    }
}
