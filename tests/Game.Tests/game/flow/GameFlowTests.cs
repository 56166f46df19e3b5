using System.Numerics;
using Cairnix;
using Cairnix.UI;
using Engine.UI;
using Game.Tests.Game.Board;
using Qorv;

namespace Game.Tests.Game.Flow;

/// <summary>The game flow on the real game scene alone (no app around it): levels, records, lost runs.</summary>
public sealed class GameFlowTests : TestStore
{
    [Fact]
    public void Winning_the_chapters_last_level_starts_board_level_1_again_while_the_level_number_grows()
    {
        var count = Chapter.LoadChain(Engine.Platform.AppPaths.DefaultAssetDirectory).LevelCount;
        Level.Select(count);
        UserData.SetMatchCount(3);
        using var scene = new BoardScene();
        var game = GameController.Instance!;
        Assert.Equal(count, game.CurrentLevel);

        scene.Board.LevelCompleted();

        Assert.Equal(count + 1, game.CurrentLevel);
        Assert.Equal(count + 1, Level.SelectedLevel);
        Assert.Equal(count, Level.CompletedLevels);
        Assert.Same(game.levelInfos[0], scene.Board.currentLevelInfo);
        Assert.Equal(0, UserData.MatchCount);
        Assert.Equal(0, GameController.AttemptNum);

        // The celebration: confetti and the level-up banner, the next level on the bar.
        scene.Step();
        var hud = InGameUIController.Instance!;
        Assert.True(hud.confetti!.GameObject.ActiveSelf);
        Assert.True(hud.rectLevelUpParent!.GameObject.ActiveSelf);
        Assert.Equal((count + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), hud.progressBar!.textCurrentLevel!.text);
    }

    [Fact]
    public void A_new_record_opens_the_reward_popup_and_the_pending_soft_reset_waits_for_it_to_close()
    {
        BoardScene.UnlockPowerUps();
        UserData.AddGems(100);
        BoardSetupTests.SaveColumn([8192, 65536, 65536]);
        using var scene = new BoardScene();
        var hud = InGameUIController.Instance!;
        hud.StartPowerUpTimer(PowerupType.Slick);
        var popup = HighestBlockUI.Instance!;

        Assert.True(scene.Host.StepUntil(() => UserData.HighNumber == 131072, 4 * 60));
        var record = scene.Host.Runtime.Clock.Time;
        Assert.Equal(131072, CrownedItemController.Instance!.item!.Number);
        Assert.True(scene.Board.isTimeToSoftReset);

        // The popup follows once the refill has landed, a quarter second at the earliest, and
        // pauses the countdowns; the explosion waits until it has closed.
        Assert.True(scene.Host.StepUntil(() => popup.IsShowing, 6 * 60));
        Assert.True(scene.Host.Runtime.Clock.Time - record >= 0.24f);
        Assert.Equal(scene.Board.CurrentMaxStack, scene.Items.Count);
        Assert.True(hud.powerUpSlick!.IsTimerPaused);
        scene.Run(2f);
        Assert.True(scene.Board.isTimeToSoftReset);
        popup.OnButtonDeclineClicked();
        Assert.True(scene.Host.StepUntil(() => !scene.Board.isTimeToSoftReset, 2 * 60));
        Assert.False(hud.powerUpSlick.IsTimerPaused);
        Assert.False(scene.Board.enableLoseCheck);

        // While it explodes the column gets no blocks from the old spawn list; after, from the new one.
        var top = scene.Items.Single(i => i.Number == 131072);
        var exploding = scene.Items.ToList();
        Assert.True(scene.Host.StepUntil(() => top.IsDestroyed || scene.Items.Except(exploding).Any(), 3 * 60));
        Assert.Empty(scene.Items.Except(exploding));
        Assert.True(scene.Host.StepUntil(() => scene.Items.Count == scene.Board.CurrentMaxStack, 5 * 60));
        var spawnable = scene.Board.WeightedNumbersToSpawn.Select(w => w.number).ToHashSet();
        Assert.All(scene.Items.Except(exploding), i => Assert.Contains(i.Number, spawnable));
    }

    [Fact]
    public void A_top_number_block_thrown_out_while_its_popup_waits_leaves_the_lose_check_on()
    {
        BoardSetupTests.SaveColumn([8192, 65536, 65536]);
        using var scene = new BoardScene();
        var popup = HighestBlockUI.Instance!;
        Assert.True(scene.Host.StepUntil(() => UserData.HighNumber == 131072, 4 * 60));
        var top = scene.Items.Single(i => i.Number == 131072);

        // Out of the column before the column has settled and the popup opened; gone once it lands.
        Assert.True(scene.Host.StepUntil(() => top.Interactable, 60));
        scene.Board.SwipeItem(top, Direction.Right);
        Assert.True(scene.Host.StepUntil(() => popup.IsShowing, 8 * 60));
        Assert.True(top.IsDestroyed);
        popup.OnButtonDeclineClicked();
        Assert.True(scene.Host.StepUntil(() => !popup.IsShowing, 60));

        Assert.False(scene.Board.isTimeToSoftReset);
        Assert.True(scene.Board.enableLoseCheck);
        Assert.Equal(8192, scene.Board.currentHighestNumberReached);
    }

    [Fact]
    public void The_reward_popup_opens_only_once_the_fusions_drop_and_the_refill_have_landed_and_the_column_stands_through_it()
    {
        // A tall column one block short: the refill is on its way down when the two 128s near the
        // bottom fuse into the first record, and the twelve blocks above them drop onto the new one.
        UserData.SetMaxStack(16);
        BoardSetupTests.SaveColumn([2, 128, 128, 4, 8, 16, 32, 64, 512, 1024, 2048, 4096, 8192, 16384, 32768]);
        using var scene = new BoardScene();
        var popup = HighestBlockUI.Instance!;
        var lost = false;
        scene.Board.onLose += () => lost = true;

        Assert.True(scene.Host.StepUntil(() => UserData.HighNumber == 256, 3 * 60));
        var record = scene.Host.Runtime.Clock.Time;
        Assert.Contains(scene.Items, i => i.IsNewSpawn);

        // Nothing is left to fall once the player's hands are off the column: it is full, every
        // block has landed and none moves.
        Assert.True(scene.Host.StepUntil(() => popup.IsShowing, 8 * 60));
        Assert.True(scene.Host.Runtime.Clock.Time - record >= 0.25f);
        Assert.Equal(scene.Board.CurrentMaxStack, scene.Items.Count);
        Assert.All(scene.Items, i => Assert.False(i.IsNewSpawn || i.RigidBody!.Velocity.Length() >= Item.MovingThreshold, $"block {i.Number} still falling or moving"));

        // However long the player looks at it, the column still stands when play goes on.
        scene.Run(3f);
        popup.OnButtonDeclineClicked();
        Assert.True(scene.Host.StepUntil(() => !popup.IsShowing, 60));
        scene.Run(0.5f);
        Assert.False(lost);
        Assert.DoesNotContain(scene.Items, i => i != scene.Board.BottomItem && i.IsTouchingGround);
    }

    [Fact]
    public void Records_made_while_the_column_settles_each_open_their_own_popup_and_pay_their_prize()
    {
        // The two 128s fuse into a 256 that drops onto the 256 below and fuses again: two records
        // before the column has come to rest.
        BoardSetupTests.SaveColumn([256, 128, 128, 2, 4, 8, 16]);
        using var scene = new BoardScene();
        var popup = HighestBlockUI.Instance!;
        var gems = UserData.Gems;
        var shown = new List<string?>();
        for (var k = 0; k < 2; k++)
        {
            Assert.True(scene.Host.StepUntil(() => popup.IsShowing, 8 * 60), $"popup {k + 1} did not open");
            shown.Add(popup.textTileNumber!.text);
            popup.OnButtonDeclineClicked();
            Assert.True(scene.Host.StepUntil(() => !popup.IsShowing, 60));
        }

        Assert.Equal(["256", "512"], shown);
        Assert.Equal(gems + (2 * GameController.GemPrizeNewLevel), UserData.Gems);
        scene.Run(3f);
        Assert.False(popup.IsShowing);
    }

    [Fact]
    public void A_lost_run_is_reset_at_once_and_the_game_over_board_shows_it_half_a_second_later()
    {
        UserData.AddGems(45);
        UserData.UnlockPowerUp(PowerupType.Slick);
        Level.Select(3);
        using var scene = new BoardScene();
        UserData.AddScore(120);
        var lost = Lose(scene);

        // Already gone from the store: a quit now starts the next launch on a fresh run.
        Assert.Equal(1, Level.SelectedLevel);
        Assert.Equal(0, UserData.Score);
        Assert.Equal(120, UserData.HighScore);
        Assert.Null(UserData.LoadWorld().itemsWorldInfo);
        Assert.Equal(GameState.Idle, scene.Board.CurrentState);
        Assert.True(CameraController.Instance!.IsShaking);

        var board = GameOverUIController.Instance!;
        Assert.True(scene.Host.StepUntil(() => board.IsShowing, 60));
        Assert.InRange(scene.Host.Runtime.Clock.Time - lost, 0.49f, 0.52f);
        Assert.Equal("LEVEL 3", board.textLevel!.text);
        Assert.Equal("120", board.textScore!.text);
        Assert.Equal("120", board.textHighScore!.text);

        // Its retry starts a fresh run; what the player owns stays.
        var first = scene.Board;
        Assert.True(scene.Host.StepUntil(() => board.buttonRetry!.IsInteractable, 3 * 60));
        board.buttonRetry!.OnPointerClick(new PointerEventData());
        Assert.True(scene.Host.StepUntil(() => LevelController.Instance is { } b && b != first, 10));
        Assert.True(scene.Settle());
        Assert.Equal(7, scene.Board.Items.Count);
        Assert.Equal(45, UserData.Gems);
        Assert.True(UserData.IsPowerUpUnlocked(PowerupType.Slick));
        Assert.Equal(1, GameController.Instance!.CurrentLevel);
    }

    [Fact]
    public void Without_the_game_over_board_the_scene_reloads_one_second_after_the_loss()
    {
        UserData.SetMaxStack(9);
        Level.Select(2);
        using var scene = new BoardScene(change: d => d.tuning["showPopUpGameOver"] = false);
        var first = scene.Board;
        var lost = Lose(scene);

        Assert.True(scene.Host.StepUntil(() => LevelController.Instance is { } b && b != first, 2 * 60));
        Assert.InRange(scene.Host.Runtime.Clock.Time - lost, 0.98f, 1.04f);
        Assert.Equal(1, Level.SelectedLevel);
        Assert.Equal(7, UserData.MaxStack);
        Assert.Null(UserData.LoadWorld().itemsWorldInfo);
        Assert.False(GameOverUIController.Instance!.IsShowing);
    }

    [Fact]
    public void The_huds_retry_asks_first_and_yes_starts_the_run_over()
    {
        Level.Select(4);
        using var scene = new BoardScene();
        Assert.True(scene.Settle());
        var first = scene.Board;
        var retry = InGameUIController.Instance!.rectButtonRetry!;
        Assert.True(retry.GameObject.ActiveSelf);

        Click(scene, retry);
        var dialog = RetryUIController.Instance!;
        Assert.True(dialog.IsShowing);
        Assert.True(scene.Host.StepUntil(() => dialog.buttonYes!.IsInteractable, 60));
        Click(scene, dialog.buttonYes!.GetRectTransform());

        Assert.True(scene.Host.StepUntil(() => LevelController.Instance is { } b && b != first, 10));
        scene.Step();
        Assert.Equal(1, Level.SelectedLevel);
        Assert.Equal(1, GameController.Instance!.CurrentLevel);
    }

    [Theory]
    [InlineData(0L, new long[] { 2, 4, 64, 8 }, 64L)]
    [InlineData(512L, new long[] { 2, 4, 64, 8 }, 512L)]
    public void The_crown_shows_the_highest_number_as_soon_as_the_scene_starts(long record, long[] column, long crowned)
    {
        UserData.SetHighNumber(record);
        BoardSetupTests.SaveColumn(column);
        using var scene = new BoardScene();

        Assert.Equal(crowned, CrownedItemController.Instance!.item!.Number);
    }

    private static void Click(BoardScene scene, RectTransform target)
    {
        scene.Host.Input.Press(target.ScreenRect.Center);
        scene.Step();
        scene.Host.Input.Release();
        scene.Step();
    }

    /// <summary>Knocks a block of the column onto the floor beside it; the game time of the loss.</summary>
    private static float Lose(BoardScene scene)
    {
        Assert.True(scene.Settle());
        var lost = false;
        scene.Board.onLose += () => lost = true;
        scene.Board.Items[3].Transform.Position = new Vector3(1.4f, 0.6f, 0f);
        Assert.True(scene.Host.StepUntil(() => lost, 120));
        return scene.Host.Runtime.Clock.Time;
    }
}
