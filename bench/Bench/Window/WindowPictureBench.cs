using System.Diagnostics;

namespace Bench.Window;

/// <summary>
/// Pictures of the window for comparing a change by eye or pixel by pixel: the board with the
/// window benchmark's full column, after 120 frames, at the default size and at 1080x1920, into
/// the folder CAIRNIX_PICTURES names (else /tmp/cairnix-pictures). The display block turns with
/// real time, so two runs of the same code differ there. Needs DISPLAY (xvfb-run).
/// </summary>
internal sealed class WindowPictureBench : IBenchmark
{
    public string Name => "window-picture";

    public string Description => "screenshots of the board with 17 blocks at 540x960 and 1080x1920, for before/after comparisons (needs a display)";

    public void Run(BenchOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (WindowBenchmark.Locate(out _, out var app, out _) is { } skipped)
        {
            Console.WriteLine(skipped);
            return;
        }

        var folder = Environment.GetEnvironmentVariable("CAIRNIX_PICTURES") is { Length: > 0 } named ? named : Path.Combine(Path.GetTempPath(), "cairnix-pictures");
        Directory.CreateDirectory(folder);
        foreach (var size in new[] { "540x960", "1080x1920" })
        {
            var data = Path.Combine(Path.GetTempPath(), $"cairnix-picture-{Environment.ProcessId}");
            WindowBenchmark.WriteFullColumnSave(data, Path.Combine(Path.GetDirectoryName(app)!, "assets"));
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { app, "--frames", "120", "--size", size, "--no-sound", "--data-dir", data, "--screenshot", Path.Combine(folder, $"board-{size}.png") })
            {
                psi.ArgumentList.Add(a);
            }

            using var p = Process.Start(psi)!;
            var stderr = p.StandardError.ReadToEndAsync();
            var stdout = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            Console.Write(stdout);
            if (p.ExitCode != 0)
            {
                Console.WriteLine($"failed (exit {p.ExitCode}): {stderr.Result.Trim()}");
            }

            Directory.Delete(data, recursive: true);
        }
    }
}
