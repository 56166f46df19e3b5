/*
 * Checks the analytics file from the bottom up: AnalyticsLog appends lines and rotates files,
 * AnalyticsRecorder writes events as JSON into such a log, and EventValue builds the text of an
 * event's value. The tests write to a temporary directory, then read the files back and parse
 * them. A small Upload stands in for the uploader and notes what the log tells it.
 */
using System.Text;
using System.Text.Json;
using Qorv;

namespace Game.Tests.Services.Analytics;

public sealed class AnalyticsLogTests
{
    [Fact]
    public void The_file_rotates_before_it_passes_its_limit_keeping_the_newest_files_whole()
    {
        using var dir = new TempDir();
        var upload = new Upload();
        using var log = new AnalyticsLog(dir.Path, new AnalyticsSettings { rotateBytes = 1024, keepFiles = 2 }) { Upload = upload };

        for (var i = 0; i < 100; i++)
        {
            // A line takes 96 bytes, or 97 from n = 10 on, plus its line feed. Ten fit into 1024
            // bytes and an eleventh does not, so 100 lines make 9 rotations and the three files
            // left hold 70 to 99.
            log.Append(Encoding.UTF8.GetBytes($"{{\"n\":{i},\"pad\":\"{new string('x', 80)}\"}}"));
        }

        var files = new[] { log.FilePath, log.RotatedPath(1), log.RotatedPath(2) };
        Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 1, 1024));
        Assert.False(File.Exists(log.RotatedPath(3)));
        // The highest rotation number is the oldest file, so the reversed list reads the lines in
        // the order they were written.
        var numbers = files.Reverse().SelectMany(File.ReadAllLines).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("n").GetInt32()).ToList();
        Assert.Equal(Enumerable.Range(100 - numbers.Count, numbers.Count), numbers);
        Assert.Equal(100, upload.Lines);
        // A file is always announced under its first rotated name, whatever number it moves on to
        // later.
        Assert.All(upload.RotatedFiles, p => Assert.Equal(log.RotatedPath(1), p));
        Assert.True(upload.RotatedFiles.Count >= 9);
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(log.FilePath));
        }
    }

    [Fact]
    public void A_line_cut_short_by_a_crash_does_not_swallow_the_next_runs_first_line()
    {
        using var dir = new TempDir();
        var settings = new AnalyticsSettings();
        // The second line has no line feed, as when a process dies in mid-write. The fragment must
        // stay a line of its own, or the next event would be glued to it and both lost.
        File.WriteAllText(Path.Combine(dir.Path, settings.fileName), "{\"n\":1}\n{\"n\":");

        using (var log = new AnalyticsLog(dir.Path, settings))
        {
            log.Append("{\"n\":2}"u8);
        }

        Assert.Equal(["{\"n\":1}", "{\"n\":", "{\"n\":2}"], File.ReadAllLines(Path.Combine(dir.Path, settings.fileName)));
    }

    [Fact]
    public void An_event_records_the_time_service_kind_name_and_value_in_that_order()
    {
        using var dir = new TempDir();
        var recorder = new AnalyticsRecorder();
        recorder.Configure(dir.Path, new AnalyticsSettings());
        var service = new AnalyticsService();
        // One buffer serves all three events; Clear has to empty it, or the last line's value
        // would also hold the pairs of the earlier ones.
        var value = service.ValueText;

        for (var i = 0; i < 3; i++)
        {
            var w = recorder.Begin("analytics", "custom", "powerUp")!;
            w.WriteString("value", value.Clear().Pair("name", "Slick").Pair("tutorial", false).Span);
            recorder.End();
        }

        recorder.IsRecording = false;
        // Begin gives null while recording is off, so callers must check the writer before using
        // it.
        Assert.Null(recorder.Begin("analytics", "custom", "powerUp"));
        recorder.Close();
        var last = JsonDocument.Parse(File.ReadLines(Path.Combine(dir.Path, "analytics.jsonl")).Last()).RootElement;
        Assert.Equal(DateTimeKind.Utc, last.GetProperty("t").GetDateTime().Kind);
        Assert.Equal(["t", "service", "kind", "name", "value"], last.EnumerateObject().Select(p => p.Name));
        Assert.Equal("name=Slick;tutorial=False;", last.GetProperty("value").GetString());
        Assert.Equal(3, File.ReadLines(Path.Combine(dir.Path, "analytics.jsonl")).Count());
        // Four counted against three lines on disk: the count is not the number of lines written.
        Assert.Equal(4, recorder.EventCount);
    }

    [Theory]
    [InlineData(7, 2, 0L, "level=7;levelNum=7;attemptNum=2;score=0;")]
    [InlineData(1, -1, -25L, "level=1;levelNum=1;attemptNum=-1;score=-25;")]
    [InlineData(123456789, 0, 1234567890123L, "level=123456789;levelNum=123456789;attemptNum=0;score=1234567890123;")]
    public void Values_are_plain_decimal_pairs_each_ending_in_a_semicolon(long level, int attempt, long score, string expected)
    {
        var value = new EventValue().Pair("level", level).Pair("levelNum", level).Pair("attemptNum", attempt).Pair("score", score);

        Assert.Equal(expected, value.ToString());
    }

    private sealed class Upload : IAnalyticsUpload
    {
        public int Lines { get; private set; }

        public List<string> RotatedFiles { get; } = [];

        public void LinesWritten(string path) => Lines++;

        public void Rotated(string rotatedPath) => RotatedFiles.Add(rotatedPath);
    }
}
