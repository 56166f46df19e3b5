/*
 * Checks that two preference stores open on one file merge on Save instead of overwriting each
 * other, in a temporary directory deleted afterwards.
 */
using Engine.Platform;

namespace Engine.Tests.Platform;

public sealed class PlainPrefsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cairnix-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Two_parts_of_the_app_with_the_file_open_keep_each_others_keys()
    {
        var path = Path.Combine(_dir, "prefs.json");
        var window = new PlainPrefs(path);
        var services = new PlainPrefs(path);
        window.SetInt("width", 540);
        window.SetString("stale", "x");
        window.Save();

        services.SetString("deviceId", "abc");
        // This store was opened before "stale" was saved, so the deletion has to reach the file
        // even for a key it hadn't loaded.
        services.DeleteKey("stale");
        services.Save();
        window.SetInt("width", 600);
        window.Save();

        var read = new PlainPrefs(path);
        Assert.Equal((600, "abc", false), (read.GetInt("width"), read.GetString("deviceId"), read.HasKey("stale")));
        // Saving also brings the other store's keys into memory.
        Assert.Equal("abc", window.GetString("deviceId"));
    }
}
