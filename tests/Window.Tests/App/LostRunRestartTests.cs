using System.Numerics;
using Cairnix;
using Engine.Core;
using Qorv;
using Tesk;
using Window.Tests.Support;

namespace Window.Tests.App;

/// <summary>
/// A lost run and a restart of the app, as two real runs of the executable on one data directory.
/// In the window collection because child processes ending (SIGCHLD) can upset a window opening in
/// this process.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LostRunRestartTests
{
    private const float BlockSize = 0.35f;

    [Fact]
    public void A_run_lost_before_the_app_is_closed_is_not_back_when_it_starts_again()
    {
        using var dir = new TempDirectory();
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");

        // A run at level 3 with a score, whose column has its fourth block hanging off the edge; the
        // lessons of the levels before are done, so none pauses the board.
        InStore(dir.Path, assets, save: true, () =>
        {
            SecurePrefs.SetBool("tutorial_swipe", true);
            SecurePrefs.SetBool("tutorial_slick", true);
            Level.Select(3);
            UserData.AddScore(500);
            UserData.AddGems(40);
            UserData.SaveWorld(new WorldInfo { itemsWorldInfo = Column([2, 4, 8, 16, 32, 64, 128], hanging: 3) });
        });

        var lost = AppProcess.Run(["--headless", "--frames", "420", "--data-dir", dir.Path]);
        Assert.True(lost.ExitCode == 0, $"exit {lost.ExitCode}: {lost.Stderr}");
        Assert.Contains("Run lost at level 3 with a score of 500.", File.ReadAllText(dir.File("log.txt")), StringComparison.Ordinal);
        InStore(dir.Path, assets, save: false, () =>
        {
            Assert.Equal(1, Level.SelectedLevel);
            Assert.Equal(0, UserData.Score);
            Assert.Equal(500, UserData.HighScore);
            Assert.Equal(40, UserData.Gems);
            Assert.Null(UserData.LoadWorld().itemsWorldInfo);
        });

        File.Delete(dir.File("log.txt"));
        var next = AppProcess.Run(["--headless", "--frames", "240", "--data-dir", dir.Path]);
        Assert.True(next.ExitCode == 0, $"exit {next.ExitCode}: {next.Stderr}");
        Assert.DoesNotContain("Run lost", File.ReadAllText(dir.File("log.txt")), StringComparison.Ordinal);
        InStore(dir.Path, assets, save: false, () =>
        {
            Assert.Equal(1, Level.SelectedLevel);
            Assert.Equal(0, UserData.Score);
            var column = UserData.LoadWorld().itemsWorldInfo;
            Assert.NotNull(column);
            Assert.Equal(7, column.Length);
            Assert.All(column, b => Assert.InRange(b.position.X, -0.5f * BlockSize, 0.5f * BlockSize));
        });
    }

    private static ItemWorldInfo[] Column(long[] numbers, int hanging)
    {
        var column = new ItemWorldInfo[numbers.Length];
        for (var i = 0; i < numbers.Length; i++)
        {
            var x = i == hanging ? 1.3f * BlockSize : 0f;
            column[i] = new ItemWorldInfo(new Vector3(x, (0.5f + i) * BlockSize, 0f), numbers[i]);
        }

        return column;
    }

    /// <summary>Opens the data directory's save as the app does, runs <paramref name="work"/> on it and, if asked, writes it back.</summary>
    private static void InStore(string dataDirectory, string assets, bool save, Action work)
    {
        using var runtime = new Runtime();
        runtime.MakeCurrent();
        var file = new SaveFile(dataDirectory);
        file.Load(AppConfig.Load(assets));
        UserData.ResetCache();
        work();
        if (save)
        {
            Assert.True(file.Save());
        }
    }
}
