using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Platform;

namespace Qorv;

/// <summary>
/// A run of levels, read-only data. Chapters chain through <see cref="next"/>; chapter numbers are
/// 0-based from the chapter a call is made on, level numbers 1-based. A <see cref="repeatable"/>
/// chain wraps level and chapter numbers past its end to the start. Each chapter can read its own
/// level files from the asset folder: Levels/{levelType}/{levelPrefix}{n}{variant}{levelPostfix}.
/// Broken chains are logged and answered with null or −1, never thrown. x mod 0 is x throughout.
/// </summary>
public sealed class Chapter
{
    public const string ChainFileName = "chapters.json";
    public const string LevelsFolder = "Levels";

    /// <summary>Display name (in logs).</summary>
    public string name = string.Empty;
    public string levelType = string.Empty;
    public string levelPrefix = "level_";
    public string levelPostfix = ".txt";
    public int levelCount;
    public bool repeatable;
    public Chapter? next;

    /// <summary>The read-only asset folder the level files are read from.</summary>
    [JsonIgnore]
    public string AssetDirectory { get; set; } = AppPaths.DefaultAssetDirectory;

    public long LevelCount => levelCount;

    public long LevelCountFromAllChapters
    {
        get
        {
            long sum = 0;
            foreach (var c in GetAllChapters())
            {
                sum += c.levelCount;
            }

            return sum;
        }
    }

    public int ChapterCount => GetAllChapters().Length;

    /// <summary>
    /// Reads the chain in Levels/chapters.json of <paramref name="assetDirectory"/>: an object with
    /// an array "chapters", chained in array order. Returns the first chapter.
    /// </summary>
    /// <exception cref="FileNotFoundException">The file is missing.</exception>
    /// <exception cref="InvalidDataException">The file is not a chapter list.</exception>
    public static Chapter LoadChain(string assetDirectory)
    {
        var path = Path.Combine(assetDirectory, LevelsFolder, ChainFileName);
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"Chapter list not found: {path}", path);
        }

        ChainFile? file;
        try
        {
            file = JsonSerializer.Deserialize(File.ReadAllBytes(path), Cairnix.DataReaders.For(static j => j.ChainFile));
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Chapter list {path} is not valid: {e.Message}", e);
        }

        if (file?.Chapters is not { Length: > 0 } chapters)
        {
            throw new InvalidDataException($"Chapter list {path} names no chapter.");
        }

        for (var i = 0; i < chapters.Length; i++)
        {
            chapters[i].AssetDirectory = assetDirectory;
            chapters[i].next = i + 1 < chapters.Length ? chapters[i + 1] : null;
        }

        return chapters[0];
    }

    /// <summary>The chain from this chapter on, in order (a chain that loops back is cut where it repeats).</summary>
    public Chapter[] GetAllChapters()
    {
        var list = new List<Chapter>();
        var seen = new HashSet<Chapter>(ReferenceEqualityComparer.Instance);
        for (var c = this; c is not null && seen.Add(c); c = c.next)
        {
            list.Add(c);
        }

        return [.. list];
    }

    /// <summary>The chapter <paramref name="chapterIndex"/> steps down the chain, or null past its end.</summary>
    public Chapter? GetChapter(int chapterIndex)
    {
        var chain = GetAllChapters();
        if (repeatable && chain.Length > 0)
        {
            chapterIndex %= chain.Length;
        }

        if (chapterIndex <= 0)
        {
            return this;
        }

        if (chapterIndex >= chain.Length)
        {
            Log.Error(Text($"Chapter {chain.Length - 1} ends and cannot access chapter {chapterIndex}"));
            return null;
        }

        return chain[chapterIndex];
    }

    /// <summary>The chapter whose level range holds <paramref name="level"/>, or null past the chain's end.</summary>
    public Chapter? GetChapterByLevel(long level)
    {
        if (repeatable)
        {
            level = GetRepeatedLevel(level);
        }

        if (level <= levelCount)
        {
            return this;
        }

        var chain = GetAllChapters();
        long before = levelCount;
        for (var k = 1; k < chain.Length; k++)
        {
            if (level <= before + chain[k].levelCount)
            {
                return chain[k];
            }

            before += chain[k].levelCount;
        }

        Log.Error(Text($"Chapter {chain.Length} ends and cannot access chapter after it"));
        return null;
    }

    /// <summary>Steps from this chapter to <paramref name="chapter"/>, or −1 when it is not in the chain.</summary>
    public int FindChapterIndex(Chapter? chapter)
    {
        var chain = GetAllChapters();
        for (var i = 0; i < chain.Length; i++)
        {
            if (ReferenceEquals(chain[i], chapter))
            {
                return i;
            }
        }

        Log.Error(Text($"Chapter {chain.Length} ends and cannot access chapter {chapter?.name ?? "(none)"}"));
        return -1;
    }

    /// <summary>Levels in the first <paramref name="chapterIndex"/> chapters of the chain, or −1 when it is shorter.</summary>
    public long GetTotalLevelsBeforeChapter(int chapterIndex)
    {
        var chain = GetAllChapters();
        if (chapterIndex >= chain.Length)
        {
            Log.Error(Text($"There are only {chain.Length} chapters, but you tried to access chapter {chapterIndex + 1}"));
        }

        long sum = 0;
        for (var i = 0; i < chapterIndex; i++)
        {
            if (i >= chain.Length)
            {
                Log.Error(Text($"Chapter {i} ends and cannot access chapter {i}"));
                return -1;
            }

            sum += chain[i].levelCount;
        }

        return sum;
    }

    /// <summary>((level − 1) mod all levels of the chain) + 1; the remainder keeps the sign of the dividend.</summary>
    public long GetRepeatedLevel(long level) => Mod(level - 1, LevelCountFromAllChapters) + 1;

    /// <summary>
    /// The bytes of a level file: the variant's file when it exists, else the plain one.
    /// </summary>
    /// <exception cref="FileNotFoundException">Neither file exists.</exception>
    public byte[] GetLevel(long level, string? variant = null)
    {
        var n = repeatable ? GetRepeatedLevel(level) : level;
        var stem = Path.Combine(AssetDirectory, LevelsFolder, levelType, levelPrefix + n.ToString(CultureInfo.InvariantCulture));
        var fallback = stem + levelPostfix;
        var primary = string.IsNullOrEmpty(variant) ? fallback : stem + variant + levelPostfix;
        if (File.Exists(primary))
        {
            return File.ReadAllBytes(primary);
        }

        if (!File.Exists(fallback))
        {
            throw new FileNotFoundException($"Level file not found: {primary}", primary);
        }

        return File.ReadAllBytes(fallback);
    }

    public override string ToString() => name;

    /// <summary>x mod 0 is x.</summary>
    internal static long Mod(long x, long m) => m == 0 ? x : x % m;

    private static string Text(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    internal sealed class ChainFile
    {
        [JsonPropertyName("chapters")]
        public Chapter[]? Chapters { get; set; }
    }
}
