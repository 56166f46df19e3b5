using Cairnix;
using Game.Tests.Game.Board;
using Qorv;

namespace Game.Tests.Services;

/// <summary>Saving in play: the store reaches the disk each time the board comes to rest, not more than every 2 s, and a failure is told once.</summary>
public sealed class RestSaverTests : TestStore
{
    private readonly TempDir _dir = new();

    public override void Dispose()
    {
        _dir.Dispose();
        base.Dispose();
    }

    [Fact]
    public void Each_rest_after_a_move_reaches_the_disk_at_most_once_every_two_seconds()
    {
        var save = new SaveFile(_dir.Path);
        save.Load(TestConfig.Default);
        using var scene = new BoardScene();
        using var saver = new RestSaver(scene.Host.Runtime, save);
        var clock = scene.Host.Runtime.Clock;
        var savedAt = new List<double>();

        // The top block thrown out as soon as the column stands still, for 12 s: rests come faster than saves may.
        Assert.True(scene.Settle());
        for (var frame = 0; frame < 12 * 60; frame++)
        {
            var board = scene.Board;
            if (frame % 20 == 0 && !board.tileMoving && !board.IsAnyTileMoving() && scene.Items.Count >= board.CurrentMaxStack)
            {
                board.SwipeItem(scene.Items[^1], frame % 40 == 0 ? Direction.Left : Direction.Right);
            }

            var before = saver.SaveCount;
            scene.Step();
            if (saver.SaveCount > before)
            {
                savedAt.Add(clock.UnscaledTimeAsDouble);
            }
        }

        // Left alone: within 2 s of its last rest the board's column is on the disk.
        Assert.True(scene.Settle());
        scene.Run(2.1f);
        save.Flush();

        Assert.InRange(savedAt.Count, 4, 7);
        Assert.All(savedAt.Zip(savedAt.Skip(1)), pair => Assert.True(pair.Second - pair.First >= 2.0 - 1e-6, $"saves {pair.First:F2} s and {pair.Second:F2} s"));
        var column = UserData.LoadWorld().itemsWorldInfo!;
        var gems = UserData.Gems;

        // What a kill now would leave: the next start finds the column as the board last stored it.
        Relaunch();
        new SaveFile(_dir.Path).Load(TestConfig.Default);
        Assert.Equal(column, UserData.LoadWorld().itemsWorldInfo);
        Assert.Equal(gems, UserData.Gems);
    }

    [Fact]
    public void A_failing_save_is_told_once_in_the_game_and_play_goes_on()
    {
        var save = new SaveFile(_dir.Path);
        save.Load(TestConfig.Default);
        using var log = new LogCapture();
        using var scene = new BoardScene();
        using var saver = new RestSaver(scene.Host.Runtime, save);
        var notice = scene.Host.Runtime.Scenes.FindObjectOfType<SaveNotice>() ?? throw new InvalidOperationException("The HUD has no save notice.");
        var label = notice.label!;

        // A directory takes the file's place: every save from now on fails.
        save.Flush();
        File.Delete(save.FilePath);
        Directory.CreateDirectory(save.FilePath);
        Assert.True(scene.Settle());
        save.Flush();
        scene.Step();

        Assert.True(label.GameObject.ActiveInHierarchy);
        Assert.Equal("Progress could not be saved", label.text);
        Assert.Contains(log.Errors, e => e.StartsWith("Error while saving data: ", StringComparison.Ordinal));

        scene.Run(notice.showSeconds + 0.1f);
        Assert.False(label.GameObject.ActiveInHierarchy);

        // More failures later in the run, for the same reason: neither the log nor the player is told again.
        var failures = log.Errors.Count();
        scene.Board.SwipeItem(scene.Items[^2], Direction.Left);
        Assert.True(scene.Settle());
        scene.Run(2.1f);
        save.Flush();
        scene.Step(30);
        Assert.Equal(failures, log.Errors.Count());
        Assert.False(label.GameObject.ActiveInHierarchy);
        Assert.False(scene.Board.hasFallen);
    }
}
