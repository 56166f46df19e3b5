using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Qorv;

/// <summary>
/// Deployment configuration from assets/app.json, read once at start. The two store key strings
/// can be overridden by <see cref="SecurePrefsKeyVariable"/> and <see cref="SecurePrefsSerializeKeyVariable"/>.
/// They are the save file format's keys, not secrets, but they are configuration: no key material
/// is built into the program. Other sections of the file are reachable through <see cref="Root"/>.
/// </summary>
public sealed class AppConfig
{
    public const string FileName = "app.json";
    public const string SecurePrefsKeyVariable = "CAIRNIX_SECURE_PREFS_KEY";
    public const string SecurePrefsSerializeKeyVariable = "CAIRNIX_SECURE_PREFS_SERIALIZE_KEY";

    public required string SecurePrefsKey { get; init; }

    public required string SecurePrefsSerializeKey { get; init; }

    /// <summary>File name of the save file inside the data directory.</summary>
    public string SaveFileName { get; init; } = SaveFile.DefaultFileName;

    /// <summary>Default of the remote variable "interstitialStartLevel".</summary>
    public int InterstitialStartLevel { get; init; } = 3;

    /// <summary>Default of the remote variable "interstitialTimer" (seconds).</summary>
    public int InterstitialTimer { get; init; } = 30;

    /// <summary>Default of the remote variable "rvInterstitialTimer" (seconds).</summary>
    public int RvInterstitialTimer { get; init; } = 60;

    /// <summary>The whole file, for the settings other parts of the app read.</summary>
    public JsonElement Root { get; init; }

    /// <summary>
    /// The section <paramref name="name"/> of the file as designer values by name, or null when the
    /// file has none.
    /// </summary>
    /// <exception cref="ConfigException">The section is not a JSON object.</exception>
    public JsonObject? Section(string name)
    {
        if (Root.ValueKind != JsonValueKind.Object || !Root.TryGetProperty(name, out var e))
        {
            return null;
        }

        return e.ValueKind == JsonValueKind.Object
            ? JsonNode.Parse(e.GetRawText()) as JsonObject
            : throw new ConfigException($"Setting {name} in {FileName} must be an object of named values.");
    }

    /// <summary>Reads and checks the configuration.</summary>
    /// <exception cref="ConfigException">The file is missing or invalid, or a setting is missing or wrong.</exception>
    public static AppConfig Load(string assetDirectory)
    {
        var path = Path.Combine(assetDirectory, FileName);
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            root = doc.RootElement.Clone();
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new ConfigException($"Configuration file not found: {path}", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ConfigException($"Configuration file {path} cannot be read: {e.Message}", e);
        }
        catch (JsonException e)
        {
            throw new ConfigException($"Configuration file {path} is not valid JSON: {OneLine(e.Message)}", e);
        }

        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new ConfigException($"Configuration file {path} is not a JSON object.");
        }

        return new AppConfig
        {
            SecurePrefsKey = Key(root, path, "securePrefsKey", SecurePrefsKeyVariable),
            SecurePrefsSerializeKey = Key(root, path, "securePrefsSerializeKey", SecurePrefsSerializeKeyVariable),
            SaveFileName = FileNameSetting(root, path, "securePrefsFilename") ?? SaveFile.DefaultFileName,
            InterstitialStartLevel = Int(root, path, "interstitialStartLevel") ?? 3,
            InterstitialTimer = Int(root, path, "interstitialTimer") ?? 30,
            RvInterstitialTimer = Int(root, path, "rvInterstitialTimer") ?? 60,
            Root = root,
        };
    }

    private static string Key(JsonElement root, string path, string name, string variable)
    {
        var fromEnv = Environment.GetEnvironmentVariable(variable);
        string value;
        string source;
        if (!string.IsNullOrEmpty(fromEnv))
        {
            value = fromEnv;
            source = $"the environment variable {variable}";
        }
        else if (root.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.String)
        {
            value = e.GetString()!;
            source = path;
        }
        else
        {
            throw new ConfigException($"Setting {name} is missing from {path} (or set {variable}).");
        }

        var bytes = Encoding.UTF8.GetByteCount(value);
        if (bytes is not (16 or 24 or 32))
        {
            throw new ConfigException($"Setting {name} (from {source}) must be 16, 24 or 32 bytes of UTF-8 text; it is {bytes}.");
        }

        return value;
    }

    private static int? Int(JsonElement root, string path, string name)
    {
        if (!root.TryGetProperty(name, out var e))
        {
            return null;
        }

        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var v)
            ? v
            : throw new ConfigException($"Setting {name} in {path} must be a whole number.");
    }

    private static string? FileNameSetting(JsonElement root, string path, string name)
    {
        if (!root.TryGetProperty(name, out var e))
        {
            return null;
        }

        var s = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
        if (string.IsNullOrWhiteSpace(s) || s.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || s is "." or "..")
        {
            throw new ConfigException($"Setting {name} in {path} must be a plain file name.");
        }

        return s;
    }

    private static string OneLine(string s) => s.ReplaceLineEndings(" ");
}
