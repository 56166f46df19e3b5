/*
 * Writes damaged variants of one known saved game to a temporary directory, starts the game on
 * each and compares what survives with the known values. The case lists feed four theories; each
 * builds the file at SavePath, calls StartAndPlay and then AssertSurvivors with the keys the
 * damage is allowed to cost. StartAndPlay also has the owners read their entries, because some
 * values are refused only by the code that uses them. The store and the board are reached through
 * static members, so the file must be written before the start, and the checks must run before
 * another Relaunch.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.Versioning;
using Cairnix;
using Game.Tests.Scenes;
using Qorv;
using Tesk;

namespace Game.Tests.Services;

/// <summary>
/// A real saved game, damaged in every way a disk, a crash or a hand can damage it, then started
/// the way the game starts. For every case: start-up completes, the scene plays frames, nothing
/// throws, every entry the damage did not touch has its value, the column the board builds is the
/// saved one exactly when that entry survived, and the file was kept aside when anything was lost.
/// </summary>
[SupportedOSPlatform("linux")]
public sealed class SaveFileDamageTests : TestStore
{
    private readonly TempDir _dir = new();

    /// <summary>
    /// Each case is a short string that the theory splits and parses again: "flip 81" changes byte
    /// 81, "cut 16" keeps the first 16 bytes. A new form needs a matching branch in that switch.
    /// </summary>
    public static TheoryData<string> ByteDamage()
    {
        var length = SavedGame.Instance.Bytes.Length;
        var cases = new TheoryData<string>();
        foreach (var at in Spread(length, 48).Append(0).Append(length - 1).Append(length - 17))
        {
            cases.Add("flip " + at.ToString(CultureInfo.InvariantCulture));
        }

        // The fixed cuts leave one byte, lose one byte, or fall at and beside 16 bytes from either
        // end, where a block-edge mistake would show.
        foreach (var at in Spread(length, 24).Concat([1, 15, 16, 17, length - 17, length - 16, length - 15, length - 1]))
        {
            cases.Add("cut " + at.ToString(CultureInfo.InvariantCulture));
        }

        // Damage that garbles only the line feed between two whole lines (a line ends or starts on a block edge).
        foreach (var e in SavedGame.Instance.Entries)
        {
            if (e.End % SavedGame.BlockSize == 0)
            {
                cases.Add("flip " + (e.End + 5).ToString(CultureInfo.InvariantCulture));
            }

            // The first entry has no line before it, and for it Start - 5 would be a negative
            // offset.
            if (e.Start % SavedGame.BlockSize == 0 && e.Start > 0)
            {
                cases.Add("flip " + (e.Start - 5).ToString(CultureInfo.InvariantCulture));
            }
        }

        cases.Add("flips in two blocks");
        cases.Add("random 1");
        cases.Add("random 2");
        return cases;
    }

    public static TheoryData<string> FileKinds()
    {
        TheoryData<string> kinds =
        [
            "empty", "a directory", "a pipe", "a link to a device", "a link to nothing", "a huge file",
            "a key twice", "a key twice next to damage", "blank lines between entries", "crlf line ends",
        ];

        // Permissions do not stop root from reading.
        if (Environment.UserName != "root")
        {
            kinds.Add("an unreadable file");
        }

        return kinds;
    }

    /// <summary>An entry's text replaced by one its owner cannot use: (key, text, what the owner reads instead).</summary>
    public static TheoryData<string, string, string> WrongEntries => new()
    {
        { UserData.UserGems, "abc", "0" },
        { UserData.UserGems, "1.5", "0" },
        { UserData.UserGems, "99999999999999999999", "0" },
        { UserData.UserHighScore, "-5", "0" },
        { UserData.UserHighScore, "lots", "0" },
        { UserData.UserScore, "1e3", "0" },
        { UserData.UserHighNumber, "12", "0" },
        { UserData.UserHighNumber, "4611686018427387904", "0" },
        { UserData.TrackHighNumber, "-64", "0" },
        { UserData.UserMatchCount, "-1", "0" },
        { UserData.UserMaxStack, "100000", "7" },
        { UserData.UserMaxStack, "1000", "7" },
        { UserData.UserMaxStack, "18", "7" },
        { UserData.UserMaxStack, "nine", "7" },
        { "level_main", "-3", "1" },
        { "level_main", "four", "1" },
        { "level_main_completed", "-1", "0" },
        { "level_main_2", "NaN", "0" },
        { "mute", "2", "False" },
        { "Slick", "yes", "False" },
        { "RemoteVars_interstitialTimer", "soon", "30" },
    };

    /// <summary>A saved column of a shape or with values the board cannot play.</summary>
    public static TheoryData<string> WrongColumns()
    {
        // Numbers are passed as text and pasted in unquoted, so a case can put null, 1e39 or even
        // a quoted "8" where the board expects a plain number.
        string Block(string x, string y, string number) => $$"""{"position":{"x":{{x}},"y":{{y}},"z":0.0},"number":{{number}}}""";
        string Column(params string[] blocks) => $$"""{"itemsWorldInfo":[{{string.Join(",", blocks)}}]}""";
        // A playable block put beside each bad one, so a loader that dropped only the bad block
        // would keep the entry and fail the test.
        var ok = Block("0.0", "0.175", "2");
        // The first five break the JSON or its shape, the next thirteen pair a good block with one
        // bad number or position, and the last three repeat a good block too often: 18, 10,000 and
        // 100,000 times.
        return
        [
            """{"itemsWorldInfo":"abc"}""",
            """{"itemsWorldInfo":[[]]}""",
            """{"itemsWorldInfo":[null]}""",
            """[1,2]""",
            "not json",
            Column(ok, Block("0.0", "0.525", "\"8\"")),
            Column(ok, Block("0.0", "0.525", "8.5")),
            Column(ok, Block("0.0", "0.525", "1e30")),
            Column(ok, Block("0.0", "0.525", "0")),
            Column(ok, Block("0.0", "0.525", "-8")),
            Column(ok, Block("0.0", "0.525", "12")),
            Column(ok, Block("0.0", "0.525", "262144")),
            Column(ok, Block("0.0", "0.525", "4611686018427387904")),
            Column(ok, Block("1e39", "0.525", "8")),
            Column(ok, Block("0.0", "-1e39", "8")),
            Column(ok, Block("9.5", "0.525", "8")),
            Column(ok, Block("0.0", "900", "8")),
            Column(ok, Block("null", "0.525", "8")),
            Column([.. Enumerable.Repeat(ok, 18)]),
            Column([.. Enumerable.Repeat(ok, 10_000)]),
            Column([.. Enumerable.Repeat(ok, 100_000)]),
        ];
    }

    public override void Dispose()
    {
        _dir.Dispose();
        base.Dispose();
    }

    [Theory]
    [MemberData(nameof(ByteDamage))]
    public void Damaged_bytes_cost_only_the_entries_they_touch(string damage)
    {
        var game = SavedGame.Instance;
        var bytes = (byte[])game.Bytes.Clone();
        var words = damage.Split(' ');
        HashSet<int> damagedBlocks;
        switch (words[0])
        {
            case "flip":
                var at = int.Parse(words[1], CultureInfo.InvariantCulture);
                bytes[at] ^= 0x10;
                damagedBlocks = [at / SavedGame.BlockSize];
                break;
            case "cut":
                var length = int.Parse(words[1], CultureInfo.InvariantCulture);
                bytes = bytes[..length];
                // Blocks from the one holding the cut onward count as lost. The range runs past
                // the last block, which does no harm because the extra numbers name no block of
                // the file. With 16-byte blocks, a cut to 40 bytes starts at block 2.
                damagedBlocks = [.. Enumerable.Range(length / SavedGame.BlockSize, game.Bytes.Length / SavedGame.BlockSize)];
                break;
            case "flips":
                // Byte 20 lies in block 1, the number written by hand below. The second flip is in
                // the middle of the file, so entries clear of both blocks must survive.
                bytes[20] ^= 0x01;
                bytes[bytes.Length / 2] ^= 0x80;
                damagedBlocks = [1, bytes.Length / 2 / SavedGame.BlockSize];
                break;
            default:
                new Random(int.Parse(words[1], CultureInfo.InvariantCulture)).NextBytes(bytes);
                damagedBlocks = [.. Enumerable.Range(0, bytes.Length / SavedGame.BlockSize)];
                break;
        }

        File.WriteAllBytes(SavePath, bytes);
        var touched = game.Touched(damagedBlocks.Contains);

        var save = StartAndPlay();

        AssertSurvivors(game, touched);
        Assert.NotNull(save.KeptAsidePath);
        Assert.Equal(bytes, File.ReadAllBytes(save.KeptAsidePath));
    }

    [Theory]
    [MemberData(nameof(FileKinds))]
    public void No_kind_of_file_stops_the_game(string kind)
    {
        var game = SavedGame.Instance;
        var lines = game.PlainLines();
        // Starts from the case where nothing can be read: all keys lost and the file kept aside.
        // Branches whose data can still be read narrow this below.
        HashSet<string> touched = [.. game.Entries.Select(e => e.Key)];
        var keptAside = true;
        switch (kind)
        {
            case "empty":
                File.WriteAllBytes(SavePath, []);
                break;
            case "a directory":
                Directory.CreateDirectory(SavePath);
                break;
            case "a pipe":
                // Opening a pipe for reading normally waits for a writer, and none ever comes
                // here, so a plain open would hang the start.
                Run("mkfifo", SavePath);
                break;
            case "a link to a device":
                File.CreateSymbolicLink(SavePath, "/dev/zero");
                break;
            case "a link to nothing":
                File.CreateSymbolicLink(SavePath, Path.Combine(_dir.Path, "gone"));
                break;
            case "an unreadable file":
                File.WriteAllBytes(SavePath, game.Bytes);
                File.SetUnixFileMode(SavePath, UnixFileMode.None);
                break;
            case "a huge file":
                using (var huge = File.Create(SavePath))
                {
                    huge.SetLength(SaveFile.MaxFileBytes + 1);
                }

                break;
            case "a key twice":
                // Key and value are separate lines, so this appends a second gems entry with the
                // value 7. No original value is lost, but keptAside stays true because of the
                // duplicate.
                File.WriteAllBytes(SavePath, SavedGame.HandMade([.. lines, UserData.UserGems, "7"]));
                touched = [];
                break;
            case "a key twice next to damage":
                // The second one at the end, in a block the damage garbles together with what stands before it.
                var bytes = SavedGame.HandMade([.. lines, UserData.UserGems, "7"]);
                // The offset comes from the length of the single-key file, so the block number
                // handed to Touched below fits that game's entries.
                var hit = game.Bytes.Length - SavedGame.BlockSize - 3;
                bytes[hit] ^= 0x01;
                File.WriteAllBytes(SavePath, bytes);
                touched = game.Touched(b => b == hit / SavedGame.BlockSize);
                break;
            case "blank lines between entries":
                File.WriteAllBytes(SavePath, SavedGame.HandMade(lines.SelectMany(l => new[] { l, string.Empty })));
                touched = [];
                keptAside = false;
                break;
            default:
                // Reached by the CRLF kind; a new kind without a branch of its own would land here
                // as well.
                File.WriteAllBytes(SavePath, SavedGame.HandMade(lines, "\r\n"));
                touched = [];
                keptAside = false;
                break;
        }

        var save = StartAndPlay();

        AssertSurvivors(game, touched);
        Assert.Equal(keptAside, save.KeptAsidePath is not null);
        if (kind == "a key twice")
        {
            // The first of the two values wins; a reader that let the later line overwrite it
            // would give 7.
            Assert.Equal(long.Parse(game[UserData.UserGems], CultureInfo.InvariantCulture), UserData.Gems);
        }
    }

    [Theory]
    [MemberData(nameof(WrongEntries))]
    public void An_entry_its_owner_cannot_use_goes_back_to_its_default_alone(string key, string text, string reads)
    {
        var game = SavedGame.Instance;
        // Swaps the text of one entry and rebuilds the file around it, so the fault lies in the
        // value and not in the bytes.
        File.WriteAllBytes(SavePath, SavedGame.HandMade(game.PlainLines((k, v) => k == key ? text : v)));
        using var log = new LogCapture();

        var save = StartAndPlay();

        Assert.Equal(reads, ReadThroughOwner(key));
        AssertSurvivors(game, [key]);
        Assert.NotNull(save.KeptAsidePath);
        // The key is read in StartAndPlay and again in the check above, yet the refusal must be
        // logged just once.
        Assert.Single(log.Errors, e => e.Contains($"\"{key}\"", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(WrongColumns))]
    public void A_column_the_board_cannot_play_is_refused_whole_before_a_block_is_built(string column)
    {
        var game = SavedGame.Instance;
        File.WriteAllBytes(SavePath, SavedGame.HandMade(game.PlainLines((k, v) => k == UserData.WorldInfo ? column : v)));
        var save = StartAndPlay();

        AssertSurvivors(game, [UserData.WorldInfo]);
        Assert.NotNull(save.KeptAsidePath);
        // Refusal also removes the entry. This can be seen only while the board has not stored a
        // new column, hence the few frames StartAndPlay runs.
        Assert.False(SecurePrefs.HasKey(UserData.WorldInfo));
    }

    private string SavePath => Path.Combine(_dir.Path, SaveFile.DefaultFileName);

    /// <summary>The game's start: a new runtime, the save file loaded into its store, the game scene built and played for a while.</summary>
    private SaveFile StartAndPlay()
    {
        Relaunch();
        var save = new SaveFile(_dir.Path);
        save.Load(TestConfig.Default);
        // On the test's own game (ended by the test's end), so the test reads the store after it.
        var scene = new GameSceneHost();

        // Frames enough for every start-up read, too few for the board to store its column again.
        scene.Step(8);
        // Damage may cost the saved column, but the board must still stand with at least 7 blocks,
        // the same number a refused UserMaxStack falls back to.
        Assert.True(scene.Board.Items.Count >= 7, $"the board stands {scene.Board.Items.Count} blocks");
        ReadEverything(save);
        return save;
    }

    /// <summary>Every owner reads its entries, so each one judges what it was given.</summary>
    private static void ReadEverything(SaveFile save)
    {
        foreach (var e in SavedGame.Instance.Entries)
        {
            _ = ReadThroughOwner(e.Key);
        }

        Assert.True(save.IsLoaded);
    }

    /// <summary>
    /// Arm order matters: "level_main_completed" also starts with "level_main_", and if that prefix
    /// arm came first its tail would go to long.Parse and throw. "level_main_2" is cut to 2 and
    /// read as the score of level 2. Keys that no arm matches are read as booleans.
    /// </summary>
    private static string ReadThroughOwner(string key) => key switch
    {
        UserData.UserGems => Text(UserData.Gems),
        UserData.UserHighScore => Text(UserData.HighScore),
        UserData.UserScore => Text(UserData.Score),
        UserData.UserHighNumber => Text(UserData.HighNumber),
        UserData.TrackHighNumber => Text(UserData.TrackingHighNumber),
        UserData.UserMatchCount => Text(UserData.MatchCount),
        UserData.UserMaxStack => Text(LevelController.Instance?.CurrentMaxStack ?? UserData.MaxStack),
        UserData.WorldInfo => UserData.LoadWorld().itemsWorldInfo?.Length.ToString(CultureInfo.InvariantCulture) ?? "none",
        "level_main" => Text(Level.SelectedLevel),
        "level_main_completed" => Text(Level.CompletedLevels),
        _ when key.StartsWith("level_main_", StringComparison.Ordinal) => Text(Level.GetScore(long.Parse(key["level_main_".Length..], CultureInfo.InvariantCulture))),
        _ when key.StartsWith("RemoteVars_", StringComparison.Ordinal) => Text(RemoteVars.Get<int>(key["RemoteVars_".Length..])),
        "Slick" => UserData.IsPowerUpUnlocked(PowerupType.Slick) ? "True" : "False",
        _ => SecurePrefs.GetBool(key) ? "True" : "False",
    };

    private static string Text(IFormattable value) => value.ToString(null, CultureInfo.InvariantCulture);

    /// <summary>Every entry the damage did not touch has the value it was saved with, and the board plays the saved column exactly when it survived.</summary>
    private static void AssertSurvivors(SavedGame game, HashSet<string> touched)
    {
        foreach (var e in game.Entries.Where(e => !touched.Contains(e.Key)))
        {
            Assert.True(SecurePrefs.GetString(e.Key) == e.Value, $"the untouched entry \"{e.Key}\" lost its value");
        }

        var board = LevelController.Instance;
        // A touched column has no known replacement to compare with, so only a surviving one is
        // checked, number by number in order.
        if (!touched.Contains(UserData.WorldInfo) && board is not null)
        {
            Assert.Equal(SavedGame.ColumnNumbers, board.Items.Select(i => i.Number));
        }
    }

    /// <summary>
    /// Picks offsets evenly, then shifts each by 0 to 6 so that they do not all land at the same
    /// place in a block. For length 480 and count 48, i = 8 gives 80 + 1 = 81. The long product
    /// avoids int overflow, and offsets shifted past the end are dropped.
    /// </summary>
    private static IEnumerable<int> Spread(int length, int count) =>
        Enumerable.Range(0, count).Select(i => (int)((long)length * i / count) + (i % 7)).Where(p => p < length).Distinct();

    private static void Run(string command, string argument)
    {
        using var process = Process.Start(new ProcessStartInfo(command, [argument]) { UseShellExecute = false })!;
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }
}
