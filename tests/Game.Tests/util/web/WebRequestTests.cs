/*
 * Exercises the web helper end to end: what goes over the wire, how a result presents its status,
 * text and JSON, and how requests end by answer, error, timeout or abort. Tests either use the
 * fixture's blocking Get or call Send and step frames until the callback has run. Callbacks arrive
 * only while frames are stepped, so captured locals need no locking. Running requests are tracked
 * by the address passed to Send, which is why IsRunning and Abort take that same string.
 */
using System.IO.Compression;
using HttpStatusCode = System.Net.HttpStatusCode;
using System.Text;
using Engine.Platform;
using Tesk;

namespace Game.Tests.Util.Web;

public sealed class WebRequestTests : IDisposable
{
    private readonly WebFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_relative_get_goes_to_the_host_with_the_headers_and_answers_on_the_main_thread()
    {
        _f.Server.Answer("/api/hello", "hi there");
        _f.Web.customHeaders["X-Game"] = "cairnix";
        _f.Web.customHeaders["Authorization"] = "Bearer abc";
        var main = Environment.CurrentManagedThreadId;
        // No managed thread has the id -1, so the comparison below fails if the callback never set
        // it.
        var thread = -1;
        WebRequest.Result? got = null;

        WebRequest.Send("api/hello", r =>
        {
            thread = Environment.CurrentManagedThreadId;
            got = r;
        });
        // The request counts as running as soon as Send returns, before a frame is stepped.
        Assert.True(_f.Web.IsRunning("api/hello"));
        _f.StepUntil(() => got is not null);

        Assert.Equal(main, thread);
        Assert.True(got!.IsSuccess, got.Error);
        Assert.Equal("hi there", got.Text);
        Assert.Equal(200, got.StatusCode);
        var seen = Assert.Single(_f.Server.Requests);
        Assert.Equal(("GET", "/api/hello"), (seen.Method, seen.Path));
        Assert.Equal("cairnix", seen.Headers["X-Game"]);
        Assert.Equal("Bearer abc", seen.Headers["Authorization"]);
        Assert.False(_f.Web.IsRunning("api/hello"));
    }

    [Fact]
    public void An_address_starting_with_http_is_sent_as_it_is()
    {
        _f.Server.Answer("/x", "ok");
        // A host that would lead the request elsewhere: success shows that it was not put in front
        // of the full address.
        _f.Web.host = "http://127.0.0.1:1/nowhere/";

        var got = _f.Get(_f.Server.Base + "x");

        Assert.True(got.IsSuccess, got.Error);
        Assert.Equal("/x", Assert.Single(_f.Server.Requests).Path);
    }

    [Fact]
    public void A_form_is_posted_url_encoded_with_its_content_type()
    {
        _f.Server.Answer("/post", "{}", "application/json");
        var form = new WebForm();
        form.AddField("name", "Zoë & co");
        form.AddField("level", 12);
        WebRequest.Result? got = null;

        WebRequest.Send("post", form, r => got = r);
        _f.StepUntil(() => got is not null);

        var seen = Assert.Single(_f.Server.Requests);
        Assert.Equal("POST", seen.Method);
        // Only the start is compared, which leaves room for a charset after the type.
        Assert.StartsWith("application/x-www-form-urlencoded", seen.Headers["Content-Type"], StringComparison.Ordinal);
        // The ë becomes its two UTF-8 bytes C3 AB and a space becomes a plus. The ampersand must
        // be escaped, or it would split the name into two fields.
        Assert.Equal("name=Zo%C3%AB+%26+co&level=12", seen.Body);
    }

    public static TheoryData<string, byte[], string, bool> Bodies()
    {
        // Characters of one, two and three UTF-8 bytes show up a wrong decoding, and the long run
        // of x gives gzip something to shrink.
        var text = "Grüße, 積み石 — " + new string('x', 3000);
        var plain = Encoding.UTF8.GetBytes(text);
        using var packed = new MemoryStream();
        // The gzip stream has to be disposed before the bytes are taken, since that writes the
        // final block and the trailer; leaveOpen keeps the memory stream usable afterwards.
        using (var gzip = new GZipStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            gzip.Write(plain);
        }

        var damaged = packed.ToArray();
        // Index 2 is the method byte that follows the two magic bytes; 8 is the usual value.
        // ToArray returned a copy, so the intact gzip case is not touched.
        damaged[2] = 7;
        return new()
        {
            { "plain", plain, text, false },
            { "gzip", packed.ToArray(), text, false },

            // Gzip's magic but an unknown packing method: a warning, then the body as it is.
            { "damaged gzip", damaged, Encoding.UTF8.GetString(damaged), true },
            { "empty", [], string.Empty, false },
        };
    }

    [Theory]
    [MemberData(nameof(Bodies))]
    public void Text_unpacks_gzip_bodies_by_their_magic_bytes_and_decodes_once(string name, byte[] body, string expected, bool warns)
    {
        _f.Server.Answer("/body", body, "application/octet-stream");

        var got = _f.Get("body");
        var first = got.Text;

        Assert.Equal(expected, first);
        // The same string object twice means the text was decoded once and kept.
        Assert.Same(first, got.Text);
        // Bytes stays as received, still packed for the gzip case, even after Text has been read.
        Assert.Equal(body, got.Bytes);
        Assert.Equal(warns, _f.Log.Lines.Any(l => l.Level == LogLevel.Warning));
        Assert.True(got.IsSuccess, name);
    }

    [Fact]
    public void Dictionary_is_the_top_level_object_or_nothing()
    {
        _f.Server.Answer("/obj", """{"n":12,"f":12.0,"list":[1]}""", "application/json");
        _f.Server.Answer("/arr", "[1,2]", "application/json");
        _f.Server.Answer("/bad", "{oops", "application/json");

        var map = _f.Get("obj").Dictionary;

        Assert.NotNull(map);
        // Whole numbers come back as long, and a number written with a decimal point as double,
        // even when its fraction is zero.
        Assert.Equal(12L, map["n"]);
        Assert.Equal(12.0, map["f"]);
        // Valid JSON that is not an object and text that does not parse both give null instead of
        // an exception.
        Assert.Null(_f.Get("arr").Dictionary);
        Assert.Null(_f.Get("bad").Dictionary);
    }

    [Fact]
    public void Transport_failures_and_error_statuses_are_not_successes()
    {
        _f.Server.Answer("/gone", "nope", status: 410);

        var gone = _f.Get("gone");
        // Nothing is expected to listen on port 1, so the connection itself fails. Such a result
        // has status 0 and an error text, while the 410 answer keeps both its status and its body.
        var refused = _f.Get("http://127.0.0.1:1/");

        Assert.False(gone.IsSuccess);
        Assert.Equal("410 Gone", gone.Error);
        Assert.Equal("nope", gone.Text);
        Assert.False(refused.IsSuccess);
        Assert.NotEmpty(refused.Error);
        Assert.Equal(0, refused.StatusCode);
    }

    [Fact]
    public void A_server_that_never_answers_times_out_in_the_first_frame_past_the_limit()
    {
        _f.Server.Hang("/never");
        _f.Web.timeout = 0.5f;
        var sent = _f.Runtime.Clock.Time;
        var at = -1f;
        WebRequest.Result? got = null;

        WebRequest.Send("never", r =>
        {
            got = r;
            at = _f.Runtime.Clock.Time;
        });
        _f.StepUntil(() => got is not null);

        Assert.Equal("timeout", got!.Error);
        Assert.False(got.IsSuccess);
        // Time is game time in frames of 1/60 s. The limit of 0.5 s is 30 frames; the upper bound
        // of 0.525 s admits a 31st (about 0.517 s) but not a 32nd (about 0.533 s). The spare half
        // frame absorbs float rounding.
        Assert.InRange(at - sent, 0.5f, 0.5f + (1.5f / 60f));
        Assert.Equal(0, _f.Web.RunningCount);
    }

    [Fact]
    public void Aborting_stops_the_request_and_its_callback_never_runs()
    {
        _f.Server.Hang("/slow");
        _f.Server.Hang("/slow2");
        var calls = 0;
        WebRequest.Send("slow", _ => calls++);
        WebRequest.Send("slow2", _ => calls++);
        // Both requests must have reached the server first, so that the aborts hit requests
        // already under way.
        _f.StepUntil(() => _f.Server.Requests.Count == 2);

        WebRequest.Abort("slow");
        WebRequest.Abort("not/running");
        Assert.Equal(1, _f.Web.RunningCount);
        WebRequest.AbortAllRequests();
        _f.Web.timeout = 0.1f;
        // With a limit of only six frames, these 300 ms give a late answer or timeout the chance
        // to run a callback it should not.
        _f.StepFor(300);

        Assert.Equal(0, calls);
        Assert.Equal(0, _f.Web.RunningCount);
        // Only the abort of a running address is logged; the unknown address and the abort of all
        // requests add no line.
        Assert.Equal(["WebRequest.Abort: slow"], _f.Log.Lines.Select(l => l.Message));
    }

    [Fact]
    public void A_second_request_for_the_same_address_takes_its_entry_and_both_answer()
    {
        _f.Server.Answer("/twice", c =>
        {
            c.Response.StatusCode = (int)HttpStatusCode.OK;
            return Task.CompletedTask;
        });
        var calls = 0;

        WebRequest.Send("twice", _ => calls++);
        WebRequest.Send("twice", _ => calls++);
        _f.StepUntil(() => calls == 2);

        // Both requests share one entry, so finishing the two must neither leave it behind nor
        // count it twice.
        Assert.Equal(0, _f.Web.RunningCount);
    }
}
