using System.Net.Http.Headers;
using System.Text;

namespace Tesk;

/// <summary>
/// One HTTP exchange on the shared client. The exchange itself runs on the thread pool; the game
/// only reads <see cref="IsDone"/> each frame and, once it is true, the finished answer, so
/// nothing of the game is ever touched from another thread. Disposing cancels an exchange still
/// running. A body larger than the limit is cut off and reported as an error.
/// </summary>
internal sealed class WebTransfer : IDisposable
{
    private static readonly IReadOnlyDictionary<string, string> NoHeaders = new Dictionary<string, string>();

    private readonly CancellationTokenSource _cancel = new();
    private readonly Task<Answer> _task;

    public WebTransfer(HttpClient client, HttpRequestMessage request, long maxBodyBytes) =>
        _task = Exchange(client, request, maxBodyBytes, _cancel.Token);

    public bool IsDone => _task.IsCompleted;

    /// <summary>The answer's status code; 0 until done or when no answer came.</summary>
    public int StatusCode => Finished?.Status ?? 0;

    public byte[] Bytes => Finished?.Body ?? [];

    /// <summary>Response headers, names in any case; empty until done.</summary>
    public IReadOnlyDictionary<string, string> Headers => Finished?.Headers ?? NoHeaders;

    /// <summary>The transport's error text: the failure, an HTTP error status, or empty.</summary>
    public string Error => Finished?.Error ?? string.Empty;

    /// <summary>The body as text in the answer's character set (UTF-8 unless it names another).</summary>
    public string Text
    {
        get
        {
            var body = Bytes;
            var encoding = Encoding.UTF8;
            if (Headers.TryGetValue("Content-Type", out var type) && MediaTypeHeaderValue.TryParse(type, out var media) && media.CharSet is { Length: > 0 } charset)
            {
                try
                {
                    encoding = Encoding.GetEncoding(charset.Trim('"'));
                }
                catch (ArgumentException)
                {
                    // An unknown character set: UTF-8 reads what it can.
                }
            }

            return encoding.GetString(body);
        }
    }

    private Answer? Finished => _task.IsCompletedSuccessfully ? _task.Result : null;

    public void Dispose()
    {
        if (!_task.IsCompleted)
        {
            _cancel.Cancel();
        }

        _cancel.Dispose();
    }

    private static async Task<Answer> Exchange(HttpClient client, HttpRequestMessage request, long maxBodyBytes, CancellationToken cancel)
    {
        try
        {
            using (request)
            using (var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false))
            {
                var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
                foreach (var h in response.Headers)
                {
                    headers[h.Key] = string.Join(", ", h.Value);
                }

                foreach (var h in response.Content.Headers)
                {
                    headers[h.Key] = string.Join(", ", h.Value);
                }

                var body = await ReadBounded(response.Content, maxBodyBytes, cancel).ConfigureAwait(false);
                var status = (int)response.StatusCode;
                var error = body is null
                    ? $"the answer is larger than {maxBodyBytes} bytes"
                    : response.IsSuccessStatusCode ? string.Empty : $"{status} {response.ReasonPhrase}".TrimEnd();
                return new Answer(status, body ?? [], headers, error);
            }
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            return new Answer(0, [], NoHeaders, "aborted");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException or InvalidOperationException)
        {
            return new Answer(0, [], NoHeaders, e.Message);
        }
    }

    /// <summary>The whole body, or null when it is longer than <paramref name="max"/>.</summary>
    private static async Task<byte[]?> ReadBounded(HttpContent content, long max, CancellationToken cancel)
    {
        if (content.Headers.ContentLength is { } declared && declared > max)
        {
            return null;
        }

        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > max)
            {
                return null;
            }

            buffer.Write(chunk, 0, n);
        }

        return buffer.ToArray();
    }

    private sealed record Answer(int Status, byte[] Body, IReadOnlyDictionary<string, string> Headers, string Error);
}
