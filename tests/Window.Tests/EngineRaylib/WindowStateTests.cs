/*
 * Checks that WindowState survives a round trip through PlainPrefs, and that values which cannot
 * describe a window read back as null with a single log line. Each test works on a preferences
 * file in its own temporary directory.
 */
using Engine.Platform;
using Engine.Raylib;
using Window.Tests.Support;

namespace Window.Tests.EngineRaylib;

/// <summary>The saved window placement as read back from the plain preferences file.</summary>
public sealed class WindowStateTests
{
    [Fact]
    public void A_saved_placement_reads_back_as_written()
    {
        using var dir = new TempDirectory();
        var prefs = new PlainPrefs(dir.File("prefs.json"));
        // With no file written yet, there is no placement to return.
        Assert.Null(WindowState.Read(prefs));

        new WindowState(-1200, 40, 600, 900, true).Write(prefs);
        prefs.Save();

        // A second PlainPrefs on the same path has to load from disk, so this proves that Save
        // wrote the values. The negative x must survive too, as a window can stand left of the
        // main screen.
        Assert.Equal(new WindowState(-1200, 40, 600, 900, true), WindowState.Read(new PlainPrefs(prefs.Path)));
    }

    /// <summary>
    /// Each case spoils one thing: a width that is no number, a width too small, a height too
    /// large, a word that is no boolean, missing keys, and an x of 1e9.
    /// </summary>
    [Theory]
    [InlineData("""{"window.x":"10","window.y":"20","window.width":"abc","window.height":"900","window.fullscreen":"False"}""")]
    [InlineData("""{"window.x":"10","window.y":"20","window.width":"100","window.height":"900","window.fullscreen":"False"}""")]
    [InlineData("""{"window.x":"10","window.y":"20","window.width":"600","window.height":"90000","window.fullscreen":"False"}""")]
    [InlineData("""{"window.x":"10","window.y":"20","window.width":"600","window.height":"900","window.fullscreen":"maybe"}""")]
    [InlineData("""{"window.width":"600"}""")]
    [InlineData("""{"window.x":"1e9","window.y":"20","window.width":"600","window.height":"900","window.fullscreen":"True"}""")]
    public void A_placement_that_makes_no_window_gives_the_default_with_one_log_line(string content)
    {
        using var dir = new TempDirectory();
        var path = dir.File("prefs.json");
        File.WriteAllText(path, content);
        var lines = new List<string>();
        // Log is shared by the whole process, so lines from elsewhere may arrive, even on other
        // threads. The path filter keeps this test's own lines and the lock guards the list.
        using (Log.AddSink((_, m) => { if (m.Contains(path, StringComparison.Ordinal)) { lock (lines) { lines.Add(m); } } }))
        {
            Assert.Null(WindowState.Read(new PlainPrefs(path)));
        }

        // One line per file, not per bad key: the case with only a width lacks four keys and still
        // logs once.
        Assert.Single(lines);
    }

    [Fact]
    public void A_damaged_preferences_file_gives_the_default_with_one_log_line()
    {
        using var dir = new TempDirectory();
        var path = dir.File("prefs.json");
        File.WriteAllText(path, "{\"window.x\": \"10\", \"window.y");
        var lines = new List<string>();
        using (Log.AddSink((_, m) => { if (m.Contains(path, StringComparison.Ordinal)) { lock (lines) { lines.Add(m); } } }))
        {
            // Loading and reading both happen while the sink is attached, so the line is counted
            // whichever of them logs it.
            Assert.Null(WindowState.Read(new PlainPrefs(path)));
        }

        Assert.Single(lines);
    }
}
