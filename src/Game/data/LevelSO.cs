using System.Text.Json;
using Qorv;

namespace Cairnix;

/// <summary>
/// One level's rules, read-only data: the level number it was made for, a maximum stack height
/// (kept with the level but not read by the game: the height lives in the player data), the match
/// quota (blocks merged to complete the level) and the numbers of the first blocks spawned, bottom
/// first. The chapter's level files hold these as JSON.
/// </summary>
public sealed class LevelSO
{
    public int level;
    public int maxStack;
    public int matchCount;
    public long[] starterItemNumbers = [];

    /// <exception cref="InvalidDataException">The text is not a level.</exception>
    public static LevelSO Parse(ReadOnlySpan<byte> utf8Json)
    {
        try
        {
            var so = JsonSerializer.Deserialize(utf8Json, DataReaders.For(static j => j.LevelSO)) ?? throw new InvalidDataException("A level file holds null.");
            so.starterItemNumbers ??= [];
            return so;
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"A level file is not valid: {e.Message}", e);
        }
    }

    /// <summary>The levels 1 to <see cref="Chapter.levelCount"/> of <paramref name="chapter"/>, read from its level files.</summary>
    /// <exception cref="FileNotFoundException">A level file is missing.</exception>
    /// <exception cref="InvalidDataException">A level file is not valid.</exception>
    public static LevelSO[] LoadChapter(Chapter chapter)
    {
        ArgumentNullException.ThrowIfNull(chapter);
        var levels = new LevelSO[Math.Max(chapter.levelCount, 0)];
        for (var i = 0; i < levels.Length; i++)
        {
            levels[i] = Parse(chapter.GetLevel(i + 1));
        }

        return levels;
    }
}
