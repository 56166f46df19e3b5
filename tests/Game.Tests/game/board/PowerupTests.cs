using Cairnix;
using Engine.Input;

namespace Game.Tests.Game.Board;

/// <summary>Oil, glue and organize bought from the keys (which press their unlocked buttons), paid in gems, and what each does to the board.</summary>
public sealed class PowerupTests : TestStore
{
    [Fact]
    public void Oil_stops_swipes_from_dragging_the_neighbours_for_five_seconds()
    {
        UserData.AddGems(100);
        BoardScene.UnlockPowerUps();
        // A run whose refills after the swipes leave the column standing: the drag is measured here,
        // not whether a chain of fusions rags the column (with seed 1 the top lands off-centre and falls).
        using var scene = new BoardScene(seed: 2);
        Assert.True(scene.Settle());

        scene.PressKey(Key.Digit1);
        Assert.Equal(100 - scene.Data.PowerUp(PowerupType.Slick).price, UserData.Gems);
        Assert.True(scene.Board.SlickDuration > 4.9f);
        Assert.True(EnvironmentController.Instance!.isShowingOil);

        // The block above is not dragged along (the 0.05 share would move it 0.075 widths).
        var width = scene.Board.itemSize.X;
        Assert.InRange(DragOfBlockAbove(scene), -0.03f * width, 0.03f * width);

        Assert.True(scene.Host.StepUntil(() => scene.Board.SlickDuration == 0f, 6 * 60));
        Assert.InRange(scene.Host.Runtime.Clock.Time, 5f, 6f);
        Assert.False(EnvironmentController.Instance!.isShowingOil);

        Assert.True(scene.Settle());
        Assert.InRange(DragOfBlockAbove(scene), 0.06f * width, 0.09f * width);
    }

    [Theory]
    [InlineData(PowerupType.Slick, Key.Digit1)]
    [InlineData(PowerupType.SuperGlue, Key.Digit2)]
    public void Oil_and_glue_end_at_once_when_the_board_leaves_play(PowerupType type, Key key)
    {
        UserData.AddGems(100);
        BoardScene.UnlockPowerUps();
        using var scene = new BoardScene();
        scene.PressKey(key);
        float Left() => type == PowerupType.Slick ? scene.Board.SlickDuration : scene.Board.SuperGlueDuration;
        Assert.True(Left() > 4.9f);

        scene.Board.ChangeState(GameState.PopUp);
        scene.Step();
        Assert.Equal(0f, Left());
        Assert.All(scene.Items, i => Assert.False(i.IsShowingGlue));
    }

    [Theory]
    [InlineData(PowerupType.Slick, Key.Digit1, 5f)]
    [InlineData(PowerupType.SuperGlue, Key.Digit2, 5f)]
    [InlineData(PowerupType.Organize, Key.Digit3, 0.5f + 0.3f)]
    public void A_power_up_lasts_its_seconds_of_play_from_the_frame_it_is_bought_in(PowerupType type, Key key, float seconds)
    {
        UserData.AddGems(100);
        BoardScene.UnlockPowerUps();
        using var scene = new BoardScene();
        Assert.True(scene.Settle());
        var clock = scene.Host.Runtime.Clock;
        // Each power-up's routine clears its mark when it ends.
        bool Working() => type switch
        {
            PowerupType.Slick => scene.Board.SlickDuration != 0f,
            PowerupType.SuperGlue => scene.Board.SuperGlueDuration != 0f,
            _ => scene.Board.disableSwipe,
        };

        scene.Host.Input.KeyDown(key);
        scene.Step();
        var bought = clock.TimeAsDouble;
        scene.Host.Input.KeyUp(key);
        Assert.True(Working());

        // Organize: half a second of slides, then 0.3 s before the board plays again.
        Assert.True(scene.Host.StepUntil(() => !Working(), 8 * 60));
        Assert.Equal(seconds, clock.TimeAsDouble - bought, 1e-3);
    }

    [Fact]
    public void Oil_applied_while_the_board_is_paused_leaves_no_puddles_behind()
    {
        using var scene = new BoardScene();
        scene.Board.ChangeState(GameState.PopUp);

        // The power-up tutorial hands out a free one this way.
        scene.Board.SetPowerup(new Powerup(PowerupType.Slick));
        scene.Run(0.5f);

        Assert.Equal(0f, scene.Board.SlickDuration);
        Assert.False(EnvironmentController.Instance!.isShowingOil);
        Assert.All(EnvironmentController.Instance.meshOils, m => Assert.False(m.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_power_up_the_player_cannot_afford_is_not_bought()
    {
        UserData.AddGems(10);
        BoardScene.UnlockPowerUps();
        using var scene = new BoardScene();
        scene.PressKey(Key.Digit3);

        Assert.Equal(10, UserData.Gems);
        Assert.False(scene.Board.disableSwipe);
    }

    [Fact]
    public void Organize_straightens_a_ragged_column_and_hands_the_board_back()
    {
        UserData.AddGems(100);
        BoardScene.UnlockPowerUps();
        BoardSetupTests.SaveColumn([2, 4, 8, 16, 32, 64, 128], [0f, 0.15f, -0.1f, 0.15f, -0.1f, 0.15f, -0.12f]);
        using var scene = new BoardScene();
        Assert.True(scene.Settle());
        var column = scene.Items.ToArray();

        scene.PressKey(Key.Digit3);
        Assert.Equal(100 - scene.Data.PowerUp(PowerupType.Organize).price, UserData.Gems);
        Assert.True(scene.Board.disableSwipe);

        // 0.5 s of slides, then the board waits 0.3 s before it plays again.
        Assert.True(scene.Host.StepUntil(() => !scene.Board.disableSwipe, 60));
        Assert.Equal(column, scene.Items);
        for (var k = 1; k <= column.Length; k++)
        {
            var p = column[k - 1].Transform.Position;
            Assert.Equal(0f, p.X, 3);
            Assert.Equal(scene.SlotY(k), p.Y, 0.02f);
            Assert.False(column[k - 1].RigidBody!.IsKinematic);
            Assert.True(column[k - 1].Collider.Enabled);
        }

        scene.Run(2f);
        Assert.False(scene.Board.hasFallen);
        Assert.All(scene.Items, i => Assert.InRange(i.Transform.Position.X, -0.02f, 0.02f));
    }

    /// <summary>Swipes the third block and returns how far the block above it was moved sideways.</summary>
    private static float DragOfBlockAbove(BoardScene scene)
    {
        var above = scene.Items[3];
        var x = above.Transform.Position.X;
        scene.Swipe(scene.Items[2], Direction.Right);
        scene.Run(0.4f);
        return above.Transform.Position.X - x;
    }
}
