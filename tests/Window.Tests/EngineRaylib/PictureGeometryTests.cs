/*
 * Checks pure arithmetic: where Letterbox.Fit puts the picture in a window, and that RaylibSpace
 * converts points, matrices and rotations consistently. The second check takes two routes,
 * transforming then mirroring and mirroring then transforming, and expects the same point.
 */
using System.Numerics;
using Engine.Core;
using Engine.Raylib;

namespace Window.Tests.EngineRaylib;

/// <summary>The sums behind the picture that need no window: the letterbox and the change of handedness.</summary>
public sealed class PictureGeometryTests
{
    /// <summary>
    /// A window that is too wide keeps its height: 1920x1080 gives 1080 * 9 / 16 = 607.5, rounded
    /// to 608, with (1920 - 608) / 2 = 656 on the left. At 300x960 the height is cut to 700,
    /// leaving 130 above. 450x960 lies between and is filled. An empty window still gives a 1x1
    /// picture.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(1920, 1080, 656, 0, 608, 1080)]
    [InlineData(900, 700, 253, 0, 394, 700)]
    [InlineData(450, 960, 0, 0, 450, 960)]
    [InlineData(300, 960, 0, 130, 300, 700)]
    [InlineData(0, 0, 0, 0, 1, 1)]
    public void The_picture_keeps_a_portrait_shape_centred_in_any_window(int w, int h, int x, int y, int vw, int vh) =>
        Assert.Equal(new Letterbox(x, y, vw, vh), Letterbox.Fit(w, h));

    [Fact]
    public void Mirroring_z_maps_engine_placements_onto_raylib_ones()
    {
        var placements = new[]
        {
            Matrix4x4.CreateTranslation(1f, 2f, 3f),
            Matrix4x4.CreateScale(1f, 2f, 0.5f) * Matrix4x4.CreateFromQuaternion(MathUtil.Euler(20f, 35f, -10f)) * Matrix4x4.CreateTranslation(-4f, 0.5f, 7f),
            Matrix4x4.CreateFromQuaternion(MathUtil.Euler(0f, 90f, 0f)),
        };
        var points = new[] { Vector3.Zero, Vector3.UnitX, new Vector3(0.3f, -0.5f, 0.5f) };
        foreach (var m in placements)
        {
            // Vector3.Transform multiplies a row vector, so the matrix made for raylib is
            // transposed before use.
            var rl = Matrix4x4.Transpose(RaylibSpace.ToRaylibModel(m));
            foreach (var p in points)
            {
                // raylib's matrix takes the mirrored local point to the mirrored world point.
                var expected = RaylibSpace.ToRaylib(Vector3.Transform(p, m));
                var actual = Vector3.Transform(RaylibSpace.ToRaylib(p), rl);
                Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{p} under {m}: {actual} instead of {expected}");
            }

            // Each mirroring flips the sign of the determinant, so two cancel out.
            Assert.True(rl.GetDeterminant() * m.GetDeterminant() > 0f, "mirroring twice must keep the winding");
        }

        var q = MathUtil.Euler(30f, -50f, 15f);
        var v = new Vector3(0.2f, 0.7f, -1.1f);
        var rotated = Vector3.Transform(RaylibSpace.ToRaylib(v), RaylibSpace.ToRaylib(q));
        Assert.True(Vector3.Distance(RaylibSpace.ToRaylib(Vector3.Transform(v, q)), rotated) < 1e-5f);
    }
}
