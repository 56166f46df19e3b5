/*
 * Checks how a TextMesh turns a text size into geometry: its corners in the world, the direction
 * it faces and its size once a greatest width applies. Each test opens a HeadlessHost before it
 * creates objects and passes the text size in itself, so the expected numbers follow from that
 * size and the settings. Corners come back through a stack buffer and are compared within a small
 * tolerance by AssertNear.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class TextMeshTests
{
    [Theory]
    [InlineData(TextAnchor.MiddleCenter, -1f, -0.25f)]
    [InlineData(TextAnchor.LowerLeft, 0f, 0f)]
    [InlineData(TextAnchor.UpperRight, -2f, -0.5f)]
    [InlineData(TextAnchor.MiddleLeft, 0f, -0.25f)]
    [InlineData(TextAnchor.LowerCenter, -1f, 0f)]
    public void The_anchor_point_of_the_label_sits_at_the_transform(TextAnchor anchor, float x0, float y0)
    {
        using var host = new HeadlessHost();
        var tm = new GameObject("label").AddComponent<TextMesh>();
        tm.characterSize = 0.5f;
        tm.anchor = anchor;
        Span<Vector3> c = stackalloc Vector3[4];

        // Text four lines-heights wide, one line tall: 2 x 0.5 world units.
        tm.GetWorldCorners(new Vector2(4f, 1f), c);

        // The corners run lower left, lower right, upper right, upper left. For MiddleCenter half
        // of the 2 x 0.5 box lies on each side of the origin, so the first corner is (-1, -0.25).
        AssertNear(new Vector3(x0, y0, 0f), c[0]);
        AssertNear(new Vector3(x0 + 2f, y0, 0f), c[1]);
        AssertNear(new Vector3(x0 + 2f, y0 + 0.5f, 0f), c[2]);
        AssertNear(new Vector3(x0, y0 + 0.5f, 0f), c[3]);
    }

    [Fact]
    public void A_label_on_a_block_face_faces_out_of_the_face_and_turns_with_the_block()
    {
        using var host = new HeadlessHost();
        var block = new GameObject("block");
        var left = new GameObject("left label");
        left.Transform.SetParent(block.Transform, worldPositionStays: false);
        left.Transform.LocalPosition = new Vector3(-0.5f, 0f, 0f);
        left.Transform.LocalRotation = MathUtil.Euler(0f, 90f, 0f);
        var tm = left.AddComponent<TextMesh>();
        Span<Vector3> c = stackalloc Vector3[4];

        // The return value is the facing direction; the label's own 90 degree turn makes it -X,
        // out of the left face.
        AssertNear(-Vector3.UnitX, tm.GetWorldCorners(Vector2.One, c));

        // A quarter turn of the block brings that face round to the camera (which looks along +z).
        block.Transform.Rotation = MathUtil.Euler(0f, -90f, 0f);
        AssertNear(-Vector3.UnitZ, tm.GetWorldCorners(Vector2.One, c));
        // Opposite corners average to the centre, which coincides with the label's transform
        // although no anchor was set.
        AssertNear(new Vector3(0f, 0f, -0.5f), (c[0] + c[2]) * 0.5f);

        // Seen from the camera the label still reads left to right.
        Assert.True(c[1].X > c[0].X);
    }

    [Fact]
    public void A_long_label_shrinks_to_its_greatest_width()
    {
        using var host = new HeadlessHost();
        var tm = new GameObject("label").AddComponent<TextMesh>();
        tm.characterSize = 0.5f;
        tm.maxWidth = 0.8f;

        Assert.Equal(new Vector2(0.5f, 0.5f), tm.GetLocalSize(new Vector2(1f, 1f)));
        // 8 x 1 is 4 x 0.5 at this character size; fitting 0.8 scales both sides by 0.2, so the
        // proportions hold.
        Assert.Equal(new Vector2(0.8f, 0.1f), tm.GetLocalSize(new Vector2(8f, 1f)));
        tm.Text = null!;
        Assert.Equal(string.Empty, tm.Text);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
