using System.Numerics;
using Rl = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Engine.Raylib;

/// <summary>
/// An indexed triangle mesh put together on the CPU and uploaded once. A software renderer shades
/// every vertex it is handed and sets up every triangle, so each vertex here is shared by all the
/// triangles that meet at it, and a surface gets only the triangles its outline and its lighting
/// need. Triangles run counter-clockwise seen from their front. Main thread only; the upload
/// needs an open window.
/// </summary>
internal sealed unsafe class MeshBuilder
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<ushort> _indices = [];

    public int VertexCount => _positions.Count;

    public IReadOnlyList<Vector3> Positions => _positions;

    public IReadOnlyList<Vector3> Normals => _normals;

    /// <summary>Three vertex indices per triangle.</summary>
    public IReadOnlyList<ushort> Indices => _indices;

    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        if (_positions.Count > ushort.MaxValue)
        {
            throw new InvalidOperationException("A mesh holds at most 65536 vertices.");
        }

        _positions.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        return _positions.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        _indices.Add((ushort)a);
        _indices.Add((ushort)b);
        _indices.Add((ushort)c);
    }

    /// <summary>
    /// The same triangles as raylib's generated <paramref name="mesh"/> (which repeats each vertex
    /// for every triangle), with each distinct vertex kept once; <paramref name="mesh"/> is unloaded.
    /// </summary>
    public static RlMesh Welded(RlMesh mesh)
    {
        if (mesh.Indices != null)
        {
            return mesh;
        }

        var builder = new MeshBuilder();
        var seen = new Dictionary<(Vector3, Vector3, Vector2), int>();
        var corners = new int[3];
        for (var v = 0; v < mesh.VertexCount; v++)
        {
            var key = (
                new Vector3(mesh.Vertices[v * 3], mesh.Vertices[(v * 3) + 1], mesh.Vertices[(v * 3) + 2]),
                mesh.Normals == null ? Vector3.Zero : new Vector3(mesh.Normals[v * 3], mesh.Normals[(v * 3) + 1], mesh.Normals[(v * 3) + 2]),
                mesh.TexCoords == null ? Vector2.Zero : new Vector2(mesh.TexCoords[v * 2], mesh.TexCoords[(v * 2) + 1]));
            if (!seen.TryGetValue(key, out var index))
            {
                index = builder.Vertex(key.Item1, key.Item2, key.Item3);
                seen[key] = index;
            }

            corners[v % 3] = index;
            if (v % 3 == 2)
            {
                builder.Triangle(corners[0], corners[1], corners[2]);
            }
        }

        Rl.UnloadMesh(mesh);
        return builder.Upload();
    }

    public RlMesh Upload()
    {
        var vertexCount = _positions.Count;
        var mesh = new RlMesh
        {
            VertexCount = vertexCount,
            TriangleCount = _indices.Count / 3,
            Vertices = (float*)Rl.MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
            Normals = (float*)Rl.MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
            TexCoords = (float*)Rl.MemAlloc((uint)(vertexCount * 2 * sizeof(float))),
            Indices = (ushort*)Rl.MemAlloc((uint)(_indices.Count * sizeof(ushort))),
        };

        for (var i = 0; i < vertexCount; i++)
        {
            var p = _positions[i];
            var n = _normals[i];
            var t = _uvs[i];
            mesh.Vertices[i * 3] = p.X;
            mesh.Vertices[(i * 3) + 1] = p.Y;
            mesh.Vertices[(i * 3) + 2] = p.Z;
            mesh.Normals[i * 3] = n.X;
            mesh.Normals[(i * 3) + 1] = n.Y;
            mesh.Normals[(i * 3) + 2] = n.Z;
            mesh.TexCoords[i * 2] = t.X;
            mesh.TexCoords[(i * 2) + 1] = t.Y;
        }

        for (var i = 0; i < _indices.Count; i++)
        {
            mesh.Indices[i] = _indices[i];
        }

        Rl.UploadMesh(ref mesh, false);
        return mesh;
    }
}
