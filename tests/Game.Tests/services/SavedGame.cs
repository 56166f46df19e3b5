using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Cairnix;
using Game.Tests.Scenes;
using Qorv;
using Tesk;

namespace Game.Tests.Services;

/// <summary>
/// A real saved game, made once: a player on level 4 with gems, scores, a record number, a grown
/// column of 9 blocks the board itself stored at rest, and settings, written by the real save path.
/// Besides its bytes it knows where each entry's lines lie in the deciphered block, worked out with
/// the platform cipher directly (not the store), so a test can tell which entries a damaged byte
/// touches, and it can write hand-made blocks the same independent way.
/// </summary>
public sealed class SavedGame
{
    public const int BlockSize = 16;
    public const int ColumnHeight = 9;
    public static readonly long[] ColumnNumbers = [2, 4, 8, 16, 32, 64, 128, 256, 512];

    private static readonly Lazy<SavedGame> Made = new(() =>
    {
        // On a thread of its own: making it runs a game, which would take over the caller's thread.
        SavedGame? made = null;
        var thread = new Thread(() => made = Make());
        thread.Start();
        thread.Join();
        return made ?? throw new InvalidOperationException("The saved game could not be made.");
    });

    private SavedGame(byte[] bytes)
    {
        Bytes = bytes;
        using var file = Cipher(TestStore.FileKey);
        using var entry = Cipher(TestStore.EntryKey);
        Text = file.DecryptEcb(bytes, PaddingMode.PKCS7);
        var at = 0;
        var lines = new List<(int Start, int End)>();
        while (at < Text.Length)
        {
            var end = Array.IndexOf(Text, (byte)'\n', at);
            lines.Add((at, end));
            at = end + 1;
        }

        for (var i = 0; i + 1 < lines.Count; i += 2)
        {
            var key = Decipher(entry, lines[i]);
            Entries.Add(new Line(key, Decipher(entry, lines[i + 1]), lines[i].Start, lines[i + 1].End));
        }
    }

    public static SavedGame Instance => Made.Value;

    /// <summary>The file as the game wrote it.</summary>
    public byte[] Bytes { get; }

    /// <summary>The deciphered block without its padding.</summary>
    public byte[] Text { get; }

    /// <summary>Every entry in block order, with the span of its two lines.</summary>
    public List<Line> Entries { get; } = [];

    public string this[string key] => Entries.Single(e => e.Key == key).Value;

    /// <summary>The keys of the entries with a character in any of the given blocks of the deciphered text.</summary>
    public HashSet<string> Touched(Func<int, bool> blockIsDamaged)
    {
        var touched = new HashSet<string>(StringComparer.Ordinal);
        foreach (var e in Entries)
        {
            for (var b = e.Start / BlockSize; b <= (e.End - 1) / BlockSize; b++)
            {
                if (blockIsDamaged(b))
                {
                    touched.Add(e.Key);
                    break;
                }
            }
        }

        return touched;
    }

    /// <summary>A block of the given plain lines (keys and values alternating), enciphered the way the store does.</summary>
    public static byte[] HandMade(IEnumerable<string> plainLines, string separator = "\n")
    {
        using var entry = Cipher(TestStore.EntryKey);
        using var file = Cipher(TestStore.FileKey);
        var text = new StringBuilder();
        foreach (var line in plainLines)
        {
            text.Append(line.Length == 0 ? string.Empty : Convert.ToBase64String(entry.EncryptEcb(Encoding.UTF8.GetBytes(line), PaddingMode.PKCS7)));
            text.Append(separator);
        }

        return file.EncryptEcb(Encoding.ASCII.GetBytes(text.ToString()), PaddingMode.PKCS7);
    }

    /// <summary>This game's entries as plain lines, with <paramref name="change"/> applied (a null value leaves the entry out).</summary>
    public List<string> PlainLines(Func<string, string, string?>? change = null)
    {
        var lines = new List<string>();
        foreach (var e in Entries)
        {
            var value = change is null ? e.Value : change(e.Key, e.Value);
            if (value is not null)
            {
                lines.Add(e.Key);
                lines.Add(value);
            }
        }

        return lines;
    }

    private static SavedGame Make()
    {
        using var dir = new TempDir();
        using var game = new GameSceneHost(load: false);
        var save = new SaveFile(dir.Path);
        save.Load(TestConfig.Default);
        Level.CompleteTo(3, 1f, 0f);
        Level.Select(4);
        UserData.AddGems(1290);
        UserData.SetHighScore(5000);
        UserData.AddScore(320);
        UserData.SetHighNumber(512);
        UserData.SetTrackHighNumber(512);
        UserData.SetMatchCount(6);
        UserData.SetMaxStack(ColumnHeight);
        UserData.UnlockPowerUp(PowerupType.Slick);
        SecurePrefs.SetBool(SaveFile.PrefsMuteMusic, true);

        // The remote values as the last answer left them.
        RemoteVars.Load((id, current) => id == SaveFile.InterstitialTimerVar ? "45" : current);
        var size = game.Data.blockSize;
        UserData.SaveWorld(new WorldInfo
        {
            itemsWorldInfo = [.. ColumnNumbers.Select((n, i) => new ItemWorldInfo(new Vector3(0f, (i + 0.5f) * size, 0f), n))],
        });

        // The board restores the column, lets it settle and stores it again itself.
        game.Load();
        var stored = 0;
        UserData.onWorldSaved += () => stored++;
        if (!game.Host.StepUntil(() => stored > 0, 600) || !save.Save())
        {
            throw new InvalidOperationException("The board never stored its column at rest.");
        }

        return new SavedGame(File.ReadAllBytes(save.FilePath));
    }

    private static Aes Cipher(string key)
    {
        var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(key);
        return aes;
    }

    private string Decipher(Aes entry, (int Start, int End) line) =>
        Encoding.UTF8.GetString(entry.DecryptEcb(Convert.FromBase64String(Encoding.ASCII.GetString(Text, line.Start, line.End - line.Start)), PaddingMode.PKCS7));

    /// <summary>One entry: its plain key and value, and the bytes [Start, End) its two lines take (line feeds but the last included).</summary>
    public readonly record struct Line(string Key, string Value, int Start, int End);
}
