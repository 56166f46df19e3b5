using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A mesh that changes shape by named blend-shape weights from 0 to 100 (a glue coat that grows
/// around a block, an oil puddle that spreads). Each blend shape adds, at weight 100, a change of
/// size and a shift of the centre to the <see cref="baseSize"/> and <see cref="baseOffset"/>, in
/// the object's own units, in proportion to its weight:
/// size = baseSize + Σ (weight / 100) · sizeDelta, centre = baseOffset + Σ (weight / 100) · offsetDelta.
/// A shape whose size is zero along any axis (all weights at 0 with a flat base) is not drawn.
/// Weights are clamped to 0..100. Main thread only.
/// </summary>
public sealed class BlendShapeRenderer : Renderer
{
    public Mesh mesh = Mesh.Box;

    /// <summary>Size of the mesh with every weight at 0.</summary>
    public Vector3 baseSize = Vector3.One;

    /// <summary>Centre of the mesh with every weight at 0, in the object's own coordinates.</summary>
    public Vector3 baseOffset;

    private List<BlendShape> _shapes = [];
    private List<float> _weights = [];

    public int BlendShapeCount => _shapes.Count;

    /// <summary>Size now, from the weights; never negative.</summary>
    public Vector3 CurrentSize
    {
        get
        {
            var s = baseSize;
            for (var i = 0; i < _shapes.Count; i++)
            {
                s += _shapes[i].SizeDelta * (_weights[i] * 0.01f);
            }

            return Vector3.Max(s, Vector3.Zero);
        }
    }

    /// <summary>Centre now, from the weights.</summary>
    public Vector3 CurrentOffset
    {
        get
        {
            var o = baseOffset;
            for (var i = 0; i < _shapes.Count; i++)
            {
                o += _shapes[i].OffsetDelta * (_weights[i] * 0.01f);
            }

            return o;
        }
    }

    /// <summary>True while the shape has no extent along some axis, so nothing shows.</summary>
    public bool IsCollapsed
    {
        get
        {
            var s = CurrentSize;
            return s.X <= 1e-5f || s.Y <= 1e-5f || s.Z <= 1e-5f;
        }
    }

    public override Bounds LocalBounds
    {
        get
        {
            var s = CurrentSize;
            var m = mesh.Size;
            return new Bounds(CurrentOffset, new Vector3(s.X * m.X, s.Y * m.Y, s.Z * m.Z));
        }
    }

    /// <summary>Adds a blend shape with weight 0 and returns its index.</summary>
    public int AddBlendShape(string name, Vector3 sizeDelta, Vector3 offsetDelta = default)
    {
        ArgumentNullException.ThrowIfNull(name);
        _shapes.Add(new BlendShape(name, sizeDelta, offsetDelta));
        _weights.Add(0f);
        return _shapes.Count - 1;
    }

    public string GetBlendShapeName(int index) => _shapes[CheckIndex(index)].Name;

    /// <summary>Index of the shape with this name, or −1.</summary>
    public int GetBlendShapeIndex(string name)
    {
        for (var i = 0; i < _shapes.Count; i++)
        {
            if (_shapes[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    public float GetBlendShapeWeight(int index) => _weights[CheckIndex(index)];

    public void SetBlendShapeWeight(int index, float weight)
    {
        CheckIndex(index);
        _weights[index] = float.IsNaN(weight) ? 0f : Math.Clamp(weight, 0f, 100f);
    }

    protected internal override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        _shapes = [.. _shapes];
        _weights = [.. _weights];
    }

    private int CheckIndex(int index)
    {
        if ((uint)index >= (uint)_shapes.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"\"{Name}\" has {_shapes.Count} blend shapes.");
        }

        return index;
    }

    private readonly record struct BlendShape(string Name, Vector3 SizeDelta, Vector3 OffsetDelta);
}
