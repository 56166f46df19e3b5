using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace BareWindow;

/// <summary>
/// The plainest window that shows what the game's board shows at its tallest: 17 coloured cubes in
/// a column, a number on each, and a line of text, drawn with raylib's own shader and text. It
/// opens the window as the game does (540x960, vsync and 60 fps unless --uncapped), runs --frames
/// frames and prints the same figures as the game's --bench-window, so the window benchmark can
/// put the two side by side. Nothing of the game is loaded. With --backdrop it also fills the
/// picture the way the board's picture is filled, the raylib way: a sky gradient over the whole
/// window and a wide floor plane under the column (a reference for what the picture's pixels cost,
/// beside the plain one).
/// </summary>
internal static class Program
{
    private const int Blocks = 17;
    private const int WarmUpFrames = 60;

    private static int Main(string[] args)
    {
        var frames = 600;
        var uncapped = false;
        var backdrop = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > WarmUpFrames:
                    frames = n;
                    i++;
                    break;
                case "--uncapped":
                    uncapped = true;
                    break;
                case "--backdrop":
                    backdrop = true;
                    break;
                default:
                    Console.Error.WriteLine($"bare-window: unknown argument {args[i]} (--frames N over {WarmUpFrames}, --uncapped, --backdrop)");
                    return 2;
            }
        }

        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.SetConfigFlags(uncapped ? ConfigFlags.ResizableWindow : ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Rl.InitWindow(540, 960, "reference");
        Rl.SetTargetFPS(uncapped ? 0 : 60);
        var camera = new Camera3D(new Vector3(0f, 4.2f, 13f), new Vector3(0f, 3.4f, 0f), Vector3.UnitY, 45f, CameraProjection.Perspective);
        var labels = new string[Blocks];
        var colours = new Color[Blocks];
        for (var i = 0; i < Blocks; i++)
        {
            labels[i] = (2L << (i % 16)).ToString(CultureInfo.InvariantCulture);
            colours[i] = Rl.ColorFromHSV(i * 360f / Blocks, 0.6f, 0.9f);
        }

        var times = new double[frames];
        var start = Stopwatch.GetTimestamp();
        var last = start;
        var firstFrame = 0.0;
        TimeSpan cpuFrom = default, cpuTo = default;
        long wallFrom = 0, wallTo = 0;
        for (var frame = 0; frame < frames && !Rl.WindowShouldClose(); frame++)
        {
            if (frame == WarmUpFrames)
            {
                cpuFrom = Environment.CpuUsage.TotalTime;
                wallFrom = Stopwatch.GetTimestamp();
            }

            if (frame == frames - 1)
            {
                cpuTo = Environment.CpuUsage.TotalTime;
                wallTo = Stopwatch.GetTimestamp();
            }

            Rl.BeginDrawing();
            Rl.ClearBackground(new Color(90, 140, 190, 255));
            if (backdrop)
            {
                Rl.DrawRectangleGradientV(0, 0, Rl.GetScreenWidth(), Rl.GetScreenHeight(), new Color(93, 142, 191, 255), new Color(176, 202, 221, 255));
            }

            Rl.BeginMode3D(camera);
            if (backdrop)
            {
                Rl.DrawPlane(Vector3.Zero, new Vector2(80f, 80f), new Color(120, 172, 195, 255));
            }

            for (var i = 0; i < Blocks; i++)
            {
                Rl.DrawCube(new Vector3(0f, (i * 0.5f) + 0.25f, 0f), 0.48f, 0.48f, 0.48f, colours[i]);
            }

            Rl.EndMode3D();
            for (var i = 0; i < Blocks; i++)
            {
                var at = Rl.GetWorldToScreen(new Vector3(0f, (i * 0.5f) + 0.25f, 0.25f), camera);
                Rl.DrawText(labels[i], (int)at.X - (Rl.MeasureText(labels[i], 20) / 2), (int)at.Y - 10, 20, Color.White);
            }

            Rl.DrawText("0", 260, 20, 40, Color.White);
            Rl.EndDrawing();
            var now = Stopwatch.GetTimestamp();
            if (frame == 0)
            {
                firstFrame = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
            }
            else
            {
                times[frame - 1] = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
            }

            last = now;
        }

        Rl.CloseWindow();
        var ms = times.AsSpan(0, frames - 1).ToArray();
        Array.Sort(ms);
        var inv = CultureInfo.InvariantCulture;
        var wall = Stopwatch.GetElapsedTime(wallFrom, wallTo).TotalSeconds;
        var peak = App.ProcessMemory.PeakResidentBytes();
        Console.Out.WriteLine(string.Create(inv, $"window bench: 540x960, {(uncapped ? "uncapped" : "60 fps cap + vsync")}"));
        Console.Out.WriteLine(string.Create(inv, $"frames: {frames}"));
        Console.Out.WriteLine(string.Create(inv, $"frame ms median: {Percentile(ms, 0.5):F2}"));
        Console.Out.WriteLine(string.Create(inv, $"frame ms p99: {Percentile(ms, 0.99):F2}"));
        Console.Out.WriteLine(string.Create(inv, $"cpu per second of play: {(wall > 0 ? (cpuTo - cpuFrom).TotalSeconds / wall : double.NaN):F3}"));
        Console.Out.WriteLine(string.Create(inv, $"first frame s (from process start): {firstFrame:F3}"));
        Console.Out.WriteLine(peak is { } p ? string.Create(inv, $"peak resident MB (VmHWM): {p / (1024.0 * 1024.0):F1}") : "peak resident MB (VmHWM): unknown");
        return 0;
    }

    private static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}
