using System.IO.Compression;
using Engine.Platform;
using Tesk.MiniJSON;

namespace Tesk;

public sealed partial class WebRequest
{
    /// <summary>
    /// What a request's callback gets: the helper's own error ("timeout" or the transport's text),
    /// and the finished answer's body as bytes, as text (un-gzipped when the body is gzip data,
    /// recognised by its first two bytes) or as a JSON object. The text is decoded once, on first
    /// read.
    /// </summary>
    public sealed class Result
    {
        private readonly string _error;
        private readonly WebTransfer? _www;
        private readonly long _maxTextBytes;
        private string? _finalText;
        private bool _checkCompressed;

        internal Result(string error, WebTransfer? www, long maxTextBytes)
        {
            _error = error;
            _www = www;
            _maxTextBytes = maxTextBytes;
        }

        public byte[] Bytes => _www?.Bytes ?? [];

        /// <summary>The body as text; a gzip body is un-gzipped (a damaged one is logged and read as it is).</summary>
        public string Text
        {
            get
            {
                if (!_checkCompressed)
                {
                    _finalText = Decode();
                    _checkCompressed = true;
                }

                return _finalText!;
            }
        }

        /// <summary>The body as a JSON object, or null when it is anything else.</summary>
        public Dictionary<string, object?>? Dictionary => Json.Deserialize(Text) as Dictionary<string, object?>;

        /// <summary>The helper's error, else the transport's, else empty.</summary>
        public string Error => _error.Length > 0 ? _error : _www?.Error ?? string.Empty;

        public bool IsSuccess => _error.Length == 0 && string.IsNullOrEmpty(_www?.Error);

        /// <summary>The HTTP status of the answer; 0 when none came.</summary>
        public int StatusCode => _www?.StatusCode ?? 0;

        /// <summary>The response header <paramref name="name"/> (any case), or null.</summary>
        public string? GetHeader(string name) => _www is not null && _www.Headers.TryGetValue(name, out var v) ? v : null;

        private string Decode()
        {
            if (_www is null)
            {
                return string.Empty;
            }

            var body = _www.Bytes;
            if (body.Length < 2 || body[0] != 0x1f || body[1] != 0x8b)
            {
                return _www.Text;
            }

            try
            {
                using var gzip = new GZipStream(new MemoryStream(body, writable: false), CompressionMode.Decompress);
                using var plain = new MemoryStream();
                var chunk = new byte[16 * 1024];
                int n;
                while ((n = gzip.Read(chunk)) > 0)
                {
                    if (plain.Length + n > _maxTextBytes)
                    {
                        throw new InvalidDataException($"the un-gzipped text is larger than {_maxTextBytes} bytes");
                    }

                    plain.Write(chunk, 0, n);
                }

                return System.Text.Encoding.UTF8.GetString(plain.GetBuffer(), 0, (int)plain.Length);
            }
            catch (InvalidDataException e)
            {
                Log.Warning(e.Message);
                return _www.Text;
            }
        }
    }
}
