/*
 * Checks that the save file, its kept-aside copy and the data directory end up with owner-only
 * modes even when something more open stood there first. Each test plants a file or directory with
 * a wider mode, runs the real Load or Save, and reads the mode back from the disk.
 */
using System.Runtime.Versioning;
using Cairnix;
using Qorv;

namespace Game.Tests.Services;

/// <summary>The player's files are the owner's alone, whatever was there before.</summary>
[SupportedOSPlatform("linux")]
public sealed class SaveFileModeTests : TestStore
{
    private const UnixFileMode OwnerReadWrite = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode OwnerOnlyDirectory = OwnerReadWrite | UnixFileMode.UserExecute;
    private const UnixFileMode Shared = OwnerReadWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;

    private readonly TempDir _dir = new();

    public override void Dispose()
    {
        _dir.Dispose();
        base.Dispose();
    }

    [Fact]
    public void A_stale_temporary_file_open_to_others_does_not_pass_its_mode_to_the_save()
    {
        var save = new SaveFile(_dir.Path);
        save.Load(TestConfig.Default);
        // Planted after Load, so it is Save that meets it. If the save wrote into this file and
        // moved it into place, the player's file would come out with the stale 644 mode.
        File.WriteAllText(save.TemporaryPath, "left by a crash");
        File.SetUnixFileMode(save.TemporaryPath, Shared);

        UserData.AddGems(3);
        Assert.True(save.Save());

        Assert.Equal(OwnerReadWrite, File.GetUnixFileMode(save.FilePath));
        Assert.False(File.Exists(save.TemporaryPath));
    }

    [Fact]
    public void A_data_directory_open_to_others_is_tightened_and_the_log_says_so()
    {
        // Adds read and enter rights for group and others to 700, which makes the 755 the log line
        // must name.
        File.SetUnixFileMode(_dir.Path, OwnerOnlyDirectory | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        using var log = new LogCapture();

        new SaveFile(_dir.Path).Load(TestConfig.Default);

        Assert.Equal(OwnerOnlyDirectory, File.GetUnixFileMode(_dir.Path));
        var line = Assert.Single(log.Lines, l => l.Message.Contains(_dir.Path, StringComparison.Ordinal)).Message;
        Assert.Contains("mode 755", line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_kept_aside_file_is_the_owners_alone_whatever_the_mode_it_had()
    {
        var path = Path.Combine(_dir.Path, SaveFile.DefaultFileName);
        // Five bytes are not a save that can be read, so Load has to set the file aside.
        File.WriteAllBytes(path, [1, 2, 3, 4, 5]);
        File.SetUnixFileMode(path, Shared);

        var save = new SaveFile(_dir.Path);
        save.Load(TestConfig.Default);

        Assert.NotNull(save.KeptAsidePath);
        Assert.Equal(OwnerReadWrite, File.GetUnixFileMode(save.KeptAsidePath));
        Assert.Equal([1, 2, 3, 4, 5], File.ReadAllBytes(save.KeptAsidePath));
    }
}
