using System.Diagnostics;
using System.Globalization;
using Cairnix;
using Qorv;

namespace Game.Tests.Services;

/// <summary>
/// The real save path in a child process that saves without a pause, killed outright (SIGKILL) at
/// random moments, again and again on the same data directory. After every kill the file must
/// read whole, and hold at least the last save the child reported finished: never older.
/// CAIRNIX_CRASH_KILLS sets how many kills (20 by default).
/// </summary>
public sealed class SaveFileCrashTests : TestStore
{
    private readonly TempDir _dir = new();

    public override void Dispose()
    {
        _dir.Dispose();
        base.Dispose();
    }

    [Fact]
    public void A_kill_at_any_moment_leaves_a_whole_file_no_older_than_the_last_finished_save()
    {
        var kills = int.TryParse(Environment.GetEnvironmentVariable("CAIRNIX_CRASH_KILLS"), CultureInfo.InvariantCulture, out var k) ? k : 20;
        var random = new Random(12);
        long onDisk = 0;
        for (var kill = 0; kill < kills; kill++)
        {
            var finished = RunAndKill(TimeSpan.FromMilliseconds(random.Next(0, 40)));
            Assert.True(finished >= onDisk, $"the child counted on from {finished}, below the {onDisk} on the disk");

            Relaunch();
            using var log = new LogCapture();
            var save = new SaveFile(_dir.Path);
            save.Load(TestConfig.Default);

            Assert.Empty(log.Errors);
            Assert.Null(save.KeptAsidePath);
            onDisk = UserData.Gems;
            Assert.True(onDisk >= finished, $"kill {kill + 1}: the file holds save {onDisk}, older than the finished save {finished}");
            var column = UserData.LoadWorld().itemsWorldInfo!;
            Assert.Equal(2L << (int)(onDisk % 17), column[0].number);
        }
    }

    /// <summary>Runs the child until it reports its first save, lets it go on a little, kills it; returns the last save it reported.</summary>
    private long RunAndKill(TimeSpan after)
    {
        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "SaveLoop.dll"));
        psi.ArgumentList.Add(_dir.Path);
        psi.ArgumentList.Add(EntryKey);
        psi.ArgumentList.Add(FileKey);
        using var child = Process.Start(psi) ?? throw new InvalidOperationException("The save loop did not start.");
        long last = 0;
        using var first = new ManualResetEventSlim();
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line && line.StartsWith("saved ", StringComparison.Ordinal))
            {
                Interlocked.Exchange(ref last, long.Parse(line.AsSpan(6), CultureInfo.InvariantCulture));
                first.Set();
            }
        };
        child.BeginOutputReadLine();
        var stderr = child.StandardError.ReadToEndAsync();
        Assert.True(first.Wait(TimeSpan.FromSeconds(30)), "the save loop never saved: " + (child.HasExited ? stderr.Result : "(still running)"));
        Thread.Sleep(after);

        // Kill sends SIGKILL: no handler, no flush, no finally runs in the child.
        child.Kill(entireProcessTree: true);
        child.WaitForExit();
        return Interlocked.Read(ref last);
    }

    // The test host runs under the dotnet host that the test command names, when it names one.
    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
}
