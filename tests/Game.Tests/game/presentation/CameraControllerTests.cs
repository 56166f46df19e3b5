/*
 * Checks where the camera goes for a given stack height, how long it takes, and that shaking
 * leaves no lasting offset. Moves are tweens on the camera's transform, so the tests step the
 * scene until the tween is gone and then compare positions. Shakes are read while they run and
 * again after they should have ended.
 */
using System.Numerics;
using Cairnix;
using Engine.Tweening;
using Game.Tests.Scenes;

namespace Game.Tests.Game.Presentation;

public sealed class CameraControllerTests
{
    /// <summary>
    /// The preset index is the height minus 7, held between 0 and 10: 8 gives 1, 12 gives 5, 17
    /// gives 10, while 3 falls back to 0 and 40 to 10.
    /// </summary>
    [Theory]
    [InlineData(3, 0)]
    [InlineData(7, 0)]
    [InlineData(8, 1)]
    [InlineData(12, 5)]
    [InlineData(17, 10)]
    [InlineData(40, 10)]
    public void A_height_outside_the_presets_uses_the_first_or_the_last(int height, int preset)
    {
        using var game = new GameSceneHost();
        game.Step();
        var camera = CameraController.Instance!;
        Assert.Equal(11, camera.cameraPositions.Length);

        camera.SetPositionBystackCount(height);
        Assert.True(game.Host.StepUntil(() => !Tween.IsTweening(camera.Transform), 60 * 20));
        Assert.Equal(camera.cameraPositions[preset], camera.Transform.Position);
    }

    [Fact]
    public void Moves_take_half_a_second_per_unit_and_asking_again_once_there_starts_nothing()
    {
        using var game = new GameSceneHost();
        game.Step();
        var camera = CameraController.Instance!;
        var from = camera.Transform.Position;
        var to = camera.cameraPositions[4];

        // Height 11 selects preset 4, the target stored above.
        camera.SetPositionBystackCount(11);
        var frames = 0;
        while (Tween.IsTweening(camera.Transform) && frames < 60 * 20)
        {
            game.Step();
            frames++;
        }

        // A distance of 3 units must take 1.5 s; the 0.02 s margin is a little more than one
        // frame.
        Assert.InRange(frames / 60f, (Vector3.Distance(from, to) * 0.5f) - 0.02f, (Vector3.Distance(from, to) * 0.5f) + 0.02f);
        camera.SetPositionBystackCount(11);
        Assert.False(Tween.IsTweening(camera.Transform));
    }

    [Fact]
    public void Overlapping_shakes_return_to_where_the_first_one_found_the_camera()
    {
        using var game = new GameSceneHost();
        game.Run(1f);
        var camera = CameraController.Instance!;
        var rest = camera.Transform.Position;

        camera.Shake(0.25f, 0.1f);
        game.Run(0.1f);
        Assert.True(camera.IsShaking);
        Assert.NotEqual(rest, camera.Transform.Position);
        Assert.True(Vector3.Distance(rest, camera.Transform.Position) <= 0.1f + 1e-5f);

        // The second shake starts while the camera is displaced. Taking that displaced spot as the
        // rest position would leave the camera off for good.
        camera.Shake(0.25f, 0.1f);
        Assert.Equal(rest, camera.CurrentPosition);
        // 0.35 s outlasts the second shake's 0.25 s, so the camera must be back exactly.
        game.Run(0.35f);
        Assert.False(camera.IsShaking);
        Assert.Equal(rest, camera.Transform.Position);
    }

    [Fact]
    public void A_shake_without_duration_leaves_the_camera_where_it_was()
    {
        using var game = new GameSceneHost();
        game.Run(1f);
        var camera = CameraController.Instance!;
        var rest = camera.Transform.Position;
        camera.Shake(0f, 0.5f);
        Assert.Equal(rest, camera.Transform.Position);
        Assert.False(camera.IsShaking);
    }
}
