/*
 * Drives SaveFile against real files in a temporary directory: first run, round trips, unreadable
 * or partly damaged files, interrupted and failed saves, and changes of locale. The values live in
 * static stores (SecurePrefs, UserData, Level, RemoteVars), so a test sets them there, saves, and
 * calls Reload, which relaunches before loading so that what it then reads comes from the file.
 * Damaged input is made by the helpers at the end, either by the store itself under a chosen key
 * or by the platform's AES on the outer layer only.
 */
using System.Security.Cryptography;
using System.Text;
using Cairnix;
using Qorv;
using Tesk;

namespace Game.Tests.Services;

public class SaveFileTests : TestStore
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case starts with an
    /// empty directory of its own.
    /// </summary>
    private readonly TempDir _dir = new();

    public override void Dispose()
    {
        _dir.Dispose();
        base.Dispose();
    }

    [Fact]
    public void First_run_writes_the_defaults_and_saves_a_file_that_reads_back()
    {
        // Neither "new" nor "cairnix" exists yet, so the save code has to create both levels
        // itself.
        var data = Path.Combine(_dir.Path, "new", "cairnix");
        var save = new SaveFile(data);
        using var log = new LogCapture();

        save.Load(TestConfig.Default);

        Assert.Empty(log.Errors);
        AssertDefaults();
        // Load puts the defaults into the stores only; the file first appears with Save.
        Assert.False(File.Exists(save.FilePath));
        if (!OperatingSystem.IsWindows())
        {
            // The directory is open to its owner alone (0700), and the file below likewise,
            // without the execute bit (0600).
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(data));
        }

        UserData.AddGems(250);
        Assert.True(save.Save());
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(save.FilePath));
        }

        // Without the relaunch the 250 gems would still be in memory and the last assertion would
        // pass even if nothing had been read.
        Relaunch();
        new SaveFile(data).Load(TestConfig.Default);
        Assert.Equal(250, UserData.Gems);
    }

    [Fact]
    public void Saved_settings_are_not_replaced_by_the_defaults()
    {
        var save = Load();
        // Both values are the opposite of their defaults (mute False, vibration True), so a load
        // that applied the defaults over saved settings would fail both assertions.
        SecurePrefs.SetBool("mute", true);
        SecurePrefs.SetBool("vibration", false);
        save.Save();

        Reload();

        Assert.True(SecurePrefs.GetBool("mute"));
        Assert.False(SecurePrefs.GetBool("vibration"));
    }

    public static TheoryData<string> FilesWithNothingToRead => ["shorter than a block", "random", "wrong key"];

    [Theory]
    [MemberData(nameof(FilesWithNothingToRead))]
    public void A_file_with_nothing_readable_is_kept_aside_and_the_game_starts_afresh(string kind)
    {
        var good = GoodBlock();
        var bad = kind switch
        {
            "shorter than a block" => good[..3],
            "random" => Noise(good.Length),
            _ => BlockUnder("another-file-key-of-32-bytes-len"),
        };
        var path = Path.Combine(_dir.Path, SaveFile.DefaultFileName);
        File.WriteAllBytes(path, bad);
        using var log = new LogCapture();

        var save = Load();

        Assert.StartsWith("Error parsing save file: ", Assert.Single(log.Errors), StringComparison.Ordinal);
        AssertDefaults();
        // The good block carries 999 gems, so 0 shows that nothing of it came through.
        Assert.Equal(0, UserData.Gems);
        Assert.NotNull(save.KeptAsidePath);
        Assert.Equal(bad, File.ReadAllBytes(save.KeptAsidePath));
        Assert.Contains(log.Lines, l => l.Message.Contains(save.KeptAsidePath, StringComparison.Ordinal));

        UserData.AddGems(5);
        Assert.True(save.Save());
        // The new save goes to the ordinary path and must leave the copy kept aside byte for byte
        // as it was.
        Assert.Equal(bad, File.ReadAllBytes(save.KeptAsidePath));
        Reload();
        Assert.Equal(5, UserData.Gems);
    }

    [Fact]
    public void Unreadable_files_in_quick_succession_are_each_kept()
    {
        var path = Path.Combine(_dir.Path, SaveFile.DefaultFileName);
        var kept = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            // Each round writes different content over the same path and loads at once, so a name
            // for the kept copy taken from a coarse clock alone would repeat and lose an earlier
            // file.
            File.WriteAllBytes(path, [(byte)i, 1, 2]);
            kept.Add(Reload().KeptAsidePath!);
        }

        Assert.Equal(3, kept.Distinct().Count());
        Assert.All(kept, k => Assert.True(File.Exists(k)));
    }

    [Fact]
    public void Damaged_entries_are_dropped_the_rest_kept_and_the_file_kept_aside()
    {
        SecurePrefs.SetLong("gems", 40);
        // Only the outer layer is taken off; the lines inside stay enciphered one by one under the
        // entry key, which lets a line be added without touching the others.
        var text = Encoding.ASCII.GetString(DecipherWithFileKey(SecurePrefs.Serialize()));
        // The key line is properly enciphered, so the entry's name can be read and reported, while
        // its value line does not decipher.
        text += $"{SecurePrefs.Encrypt("score")}\nAAAAAAAAAAAAAAAAAAAAAA==\n";
        File.WriteAllBytes(Path.Combine(_dir.Path, SaveFile.DefaultFileName), EncipherWithFileKey(Encoding.ASCII.GetBytes(text)));
        using var log = new LogCapture();

        var save = Load();

        Assert.Equal(40, UserData.Gems);
        Assert.False(SecurePrefs.HasKey("score"));
        Assert.NotNull(save.KeptAsidePath);
        Assert.Equal("Error parsing save file: the entry \"score\" is damaged; it goes back to its default.", Assert.Single(log.Errors));
    }

    [Fact]
    public void Save_interrupted_before_the_rename_leaves_the_previous_file_whole()
    {
        var save = Load();
        UserData.AddGems(100);
        save.Save();
        var before = File.ReadAllBytes(save.FilePath);

        UserData.AddGems(100);
        // The hook runs once the temporary file is written and before it replaces the real one.
        // Its exception leaves Save instead of becoming a false result, as a dead process would
        // never get to clean up.
        save.AfterTemporaryWritten = _ => throw new InvalidOperationException("power cut");
        Assert.Throws<InvalidOperationException>(() => save.Save());

        Assert.True(File.Exists(save.TemporaryPath));
        Assert.Equal(before, File.ReadAllBytes(save.FilePath));
        var next = Reload();
        // The leftover temporary file was written with 200 gems; 100 shows that loading takes the
        // real file and ignores it.
        Assert.Equal(100, UserData.Gems);
        UserData.AddGems(1);
        Assert.True(next.Save());
        // The next good save uses up the leftover, and the file then holds 100 + 1 gems.
        Assert.False(File.Exists(next.TemporaryPath));
        Reload();
        Assert.Equal(101, UserData.Gems);
    }

    [Fact]
    public void Failed_save_is_logged_and_leaves_no_temporary_file()
    {
        var save = Load();
        // A directory standing on the file's path makes the final step of the save fail. The load
        // has to come first, because Save also returns false on a store that was never loaded.
        Directory.CreateDirectory(save.FilePath);
        using var log = new LogCapture();

        Assert.False(save.Save());

        Assert.StartsWith("Error while saving data: ", Assert.Single(log.Errors), StringComparison.Ordinal);
        Assert.False(File.Exists(save.TemporaryPath));
    }

    [Fact]
    public void Nothing_is_saved_before_the_store_is_loaded()
    {
        var save = new SaveFile(_dir.Path);
        Assert.False(save.Save());
        Assert.False(File.Exists(save.FilePath));
    }

    [Theory]
    [InlineData("de-DE", "en-US")]
    [InlineData("en-US", "de-DE")]
    [InlineData("fr-FR", "sv-SE")]
    public void File_written_under_one_locale_reads_under_another(string writer, string reader)
    {
        // The locales differ in their number signs: German and French write a decimal comma, and
        // Swedish may use a minus that is not the ASCII one. Hence the fractions and negative
        // numbers among the values.
        using (new CultureScope(writer))
        {
            var save = Load();
            Level.Complete(1, 1.5f, 0f);
            SecurePrefs.SetFloat("f", -1234.5678f);
            SecurePrefs.SetLong("l", -42);
            UserData.SaveWorld(new WorldInfo { itemsWorldInfo = [new ItemWorldInfo(new(0.25f, -1.5f, 0f), 16)] });
            save.Save();
        }

        using (new CultureScope(reader))
        {
            using var log = new LogCapture();
            // Loading and reading both happen inside the reader's scope, so the parsing itself
            // runs under the other locale.
            Reload();
            Assert.Empty(log.Errors);
            Assert.Equal(1.5f, Level.GetScore(1));
            Assert.Equal(-1234.5678f, SecurePrefs.GetFloat("f"));
            Assert.Equal(-42, SecurePrefs.GetLong("l"));
            Assert.Equal(new ItemWorldInfo(new(0.25f, -1.5f, 0f), 16), Assert.Single(UserData.LoadWorld().itemsWorldInfo!));
        }
    }

    [Fact]
    public void Float_text_with_a_decimal_comma_reads_under_any_locale()
    {
        // In en-US the comma groups digits, so parsing by the current culture would give 15 here;
        // the same would happen to "1.5" under de-DE below.
        SecurePrefs.SetString("f", "1,5");
        using (new CultureScope("en-US"))
        {
            Assert.Equal(1.5f, SecurePrefs.GetFloat("f"));
        }

        SecurePrefs.SetString("f", "1.5");
        using (new CultureScope("de-DE"))
        {
            Assert.Equal(1.5f, SecurePrefs.GetFloat("f"));
        }
    }

    private SaveFile Load()
    {
        var save = new SaveFile(_dir.Path);
        save.Load(TestConfig.Default);
        return save;
    }

    // A new launch: a new game, the same directory.
    private SaveFile Reload()
    {
        Relaunch();
        return Load();
    }

    /// <summary>
    /// The settings are compared as stored text, which also pins the spelling "True" and "False" in
    /// the file.
    /// </summary>
    private static void AssertDefaults()
    {
        Assert.Equal("False", SecurePrefs.GetString("mute"));
        Assert.Equal("False", SecurePrefs.GetString("mute_sfx"));
        Assert.Equal("True", SecurePrefs.GetString("vibration"));
        Assert.Equal(3, RemoteVars.Get<int>("interstitialStartLevel"));
        Assert.Equal(30, RemoteVars.Get<int>("interstitialTimer"));
        Assert.Equal(60, RemoteVars.Get<int>("rvInterstitialTimer"));
    }

    /// <summary>
    /// Serialises the live store, then clears it, so the 999 gems exist only in the returned bytes
    /// and cannot pass for loaded values.
    /// </summary>
    private static byte[] GoodBlock()
    {
        SecurePrefs.SetLong("gems", 999);
        SecurePrefs.SetString("world_info", """{"itemsWorldInfo":[]}""");
        var block = SecurePrefs.Serialize();
        SecurePrefs.Clear();
        return block;
    }

    /// <summary>
    /// Changes the store's file key just while the block is made. The entry key stays the same, so
    /// only the outer layer is foreign, and the usual key must be back before the caller loads.
    /// </summary>
    private static byte[] BlockUnder(string fileKey)
    {
        SecurePrefs.Init(EntryKey, fileKey);
        var block = GoodBlock();
        SecurePrefs.Init(EntryKey, FileKey);
        return block;
    }

    /// <summary>
    /// The fixed seed gives the same bytes on every run with the same runtime, so a failure can be
    /// repeated.
    /// </summary>
    private static byte[] Noise(int length)
    {
        var bytes = new byte[length];
        new Random(7).NextBytes(bytes);
        return bytes;
    }

    private static byte[] Flip(byte[] data, int at)
    {
        var copy = (byte[])data.Clone();
        copy[at] ^= 0x5A;
        return copy;
    }

    private static byte[] DecipherWithFileKey(byte[] block)
    {
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(FileKey);
        return aes.DecryptEcb(block, PaddingMode.PKCS7);
    }

    private static byte[] EncipherWithFileKey(byte[] plain)
    {
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(FileKey);
        return aes.EncryptEcb(plain, PaddingMode.PKCS7);
    }
}
