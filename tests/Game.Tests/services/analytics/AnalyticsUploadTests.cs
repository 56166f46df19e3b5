/*
 * Runs the real recorder and uploader against a loopback HTTP server and compares what the server
 * took with what was written. Uploading wires the parts together over a directory that can outlive
 * it, so a second instance acts as a restart. Collector plays the server and notes each post and
 * whether it was accepted, and Post is one parsed request. The engine moves only when a test steps
 * it, while the server answers in real time, so tests step until a condition holds instead of
 * counting frames.
 */
using System.Collections.Concurrent;
using HttpStatusCode = System.Net.HttpStatusCode;
using System.Text.Json;
using System.Web;
using Engine.Platform;
using Game.Tests.Util.Web;
using Qorv;
using Tesk;

namespace Game.Tests.Services.Analytics;

/// <summary>Analytics lines posted to a real loopback server: each line reaches it once accepted, and never again.</summary>
public sealed class AnalyticsUploadTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Lines_go_out_in_batches_in_order_and_a_restart_sends_only_what_is_new()
    {
        // With 10 lines to a batch, 25 lines must leave as 10, 10 and 5.
        using (var run = new Uploading(_dir, s => s.uploadBatchLines = 10))
        {
            run.Write(0, 25);
            run.StepUntilAccepted(24);
            // Steps on after everything is accepted, so that a needless further post would have
            // time to show up in the count below.
            run.Web.StepFor(150);

            Assert.Equal([10, 10, 5], run.Collector.Accepted.Select(b => b.Numbers.Count));
            Assert.Equal(Enumerable.Range(0, 25), run.Collector.AcceptedNumbers);
            Assert.Equal(3, run.Collector.Posts.Count);
            Assert.Equal(3, run.Collector.Accepted.Select(b => b.Id).Distinct().Count());

            // Killed here: no shutdown of the uploader, only what is on the disk survives.
        }

        using var next = new Uploading(_dir, s => s.uploadBatchLines = 10);
        next.Write(25, 3);
        next.StepUntilAccepted(27);
        next.Web.StepFor(150);

        Assert.Equal([25, 26, 27], next.Collector.AcceptedNumbers);
        Assert.Single(next.Collector.Posts);
    }

    [Fact]
    public void A_refused_post_is_sent_again_with_the_same_lines_until_taken_and_told_once()
    {
        using var log = new LogCapture();
        // The first two posts are refused, the third is taken, and any later one gets 200 as well.
        using var run = new Uploading(_dir, answers: [HttpStatusCode.ServiceUnavailable, HttpStatusCode.InternalServerError, HttpStatusCode.OK]);
        run.Write(0, 5);

        run.StepUntilAccepted(4);
        // Written only once the first batch is through, so 5 and 6 form a fourth post with a new
        // id instead of joining a batch being repeated.
        run.Write(5, 2);
        run.StepUntilAccepted(6);

        var posts = run.Collector.Posts;
        Assert.Equal(4, posts.Count);
        Assert.All(posts.Take(3), p => Assert.Equal(posts[0].Id, p.Id));
        Assert.All(posts.Take(3), p => Assert.Equal(Enumerable.Range(0, 5), p.Numbers));
        Assert.NotEqual(posts[0].Id, posts[3].Id);
        Assert.Equal(Enumerable.Range(0, 7), run.Collector.AcceptedNumbers);
        // Two refusals give one warning, which names the first status, and the recovery is logged
        // once too.
        var warning = Assert.Single(log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains("503", warning.Message, StringComparison.Ordinal);
        Assert.Single(log.Lines, l => l.Message.Contains("works again", StringComparison.Ordinal));
    }

    [Fact]
    public void A_server_that_never_answers_is_given_up_without_holding_a_frame_and_the_lines_go_next_time()
    {
        using var hang = new CancellationTokenSource();
        using var run = new Uploading(_dir, hangFirst: hang.Token);
        // The timeout must be far shorter than the server's wait, which ends only when the token
        // is cancelled.
        run.Web.Web.timeout = 0.3f;
        run.Write(0, 4);

        var frames = run.Web.Runtime.Clock.FrameCount;
        run.StepUntilAccepted(3);

        // 0.3 s at 60 frames a second is 18 frames; fewer would mean that stepping had stood still
        // while the post was open.
        Assert.True(run.Web.Runtime.Clock.FrameCount - frames >= 0.3f * 60, "frames ran on while the post was open");
        Assert.Equal(2, run.Collector.Posts.Count);
        // Compares the id and the lines, so the retry must repeat the very batch that was given
        // up.
        Assert.Equal(run.Collector.Posts[0], run.Collector.Posts[1]);
        Assert.Equal(Enumerable.Range(0, 4), run.Collector.AcceptedNumbers);
        // Frees the handler still waiting in the server before the fixture is disposed.
        hang.Cancel();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Lines_written_while_the_file_rotates_arrive_each_once_in_order(bool serverKeepsUp)
    {
        using var run = new Uploading(_dir, s =>
        {
            // Small files and batches with no interval make rotation and sending overlap as often
            // as possible.
            s.rotateBytes = 1024;
            s.keepFiles = 3;
            s.uploadBatchLines = 4;
            s.uploadInterval = 0f;
        });
        var rotations = 0;
        // Has to come after the uploader has attached itself to the log, since the counter wraps
        // it and passes every call on.
        run.Recorder.Log!.Upload = new RotationCounter(run.Recorder.Log.Upload!, () => rotations++);

        // Frames with no real time between them leave the server no time to answer: the oldest
        // files are rotated out before their lines could go, as the file's cap allows.
        for (var n = 0; n < 120; n++)
        {
            run.Write(n, 1);
            if (serverKeepsUp)
            {
                run.StepUntilAccepted(n);
            }
            else
            {
                run.Web.Host.Step(2);
            }
        }

        // Taken before the last wait: whatever is still on disk at this point has to reach the
        // server.
        var onDisk = run.NumbersOnDisk();
        run.StepUntilAccepted(119);

        Assert.True(rotations >= 8, $"{rotations} rotations");
        var accepted = run.Collector.AcceptedNumbers;
        // Sorting and removing duplicates changes nothing only if the numbers arrived in rising
        // order and once each.
        Assert.Equal(accepted.Order().Distinct(), accepted);
        // Intersect keeps the order of the accepted numbers, so equality means that every line on
        // disk arrived, in file order.
        Assert.Equal(onDisk, accepted.Intersect(onDisk));
        if (serverKeepsUp)
        {
            Assert.Equal(Enumerable.Range(0, 120), accepted);
        }
        else
        {
            // Shows that the oldest lines really were rotated away, so this case did test a server
            // that falls behind.
            Assert.True(onDisk[0] > 0);
        }
    }

    [Fact]
    public void Nothing_is_read_or_sent_while_the_player_has_analytics_off()
    {
        using var run = new Uploading(_dir);
        // Appended to the log directly, so a line is waiting on disk when recording goes off and
        // the silence below is not for want of data.
        run.Recorder.Log!.Append("{\"n\":0}"u8);
        run.Recorder.IsRecording = false;

        run.Web.StepFor(200);

        Assert.Empty(run.Server.Requests);
        Assert.False(File.Exists(run.Uploader.Outbox.MarkPath));
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("collect", true)]
    [InlineData("ftp://127.0.0.1/collect", true)]
    public void The_app_sends_nothing_without_an_http_endpoint(string endpoint, bool errorLine)
    {
        using var log = new LogCapture();
        using var app = new AppHost(c => c["analytics"]!["uploadEndpoint"] = endpoint);
        app.StepUntilGameShown();
        app.Step(120);

        Assert.NotEmpty(app.AnalyticsLines());
        Assert.Null(AnalyticsService.Current.Uploader);
        // Not even the shared web request object is created when there is nowhere to send to.
        Assert.False(WebRequest.HasInstance);
        Assert.Empty(Directory.GetFiles(app.DataDirectory, "*.sent"));
        Assert.Equal(errorLine ? 1 : 0, log.Errors.Count(e => e.Contains("upload endpoint", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_app_posts_its_lines_to_the_endpoint_named_in_app_json()
    {
        using var server = new LoopbackServer();
        var collector = new Collector(server, []);
        using var app = new AppHost(c =>
        {
            c["analytics"]!["uploadEndpoint"] = server.Base + "collect";
            c["analytics"]!["uploadInterval"] = 0.1;
        });
        app.StepUntilGameShown();
        app.Step(120);
        // The app may write more while the loop below steps it, so only this many lines are
        // compared on both sides.
        var written = app.AnalyticsLines().Count;

        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (collector.AcceptedLines.Count < written)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"{collector.AcceptedLines.Count} of {written} lines accepted");
            app.Step();
            // The server works in real time on other threads; the short sleep lets it answer
            // between frames, and the deadline above turns a stall into a failure.
            Thread.Sleep(1);
        }

        Assert.Equal(File.ReadAllLines(app.AnalyticsPath).Take(written), collector.AcceptedLines.Take(written));
        Assert.Contains(collector.AcceptedLines, l => l.Contains("\"gameStart\"", StringComparison.Ordinal));
    }

    /// <summary>An uploader over the analytics file in the test's directory, posting to a loopback server.</summary>
    private sealed class Uploading : IDisposable
    {
        /// <summary>
        /// The web fixture comes first because its address goes into the settings. The caller's
        /// change is applied before the recorder and uploader receive them, so it can override any
        /// default here.
        /// </summary>
        public Uploading(TempDir dir, Action<AnalyticsSettings>? change = null, HttpStatusCode[]? answers = null, CancellationToken? hangFirst = null)
        {
            Web = new WebFixture();
            Collector = new Collector(Web.Server, answers ?? [], hangFirst);
            var settings = new AnalyticsSettings { uploadEndpoint = Web.Server.Base + "collect", uploadInterval = 0.05f };
            change?.Invoke(settings);
            Recorder = new AnalyticsRecorder();
            Recorder.Configure(dir.Path, settings);
            Uploader = new AnalyticsUploader(Web.Runtime, Recorder, settings);
        }

        public WebFixture Web { get; }

        public LoopbackServer Server => Web.Server;

        public Collector Collector { get; }

        public AnalyticsRecorder Recorder { get; }

        public AnalyticsUploader Uploader { get; }

        /// <summary>Records events numbered from <paramref name="first"/>.</summary>
        public void Write(int first, int count)
        {
            for (var n = first; n < first + count; n++)
            {
                var w = Recorder.Begin("analytics", "custom", "n")!;
                w.WriteNumber("n", n);
                Recorder.End();
            }
        }

        /// <summary>Steps until the server took line <paramref name="last"/> and the position after it is marked.</summary>
        public void StepUntilAccepted(int last) =>
            Web.StepUntil(() => Collector.AcceptedNumbers.Contains(last) && Uploader.Outbox.Accepted.Offset == new FileInfo(Recorder.Log!.FilePath).Length);

        /// <summary>The numbers of the lines in the analytics files, oldest first.</summary>
        public List<int> NumbersOnDisk()
        {
            var log = Recorder.Log!;
            // With KeepFiles at 3 the order is 3, 2, 1 and then the current file, leaving out
            // those not yet made.
            var files = Enumerable.Range(1, log.KeepFiles).Reverse().Select(log.RotatedPath).Append(log.FilePath).Where(File.Exists);
            return [.. files.SelectMany(File.ReadAllLines).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("n").GetInt32())];
        }

        public void Dispose()
        {
            Recorder.Close();
            Web.Dispose();
        }
    }

    /// <summary>The server's side: answers each post with the next status of a list (then 200) and keeps what it saw.</summary>
    private sealed class Collector
    {
        /// <summary>
        /// Filled by the server's handlers while the test reads it, hence a concurrent queue.
        /// </summary>
        private readonly ConcurrentQueue<(Post Post, bool Taken)> _seen = new();
        private int _calls;

        public Collector(LoopbackServer server, HttpStatusCode[] answers, CancellationToken? hangFirst = null)
        {
            server.Answer("/collect", async c =>
            {
                // The increment returns the count after this call, so subtracting one makes the
                // first call index 0 in the answers.
                var call = Interlocked.Increment(ref _calls) - 1;
                // Takes the newest request to this path as its own, which relies on the uploader
                // having one post open at a time.
                var body = server.Requests.Last(r => r.Path == "/collect").Body;
                var post = Post.Parse(body);
                if (call == 0 && hangFirst is { } token)
                {
                    // Noted as not taken, so the hung post shows in Posts but adds nothing to the
                    // accepted numbers.
                    _seen.Enqueue((post, false));
                    await Task.Delay(Timeout.Infinite, token);
                    return;
                }

                var status = call < answers.Length ? answers[call] : HttpStatusCode.OK;
                // Noted before the reply leaves, so a test can see a batch as accepted before the
                // client knows. StepUntilAccepted therefore waits for the marked position as well.
                _seen.Enqueue((post, status == HttpStatusCode.OK));
                c.Response.StatusCode = (int)status;
            });
        }

        public List<Post> Posts => [.. _seen.Select(s => s.Post)];

        public List<Post> Accepted => [.. _seen.Where(s => s.Taken).Select(s => s.Post)];

        public List<int> AcceptedNumbers => [.. Accepted.SelectMany(p => p.Numbers)];

        public List<string> AcceptedLines => [.. Accepted.SelectMany(p => p.Lines)];
    }

    private sealed record Post(string Id, int Count, IReadOnlyList<string> Lines)
    {
        /// <summary>
        /// Works only for lines with a number "n"; events of the real app have to be compared
        /// through Lines.
        /// </summary>
        public List<int> Numbers => [.. Lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("n").GetInt32())];

        public static Post Parse(string body)
        {
            var form = HttpUtility.ParseQueryString(body);
            var lines = form["lines"]!.Split('\n');
            var post = new Post(form["batch"]!, int.Parse(form["count"]!, System.Globalization.CultureInfo.InvariantCulture), lines);
            // The count sent with a batch must agree with the lines in it, so later comparisons
            // can leave it out.
            Assert.Equal(post.Count, lines.Length);
            return post;
        }

        /// <summary>
        /// The equality a record gets by itself would compare the two lists by reference, and a
        /// repeated post would never equal the first.
        /// </summary>
        public bool Equals(Post? other) => other is not null && Id == other.Id && Lines.SequenceEqual(other.Lines);

        /// <summary>
        /// Equal posts share their id, so hashing the id alone agrees with Equals.
        /// </summary>
        public override int GetHashCode() => Id.GetHashCode(StringComparison.Ordinal);
    }

    /// <summary>Passes the file's news on to the uploader and counts the rotations.</summary>
    private sealed class RotationCounter(IAnalyticsUpload inner, Action rotated) : IAnalyticsUpload
    {
        public void LinesWritten(string path) => inner.LinesWritten(path);

        public void Rotated(string rotatedPath)
        {
            rotated();
            inner.Rotated(rotatedPath);
        }
    }
}
