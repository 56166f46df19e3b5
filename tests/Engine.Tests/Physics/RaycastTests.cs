/*
 * Checks picking through the camera and plain raycasts against colliders. The camera test goes
 * full circle: Pixel projects a known world point to the screen, RaycastFromScreen turns that
 * pixel back into a ray, and the hit must be the block the point was taken from. The second test
 * casts rays directly and narrows what they may hit by enabled state, layer and range.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Tests.Physics;

public sealed class RaycastTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    public void A_ray_from_the_main_camera_through_a_block_picks_that_block_of_the_column(float bottomInset)
    {
        using var host = new HeadlessHost();
        PhysicsScene.UseColumnSettings(host);
        PhysicsScene.Floor(PhysicsScene.ColumnMaterial());
        var column = PhysicsScene.Column(7, PhysicsScene.ColumnMaterial());
        // Height 3.5 is the centre of the middle block of seven, so the camera looks straight at
        // the column.
        var camera = PhysicsScene.Camera(new Vector3(0f, 3.5f, -12f));
        camera.bottomInset = bottomInset;
        Assert.Same(camera, Camera.Main);
        host.Run(1f);

        // With a strip kept clear at the bottom, the line of sight meets the middle of the picture above it.
        var screen = host.Runtime.Screen;
        var inset = camera.InsetPixels(screen.Height);
        var sight = Pixel(camera, camera.Transform.Position + (camera.Transform.Forward * 10f));
        Assert.Equal(screen.Width / 2f, sight.X, 0.5f);
        // Screen y counts up from the bottom: with a height of 1000 and an inset of 100 the
        // expected value would be 100 + 450 = 550.
        Assert.Equal(inset + ((screen.Height - inset) / 2f), sight.Y, 0.5f);

        for (var i = 0; i < column.Count; i++)
        {
            foreach (var dy in new[] { -0.4f, 0f, 0.4f })
            {
                // The point lies on the front face, z = -0.5, and at ±0.4 it is close to the
                // block's edges at ±0.5, where a small projection error would pick the neighbour.
                var pixel = Pixel(camera, column[i].Position + new Vector3(0.3f, dy, -0.5f));
                Assert.True(host.Runtime.Physics.RaycastFromScreen(camera, pixel, out var hit), $"block {i}, dy {dy}");
                Assert.Same(column[i], hit.Rigidbody);
                Assert.Same(column[i].GameObject, hit.GameObject);
                Assert.Equal(-0.5f, hit.Point.Z, 0.01f);
                Assert.Equal(-1f, hit.Normal.Z, 0.01f);
                Assert.Equal(Vector3.Distance(camera.Transform.Position, hit.Point), hit.Distance, 0.01f);
            }
        }

        // This point is 0.1 above the top block, and the ray is still rising there, so it passes
        // over the column and never meets the floor.
        var aboveTop = Pixel(camera, column[^1].Position + new Vector3(0f, 0.6f, -0.5f));
        Assert.False(host.Runtime.Physics.RaycastFromScreen(camera, aboveTop, out _));
        var floorInFront = Pixel(camera, new Vector3(0f, 0f, -3f));
        Assert.True(host.Runtime.Physics.RaycastFromScreen(camera, floorInFront, out var floorHit));
        // The floor has a collider but no Rigidbody, so a hit on it carries only the GameObject.
        Assert.Null(floorHit.Rigidbody);
        Assert.Equal("Ground", floorHit.GameObject.Tag);
        Assert.Equal(1f, floorHit.Normal.Y, 0.01f);
    }

    [Fact]
    public void Rays_skip_disabled_colliders_masked_layers_and_the_range_limit()
    {
        using var host = new HeadlessHost();
        var physics = host.Runtime.Physics;
        var near = PhysicsScene.Block(new Vector3(0f, 0f, 0f), name: "Near");
        var far = PhysicsScene.Block(new Vector3(0f, 0f, 5f), name: "Far");
        // No step runs in this test, so the queries must see new blocks and a disabled collider
        // without one.
        near.UseGravity = far.UseGravity = false;
        far.GameObject.Layer = 8;
        var ray = new Ray(new Vector3(0f, 0f, -10f), Vector3.UnitZ);

        Assert.True(physics.Raycast(ray, out var hit));
        Assert.Same(near.GameObject, hit.GameObject);
        // From z = -10 to the near face at -0.5 is 9.5, which is why a range of 9.4 falls short.
        Assert.Equal(9.5f, hit.Distance, 1e-3f);
        Assert.False(physics.Raycast(ray, 9.4f, out _));

        near.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.True(physics.Raycast(ray, out hit));
        Assert.Same(far.GameObject, hit.GameObject);
        // The mask leaves out only layer 8, where the far block is, and the near one is already
        // disabled, so nothing remains to hit.
        Assert.False(physics.Raycast(ray, float.PositiveInfinity, out _, ~(1 << 8)));

        // From inside a collider the ray sees only what lies beyond it.
        Assert.False(physics.Raycast(new Ray(new Vector3(0f, 0f, 5f), Vector3.UnitZ), out _));
    }

    private static Vector2 Pixel(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }
}
