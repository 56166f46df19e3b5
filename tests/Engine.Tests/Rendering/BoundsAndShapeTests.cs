/*
 * Checks the sizes and positions that renderers report, with no frame being stepped: world bounds
 * under a scaled parent and a rotation, and the box of a blend shape renderer as its weights
 * change. Expected values are worked out by hand and compared through AssertNear, which allows for
 * rounding.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class BoundsAndShapeTests
{
    [Fact]
    public void World_bounds_follow_the_transform_and_its_parents()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var block = new GameObject("block");
        // Keeps the local values as they are, so the parent's offset and scale apply to the block
        // in full.
        block.Transform.SetParent(parent.Transform, worldPositionStays: false);
        block.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        block.Transform.LocalRotation = MathUtil.Euler(0f, 45f, 0f);
        var r = block.AddComponent<MeshRenderer>();
        r.mesh = new Mesh("slab", PrimitiveType.Box, new Vector3(1f, 0.5f, 1f));

        var b = r.Bounds;

        // The local offset of 1 is doubled by the parent's scale and added to its position: (10, 0
        // + 2 * 1, 0).
        AssertNear(new Vector3(10f, 2f, 0f), b.Center);
        // A unit square turned by 45 degrees spans its diagonal, the root of 2, and the scale
        // doubles it. The height is 0.5 * 2 = 1.
        AssertNear(new Vector3(2f * MathF.Sqrt(2f), 1f, 2f * MathF.Sqrt(2f)), b.Size);
        Assert.Equal(new Vector3(1f, 0f, 1f), Mesh.Plane.LocalBounds.Size);
    }

    [Fact]
    public void Blend_shape_weights_grow_the_shape_in_proportion_and_stay_within_0_to_100()
    {
        using var host = new HeadlessHost();
        var glue = new GameObject("glue").AddComponent<BlendShapeRenderer>();
        glue.baseSize = new Vector3(1.1f, 0f, 1.1f);
        var rise = glue.AddBlendShape("rise", new Vector3(0f, 0.5f, 0f), new Vector3(0f, -0.25f, 0f));
        var top = glue.AddBlendShape("top", new Vector3(0f, 0.5f, 0f), new Vector3(0f, 0.25f, 0f));

        // The base has no height and both weights are still zero.
        Assert.True(glue.IsCollapsed);
        Assert.Equal((0, 1, -1), (glue.GetBlendShapeIndex("rise"), glue.GetBlendShapeIndex("top"), glue.GetBlendShapeIndex("none")));

        // Each shape adds weight / 100 of its size and offset. Rise at 50 gives height 0.25 and
        // centre -0.125; with both at 100 the heights add to 1 and the offsets cancel. 250 is cut
        // to 100, -10 raised to 0, and NaN counts as 0.
        var cases = new (float Rise, float Top, float ExpectRise, float Height, float CentreY)[]
        {
            (50f, 0f, 50f, 0.25f, -0.125f),
            (100f, 0f, 100f, 0.5f, -0.25f),
            (100f, 100f, 100f, 1f, 0f),
            (250f, -10f, 100f, 0.5f, -0.25f),
            (float.NaN, 40f, 0f, 0.2f, 0.1f),
        };
        foreach (var c in cases)
        {
            glue.SetBlendShapeWeight(rise, c.Rise);
            glue.SetBlendShapeWeight(top, c.Top);
            Assert.Equal(c.ExpectRise, glue.GetBlendShapeWeight(rise));
            AssertNear(new Vector3(1.1f, c.Height, 1.1f), glue.CurrentSize);
            AssertNear(new Vector3(0f, c.CentreY, 0f), glue.CurrentOffset);
            Assert.False(glue.IsCollapsed);
        }

        // Two shapes exist, so 2 is the first index past the end. Unlike weights, indices aren't
        // clamped.
        Assert.Throws<ArgumentOutOfRangeException>(() => glue.SetBlendShapeWeight(2, 10f));
        Assert.Throws<ArgumentOutOfRangeException>(() => glue.GetBlendShapeWeight(-1));
    }

    [Fact]
    public void A_copied_blend_shape_renderer_keeps_its_own_weights()
    {
        using var host = new HeadlessHost();
        var glue = new GameObject("glue").AddComponent<BlendShapeRenderer>();
        glue.AddBlendShape("rise", Vector3.UnitY);
        glue.SetBlendShapeWeight(0, 30f);

        var copy = GameObject.Instantiate(glue.GameObject).GetComponent<BlendShapeRenderer>()!;
        copy.SetBlendShapeWeight(0, 90f);
        // Adding to the copy shows that the list of shapes is separate too, not just the weights.
        copy.AddBlendShape("extra", Vector3.UnitX);

        Assert.Equal(30f, glue.GetBlendShapeWeight(0));
        Assert.Equal(1, glue.BlendShapeCount);
        Assert.Equal(90f, copy.GetBlendShapeWeight(0));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
