/*
 * Drives BackgroundSaver through lifecycle reports on a bare Runtime and records the gem count at
 * each save. The same directory is then loaded again to show that the last save reached the disk.
 */
using Cairnix;
using Engine.Core;
using Qorv;

namespace Game.Tests.Services;

public class BackgroundSaverTests : TestStore
{
    [Fact]
    public void Saves_on_focus_loss_minimise_and_quit_but_not_on_return()
    {
        using var dir = new TempDir();
        using var runtime = new Runtime();
        var save = new SaveFile(dir.Path);
        save.Load(TestConfig.Default);
        var saves = new List<long>();
        using var saver = new BackgroundSaver(runtime.Lifecycle, () =>
        {
            saves.Add(UserData.Gems);
            save.Save();
        });

        // A report is followed by one step, so that its effect has happened before the gems change
        // again.
        void Frame(Action<Engine.Platform.AppLifecycle> report)
        {
            report(runtime.Lifecycle);
            runtime.Step(1f / 60f);
        }

        UserData.AddGems(1);
        Frame(l => l.ReportFocus(false));
        Frame(l => l.ReportFocus(true));
        UserData.AddGems(1);
        Frame(l => l.ReportMinimised(true));
        Frame(l => l.ReportMinimised(false));
        UserData.AddGems(1);
        Frame(l => l.RequestQuit());

        // Gems rise by one before each loss, so a save on return would show up as a repeated
        // number.
        Assert.Equal([1L, 2L, 3L], saves);
        Relaunch();
        new SaveFile(dir.Path).Load(TestConfig.Default);
        Assert.Equal(3, UserData.Gems);
    }
}
