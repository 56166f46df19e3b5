using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Engine.Raylib;

/// <summary>
/// The lit meshes of one frame as instances: each one's placement, colour and surface, written
/// into one array and sent to the GPU in one upload, so that all meshes of one shape and picture
/// are drawn by a single instanced call instead of one call each (every call costs the software
/// renderer its state checks and set-up, whatever it draws). Per instance: the model matrix as
/// four columns, the colour, the surface (emission in rgb, smoothness in a, −1 for unlit) and the
/// normal matrix as three columns (worked out here once, not at every vertex),
/// at the attribute locations <see cref="LitShader"/> reads them from. GL 3.3 has no base
/// instance, so a call that starts further in points the attributes there. The buffer grows,
/// never shrinks; nothing is allocated per frame once it is large enough. Main thread only.
/// </summary>
internal sealed unsafe class InstanceBuffer : IDisposable
{
    public const uint ModelLocation = 7;
    public const uint ColorLocation = 11;
    public const uint SurfaceLocation = 12;
    public const uint NormalLocation = 13;

    private const int Floats = 36;
    private const int Stride = Floats * sizeof(float);

    private float[] _data = new float[Floats * 64];
    private uint _vbo;
    private int _gpuCapacity;

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    /// <summary>Adds one instance; <paramref name="columns"/> is a column-vector model matrix stored row by row (so each row is a column).</summary>
    public int Add(in Matrix4x4 columns, Vector4 color, Vector4 surface)
    {
        // Normals go through the inverse transpose of the model's linear part; in this layout
        // that is the transpose of the stored matrix's inverse. A flat (zero-scale) one keeps its own.
        var normal = Matrix4x4.Invert(columns, out var inverse) ? Matrix4x4.Transpose(inverse) : columns;
        if ((Count + 1) * Floats > _data.Length)
        {
            Array.Resize(ref _data, _data.Length * 2);
        }

        var o = Count * Floats;
        var m = MemoryMarshal.Cast<Matrix4x4, float>(MemoryMarshal.CreateReadOnlySpan(in columns, 1));
        m.CopyTo(_data.AsSpan(o, 16));
        _data[o + 16] = color.X;
        _data[o + 17] = color.Y;
        _data[o + 18] = color.Z;
        _data[o + 19] = color.W;
        _data[o + 20] = surface.X;
        _data[o + 21] = surface.Y;
        _data[o + 22] = surface.Z;
        _data[o + 23] = surface.W;
        Column(o + 24, normal.M11, normal.M12, normal.M13);
        Column(o + 28, normal.M21, normal.M22, normal.M23);
        Column(o + 32, normal.M31, normal.M32, normal.M33);
        return Count++;
    }

    /// <summary>Sends this frame's instances to the GPU; call once, after the last <see cref="Add"/> and before the first draw.</summary>
    public void Upload()
    {
        if (Count == 0)
        {
            return;
        }

        fixed (float* p = _data)
        {
            if (Count > _gpuCapacity)
            {
                if (_vbo != 0)
                {
                    Rlgl.UnloadVertexBuffer(_vbo);
                }

                _gpuCapacity = _data.Length / Floats;
                _vbo = Rlgl.LoadVertexBuffer(null, _gpuCapacity * Stride, true);
            }

            Rlgl.UpdateVertexBuffer(_vbo, p, Count * Stride, 0);
        }
    }

    /// <summary>Draws <paramref name="count"/> instances of <paramref name="mesh"/> from <paramref name="first"/> on, with the shader and texture already bound.</summary>
    public void Draw(in RlMesh mesh, int first, int count)
    {
        if (count <= 0 || mesh.VaoId == 0)
        {
            return;
        }

        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(_vbo);
        var at = first * Stride;
        for (uint i = 0; i < 4; i++)
        {
            Point(ModelLocation + i, at + (int)(i * 4 * sizeof(float)));
        }

        Point(ColorLocation, at + (16 * sizeof(float)));
        Point(SurfaceLocation, at + (20 * sizeof(float)));
        for (uint i = 0; i < 3; i++)
        {
            Point(NormalLocation + i, at + (int)((24 + (i * 4)) * sizeof(float)));
        }

        if (mesh.Indices != null)
        {
            Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        }
        else
        {
            Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, count);
        }

        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        if (_vbo != 0)
        {
            Rlgl.UnloadVertexBuffer(_vbo);
            _vbo = 0;
        }
    }

    private void Column(int o, float x, float y, float z)
    {
        _data[o] = x;
        _data[o + 1] = y;
        _data[o + 2] = z;
        _data[o + 3] = 0f;
    }

    private static void Point(uint location, int offset)
    {
        Rlgl.EnableVertexAttribute(location);
        Rlgl.SetVertexAttribute(location, 4, Rlgl.FLOAT, false, Stride, offset);
        Rlgl.SetVertexAttributeDivisor(location, 1);
    }
}
