using System.Numerics;
using Engine.Rendering;
using Rl = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Engine.Raylib;

/// <summary>
/// One GPU mesh per primitive shape, each fitting the unit box around its origin (raylib builds
/// cylinders and cones standing on y = 0; <see cref="GetCentring"/> moves them down by half).
/// Every renderer draws through these shared meshes, so they are unloaded here once, never per
/// renderer. Needs an open window; main thread only.
/// </summary>
internal sealed unsafe class PrimitiveMeshes : IDisposable
{
    private const float RoundedBoxRadius = 0.07f;

    /// <summary>Steps over each face's half of an edge's quarter circle: the edge is a few pixels wide on screen.</summary>
    private const int RoundedBoxArcSteps = 2;

    private static readonly int Shapes = Enum.GetValues<PrimitiveType>().Length;

    /// <summary>Each shape at full detail, then each again with fewer triangles for when it is small on screen.</summary>
    private readonly RlMesh[] _meshes = new RlMesh[2 * Shapes];
    private bool _disposed;

    public PrimitiveMeshes()
    {
        Set(PrimitiveType.Box, Rl.GenMeshCube(1f, 1f, 1f), null);
        Set(PrimitiveType.Plane, Rl.GenMeshPlane(1f, 1f, 1, 1), null);
        Set(PrimitiveType.Cylinder, Rl.GenMeshCylinder(0.5f, 1f, 32), Rl.GenMeshCylinder(0.5f, 1f, 12));
        Set(PrimitiveType.Cone, Rl.GenMeshCone(0.5f, 1f, 32), Rl.GenMeshCone(0.5f, 1f, 12));
        Set(PrimitiveType.Sphere, Rl.GenMeshSphere(0.5f, 20, 32), Rl.GenMeshSphere(0.5f, 8, 12));
        Set(PrimitiveType.RoundedBox, BuildRoundedBox(RoundedBoxRadius, RoundedBoxArcSteps), null);
    }

    /// <summary>Number of (shape, detail) pairs; see <see cref="Slot"/>.</summary>
    public static int SlotCount => 2 * Shapes;

    /// <summary>The index of a shape at full or small-on-screen detail, for <see cref="Get(int)"/>.</summary>
    public static int Slot(PrimitiveType type, bool small) => (int)type + (small ? Shapes : 0);

    public ref readonly RlMesh Get(int slot) => ref _meshes[slot];

    public ref readonly RlMesh Get(PrimitiveType type) => ref _meshes[(int)type];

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
        for (var i = 0; i < _meshes.Length; i++)
        {
            // A shape without a small version shares its full one: unload that once.
            if (_meshes[i].VaoId != 0 && (i < Shapes || _meshes[i].VaoId != _meshes[i - Shapes].VaoId))
            {
                Rl.UnloadMesh(_meshes[i]);
            }
        }

        Array.Clear(_meshes);
    }

    private void Set(PrimitiveType type, RlMesh full, RlMesh? small)
    {
        _meshes[(int)type] = full;
        _meshes[(int)type + Shapes] = small ?? full;
    }

    /// <summary>
    /// A unit cube whose edges are rounded with radius <paramref name="r"/>: each face is a grid whose
    /// lines bunch up towards the edges, and each grid point is pushed onto the rounded surface
    /// (the inner box of half-size 0.5 − r, grown by r). Faces meet exactly, so there are no cracks.
    /// </summary>
    private static RlMesh BuildRoundedBox(float r, int arcSteps)
    {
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

        var vertexCount = faces.Length * n * n;
        var triangleCount = faces.Length * (n - 1) * (n - 1) * 2;
        var mesh = new RlMesh
        {
            VertexCount = vertexCount,
            TriangleCount = triangleCount,
            Vertices = (float*)Rl.MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
            Normals = (float*)Rl.MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
            TexCoords = (float*)Rl.MemAlloc((uint)(vertexCount * 2 * sizeof(float))),
            Indices = (ushort*)Rl.MemAlloc((uint)(triangleCount * 3 * sizeof(ushort))),
        };

        var inner = 0.5f - r;
        var vi = 0;
        var ii = 0;
        foreach (var (normal, u, v) in faces)
        {
            var baseIndex = vi;
            for (var j = 0; j < n; j++)
            {
                for (var i = 0; i < n; i++)
                {
                    var p = (normal * 0.5f) + (u * axis[i]) + (v * axis[j]);
                    var c = Vector3.Clamp(p, new Vector3(-inner), new Vector3(inner));
                    var d = p - c;
                    var len = d.Length();
                    var nrm = len > 1e-6f ? d / len : normal;
                    var q = c + (nrm * r);
                    mesh.Vertices[(vi * 3) + 0] = q.X;
                    mesh.Vertices[(vi * 3) + 1] = q.Y;
                    mesh.Vertices[(vi * 3) + 2] = q.Z;
                    mesh.Normals[(vi * 3) + 0] = nrm.X;
                    mesh.Normals[(vi * 3) + 1] = nrm.Y;
                    mesh.Normals[(vi * 3) + 2] = nrm.Z;
                    mesh.TexCoords[(vi * 2) + 0] = axis[i] + 0.5f;
                    mesh.TexCoords[(vi * 2) + 1] = 0.5f - axis[j];
                    vi++;
                }
            }

            for (var j = 0; j < n - 1; j++)
            {
                for (var i = 0; i < n - 1; i++)
                {
                    var a = (ushort)(baseIndex + (j * n) + i);
                    var b = (ushort)(a + 1);
                    var c = (ushort)(a + n);
                    var d = (ushort)(c + 1);

                    // u × v = normal, so (a, b, d) runs counter-clockwise seen from outside.
                    mesh.Indices[ii++] = a;
                    mesh.Indices[ii++] = b;
                    mesh.Indices[ii++] = d;
                    mesh.Indices[ii++] = a;
                    mesh.Indices[ii++] = d;
                    mesh.Indices[ii++] = c;
                }
            }
        }

        Rl.UploadMesh(ref mesh, false);
        return mesh;
    }
}
