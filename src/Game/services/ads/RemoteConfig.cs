using System.Text.Json;
using Engine.Platform;
using Tesk;

namespace Qorv;

/// <summary>
/// The game's remote values as the ad network's remote-variable service answers them, read from
/// assets/remote.json: one JSON object whose members are variable ids and whose values are
/// numbers, strings or booleans (kept as text the way the store keeps values). A missing file means
/// no remote values; a file that is not such an object, or members that are not plain values, are
/// reported in one log line and left out: the game keeps its stored or default values.
/// </summary>
public sealed class RemoteConfig
{
    public const string FileName = "remote.json";

    private readonly Dictionary<string, string> _values;

    private RemoteConfig(Dictionary<string, string> values) => _values = values;

    public static RemoteConfig Empty { get; } = new([]);

    public int Count => _values.Count;

    /// <summary>The remote text of <paramref name="id"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    public string GetString(string id, string defaultValue) => _values.TryGetValue(id, out var text) ? text : defaultValue;

    public bool Contains(string id) => _values.ContainsKey(id);

    public static RemoteConfig Load(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            Log.Info($"Remote configuration: {path} not found; the stored and default values stay.");
            return Empty;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Remote configuration: {path} cannot be read ({e.Message}); the stored and default values stay.");
            return Empty;
        }

        return Parse(bytes, path);
    }

    public static RemoteConfig Parse(ReadOnlySpan<byte> json, string source)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            Log.Error($"Remote configuration: {source} is not valid JSON ({e.Message.ReplaceLineEndings(" ")}); the stored and default values stay.");
            return Empty;
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"Remote configuration: {source} is not a JSON object; the stored and default values stay.");
                return Empty;
            }

            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            List<string>? ignored = null;
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                string? text = member.Value.ValueKind switch
                {
                    JsonValueKind.String => member.Value.GetString(),
                    JsonValueKind.Number => member.Value.GetRawText(),
                    JsonValueKind.True => ValueText.Format(true),
                    JsonValueKind.False => ValueText.Format(false),
                    _ => null,
                };
                if (text is null)
                {
                    (ignored ??= []).Add(member.Name);
                }
                else
                {
                    values[member.Name] = text;
                }
            }

            if (ignored is not null)
            {
                Log.Error($"Remote configuration: {source}: {string.Join(", ", ignored)} are not plain values and were left out.");
            }

            return new RemoteConfig(values);
        }
    }
}
