using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Cairnix;

/// <summary>
/// A bracket drawn round one block, "[ ]", to show that it is selected or picked: two bars just
/// outside the block's left and right faces with short arms turned in at the top and bottom. All of
/// it stays outside the block's width, so it never covers the number on the block (nor on the
/// blocks above and below in a straight column). It follows the block's place and tilt after every
/// move of the frame (LateUpdate) and hides when there is no block to show. Main thread only.
/// </summary>
public sealed class SelectionOutline : Component
{
    /// <summary>The bracket's colour; drawn unlit, so it reads the same under any light.</summary>
    public Color color = new(1f, 0.78f, 0.1f);

    /// <summary>Thickness of the bars, in block widths.</summary>
    public float thickness = 0.1f;

    /// <summary>Gap between the block and the bars, in block widths.</summary>
    public float gap = 0.08f;

    private Item? _target;
    private GameObject? _shape;

    /// <summary>The block shown, or null.</summary>
    public Item? Target => _target is { IsDestroyed: false } t ? t : null;

    /// <summary>Whether the bracket is drawn now.</summary>
    public bool IsShown => _shape is { ActiveSelf: true };

    public void Show(Item? target) => _target = target;

    protected override void Awake()
    {
        var material = new Material("Selection Outline") { Color = color, Unlit = true };
        _shape = new GameObject("Bracket");
        _shape.Transform.SetParent(Transform, worldPositionStays: false);
        var t = thickness;
        var reach = 0.5f + gap + t;
        var armLength = gap + t;
        var depth = 1f + (2f * t);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            ScenePart.Add(_shape.Transform, "Bar", Mesh.Box, new Vector3(side * (reach - (t * 0.5f)), 0f, 0f), new Vector3(t, 1f + (2f * t), depth), material);
            foreach (var end in (ReadOnlySpan<float>)[-1f, 1f])
            {
                ScenePart.Add(_shape.Transform, "Arm", Mesh.Box, new Vector3(side * (0.5f + (armLength * 0.5f)), end * (0.5f + (t * 0.5f)), 0f), new Vector3(armLength, t, depth), material);
            }
        }

        _shape.SetActive(false);
    }

    protected override void LateUpdate()
    {
        var target = Target;
        if (target is null)
        {
            if (_shape!.ActiveSelf)
            {
                _shape.SetActive(false);
            }

            return;
        }

        var block = target.Transform;
        Transform.SetPositionAndRotation(block.Position, block.Rotation);
        Transform.LocalScale = target.ItemSize;
        if (!_shape!.ActiveSelf)
        {
            _shape.SetActive(true);
        }
    }
}
