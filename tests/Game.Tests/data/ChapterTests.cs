/*
 * Covers how linked chapters count, find and repeat their levels, and how level files are loaded
 * from disk. Most tests build a small chain with Chain and query it through its first chapter,
 * since counts and lookups run from there along next. Chapter indexes start at 0 while level
 * numbers start at 1. The file tests use a temporary directory, except one that reads the assets
 * folder beside the test binaries.
 */
using System.Text;
using Cairnix;
using Qorv;

namespace Game.Tests.Data;

public class ChapterTests
{
    /// <summary>
    /// Levels wrap within 1 to the chain's total, so with 5 levels 7 becomes 2 but 5 stays 5 rather
    /// than 0. Level 0 stays 0, and a chain without levels returns the number unchanged, which
    /// avoids a modulo by zero.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5, 0 }, true, 7, 2)]
    [InlineData(new[] { 5, 0 }, true, 5, 5)]
    [InlineData(new[] { 5, 0 }, true, 0, 0)]
    [InlineData(new[] { 30 }, true, 31, 1)]
    [InlineData(new[] { 30 }, true, 60, 30)]
    [InlineData(new[] { 0, 0 }, true, 42, 42)]
    public void Repeated_level_wraps_over_the_whole_chain_and_mod_zero_is_identity(int[] counts, bool repeatable, long level, long expected) =>
        Assert.Equal(expected, Chain(repeatable, counts).GetRepeatedLevel(level));

    [Fact]
    public void Chain_counts_and_chapter_steps()
    {
        var first = Chain(false, 10, 5, 3);
        var chain = first.GetAllChapters();

        Assert.Equal(3, first.ChapterCount);
        Assert.Equal(18, first.LevelCountFromAllChapters);
        Assert.Equal(10, first.LevelCount);
        Assert.Same(chain[2], first.GetChapter(2));
        Assert.Same(first, first.GetChapter(0));
        Assert.Equal(2, first.FindChapterIndex(chain[2]));
        // The chapters before index 2 hold 10 + 5 levels, so levels 11 to 15 belong to the second
        // chapter and 16 to 18 to the third.
        Assert.Equal(15, first.GetTotalLevelsBeforeChapter(2));
        Assert.Same(chain[1], first.GetChapterByLevel(11));
        Assert.Same(chain[1], first.GetChapterByLevel(15));
        Assert.Same(chain[2], first.GetChapterByLevel(18));
        Assert.Same(first, first.GetChapterByLevel(10));
    }

    [Fact]
    public void Chain_ends_are_logged_and_answered_with_none_or_minus_one()
    {
        var first = Chain(false, 10, 5, 3);
        using var log = new LogCapture();

        Assert.Null(first.GetChapter(5));
        Assert.Null(first.GetChapterByLevel(19));
        Assert.Equal(-1, first.FindChapterIndex(new Chapter { name = "Elsewhere" }));
        // Index 3 is one past the last chapter: the sum of all 18 levels is still answered, though
        // an error is logged. Index 5 lies further out and gives -1.
        Assert.Equal(18, first.GetTotalLevelsBeforeChapter(3));
        Assert.Equal(-1, first.GetTotalLevelsBeforeChapter(5));

        // The messages are compared as an ordered list, so moving or adding a call above changes
        // the expected lines.
        Assert.Equal(
            [
                "Chapter 2 ends and cannot access chapter 5",
                "Chapter 3 ends and cannot access chapter after it",
                "Chapter 3 ends and cannot access chapter Elsewhere",
                "There are only 3 chapters, but you tried to access chapter 4",
                "There are only 3 chapters, but you tried to access chapter 6",
                "Chapter 3 ends and cannot access chapter 3",
            ],
            log.Errors);
    }

    [Fact]
    public void Repeatable_chain_wraps_chapters_and_levels()
    {
        var first = Chain(true, 10, 5);
        using var log = new LogCapture();

        // Index 5 in a chain of two wraps to 5 mod 2 = 1, the second chapter. Of 15 levels in all,
        // 16 wraps to 1 and 30 to 15.
        Assert.Same(first.next, first.GetChapter(5));
        Assert.Same(first, first.GetChapterByLevel(16));
        Assert.Same(first.next, first.GetChapterByLevel(30));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Chain_that_loops_back_is_cut_where_it_repeats()
    {
        var first = Chain(false, 1, 2);
        // The walk must notice a chapter it has already met; otherwise counting this ring would
        // not end.
        first.next!.next = first;
        Assert.Equal(2, first.ChapterCount);
        Assert.Equal(3, first.LevelCountFromAllChapters);
    }

    [Fact]
    public void Level_files_prefer_the_variant_then_the_plain_file()
    {
        using var dir = new TempDir();
        var folder = Path.Combine(dir.Path, "Levels", "classic");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "level_3.txt"), "plain");
        File.WriteAllText(Path.Combine(folder, "level_3_b.txt"), "b");
        var chapter = new Chapter { levelType = "classic", levelCount = 5, repeatable = true, AssetDirectory = dir.Path };

        Assert.Equal("b", Read(chapter.GetLevel(3, "_b")));
        Assert.Equal("plain", Read(chapter.GetLevel(3, "_c")));
        Assert.Equal("plain", Read(chapter.GetLevel(3, null)));
        // With 5 repeatable levels, 8 wraps to 3 before the file name is formed, so the same
        // variant file is found.
        Assert.Equal("b", Read(chapter.GetLevel(8, "_b")));
        // Level 4 has neither file, and the error names the variant that was asked for first.
        var e = Assert.Throws<FileNotFoundException>(() => chapter.GetLevel(4, "_b"));
        Assert.Contains("level_4_b.txt", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Shipped_levels_load_as_a_repeatable_chain_of_valid_levels()
    {
        var main = Chapter.LoadChain(Path.Combine(AppContext.BaseDirectory, "assets"));
        var levels = LevelSO.LoadChapter(main);

        Assert.True(main.repeatable);
        Assert.Equal(main.levelCount, levels.Length);
        Assert.True(levels.Length >= 10);
        for (var i = 0; i < levels.Length; i++)
        {
            var level = levels[i];
            Assert.Equal(i + 1, level.level);
            Assert.InRange(level.matchCount, 2, 200);
            // A block number is a power of two from 2 up: 8 & 7 is 0 and passes, while 6 & 5 is 4
            // and fails.
            Assert.All(level.starterItemNumbers, n => Assert.True(n >= 2 && (n & (n - 1)) == 0, $"level {level.level}: {n} is not a block number"));
        }

        Assert.True(levels[^1].matchCount > levels[0].matchCount);
    }

    [Fact]
    public void Missing_chapter_list_names_its_path()
    {
        using var dir = new TempDir();
        var e = Assert.Throws<FileNotFoundException>(() => Chapter.LoadChain(dir.Path));
        Assert.Contains("chapters.json", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Builds from the last chapter back so that each one can be given its successor. At least one
    /// count is needed, as the result would otherwise be null.
    /// </summary>
    private static Chapter Chain(bool repeatable, params int[] counts)
    {
        Chapter? next = null;
        for (var i = counts.Length - 1; i >= 0; i--)
        {
            next = new Chapter { name = $"C{i}", levelCount = counts[i], repeatable = repeatable, next = next };
        }

        return next!;
    }

    private static string Read(byte[] bytes) => Encoding.UTF8.GetString(bytes);
}
