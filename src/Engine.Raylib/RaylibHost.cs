using System.Diagnostics;
using Engine.Core;
using Engine.Platform;
using Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The window and its frame loop. It opens a resizable window (after making sure a display exists,
/// since raylib crashes without one), and <see cref="Run"/> drives a <see cref="Runtime"/>: each
/// frame it reports focus, minimising and close requests into the runtime's lifecycle, keeps
/// <see cref="Runtime.Screen"/> at the game picture's pixel size (see <see cref="Letterbox"/>),
/// steps the runtime by the real frame time, then draws the 3D world and the UI over it, presents,
/// waits for the frame's end (<see cref="FramePacer"/>) and only then polls input for the next
/// frame, so what the player did during the wait is in it. A quit request, from the window
/// or a signal, is delivered to the game in the frame that follows it; that frame still runs and
/// draws in full, so components can save, and then the loop ends. 60 frames a second with vertical
/// sync unless uncapped. F11 and Alt+Enter toggle borderless fullscreen (<see cref="WindowPlacement"/>,
/// which also puts the window back where it was last time), and so does the game through the
/// runtime's <see cref="WindowMode"/>, which the host watches once a frame. Main thread only; one host per process,
/// as raylib has one window.
/// </summary>
public sealed partial class RaylibHost : IDisposable
{
    /// <summary>raylib's log level: warnings and errors only, so stderr stays quiet.</summary>
    public const TraceLogLevel TraceLevel = TraceLogLevel.Warning;

    /// <summary>Frames after which start-up work (first label pictures, shader warm-up) is over.</summary>
    private const int WarmUpFrames = 60;

    private static readonly Raylib_cs.Color Border = new(14, 16, 22, 255);

    private readonly FontLibrary _fonts;
    private readonly TextureCache _textures;
    private readonly SceneRenderer _scene;
    private readonly VertexColorShader _plain;
    private readonly UiRenderer _ui;
    private readonly WindowPlacement _placement;
    private readonly FramePacer _pacer;
    private Letterbox _view;
    private bool _everFocused;
    private bool _disposed;

    public RaylibHost(RaylibHostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (DisplayProbe.Connect(out var probe) is { } problem)
        {
            throw new DisplayUnavailableException(problem);
        }

        using var holdDisplay = probe;

        Rl.SetTraceLogLevel(TraceLevel);
        var flags = ConfigFlags.ResizableWindow;
        if (!options.Uncapped)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        if (options.Msaa)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        Rl.SetConfigFlags(flags);
        Rl.InitWindow(Math.Max(options.Width, 1), Math.Max(options.Height, 1), options.Title);
        if (!Rl.IsWindowReady())
        {
            throw new DisplayUnavailableException("the window could not be opened (OpenGL 3.3 is needed)");
        }

        Rl.SetWindowMinSize(180, 320);
        Rl.SetExitKey(KeyboardKey.Null);
        // The host paces the frames itself: raylib's limiter spins for 5 % of every frame.
        Rl.SetTargetFPS(0);
        _pacer = new FramePacer(options.Uncapped ? 0 : 60);
        _placement = new WindowPlacement(options.Placement);
        _fonts = new FontLibrary(options.AssetDirectory);
        _textures = new TextureCache(options.AssetDirectory);
        _plain = new VertexColorShader();
        _scene = new SceneRenderer(_fonts, _textures, _plain);
        _ui = new UiRenderer(_fonts, _textures, _plain);
        Input = new RaylibInput();
        UpdateView();
        Log.Info($"Window {Rl.GetScreenWidth()}x{Rl.GetScreenHeight()}, font: {_fonts.DefaultSource}.");
    }

    /// <summary>The input source to give the runtime.</summary>
    public RaylibInput Input { get; }

    /// <summary>The window's place and size as a window, and whether it fills its monitor now: what to save for the next run.</summary>
    public WindowState WindowState => _placement.State;

    public bool IsFullscreen => _placement.IsFullscreen;

    /// <summary>Where the game picture is in the window now.</summary>
    public Letterbox View => _view;

    /// <summary>Label pictures made so far (each distinct label text once).</summary>
    public int LabelPictureCount => _scene.LabelPictureCount;

    /// <summary>Draw calls the UI took in the last frame (one per group of items sharing a texture and shader).</summary>
    public int UiDrawCalls => _ui.LastGroups;

    /// <summary>
    /// Runs frames until the game is asked to quit, or <paramref name="frames"/> frames (the last
    /// of which delivers a quit, so the game saves as it would on closing). With
    /// <paramref name="screenshotPath"/> the last frame's picture is saved there as PNG, however the
    /// run ends.
    /// <paramref name="times"/> collects frame-to-frame times, <paramref name="work"/> the part of
    /// each frame spent before presenting (stepping the game and issuing the draw calls).
    /// </summary>
    public WindowRunResult Run(Runtime runtime, int? frames = null, string? screenshotPath = null, FrameTimes? times = null, FrameTimes? work = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ObjectDisposedException.ThrowIf(_disposed, this);
        var world = RenderWorld.Of(runtime);
        var start = Stopwatch.GetTimestamp();
        var last = start;
        var firstFrame = 0.0;
        var count = 0;
        string? shotError = null;
        string? shotPath = null;
        (int, int) shotSize = default;
        var steadyFrom = -1L;
        var steadyTo = -1L;
        var steadyFrames = 0;
        TimeSpan cpuFrom = default, cpuTo = default;
        long wallFrom = 0, wallTo = 0;
        var previousStart = 0L;
        _pacer.Start();
        while (true)
        {
            var frameStart = Stopwatch.GetTimestamp();
            var frameSeconds = previousStart == 0 ? 0f : (float)Stopwatch.GetElapsedTime(previousStart, frameStart).TotalSeconds;
            previousStart = frameStart;
            var isLast = frames is { } limit && count + 1 >= limit;
            if (count == WarmUpFrames)
            {
                cpuFrom = Environment.CpuUsage.TotalTime;
                wallFrom = frameStart;
                steadyFrom = GC.GetAllocatedBytesForCurrentThread();
            }
            else if (isLast && wallFrom != 0)
            {
                // The whole process's processor time (the renderer's threads too) over the steady frames.
                cpuTo = Environment.CpuUsage.TotalTime;
                wallTo = frameStart;
            }

            ReportLifecycle(runtime.Lifecycle);
            if (isLast)
            {
                runtime.Lifecycle.RequestQuit();
            }

            UpdateView();
            runtime.Screen.Width = _view.Width;
            runtime.Screen.Height = _view.Height;
            Input.Capture(_view);
            _placement.Update(Input);
            WatchWindowMode(WindowMode.Of(runtime));
            runtime.Step(frameSeconds);

            _scene.Prepare(world, _view);
            Rl.BeginDrawing();
            Gl.ClearAll(Border);
            _scene.Draw(runtime, world, _view, Rl.GetRenderWidth(), Rl.GetRenderHeight());
            _ui.Draw(runtime.Ui.Build(), _view);
            // The picture of the frame the run ends in, whoever asked for the end: the frame count,
            // the game (the bot's seconds are over) or the player closing the window.
            if (screenshotPath is not null && runtime.Lifecycle.QuitRequested && shotPath is null && shotError is null)
            {
                shotError = SaveScreenshot(screenshotPath, out shotSize);
                shotPath = shotError is null ? screenshotPath : null;
            }

            work?.Add(Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds);
            Rlgl.DrawRenderBatchActive();
            Rl.SwapScreenBuffer();
            _pacer.Wait();
            Rl.PollInputEvents();
            count++;

            // The frame that delivers a quit is not steady: the game saves in it.
            if (steadyFrom >= 0 && !runtime.Lifecycle.QuitRequested)
            {
                steadyFrames++;
                steadyTo = GC.GetAllocatedBytesForCurrentThread();
            }

            var now = Stopwatch.GetTimestamp();
            if (count == 1)
            {
                firstFrame = Stopwatch.GetElapsedTime(start, now).TotalSeconds;
            }
            else
            {
                times?.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
            }

            last = now;
            if (runtime.Lifecycle.QuitRequested)
            {
                break;
            }
        }

        return new WindowRunResult
        {
            Frames = count,
            FirstFrameSeconds = firstFrame,
            ScreenshotPath = shotPath,
            ScreenshotSize = shotSize,
            ScreenshotError = shotError,
            SteadyAllocatedBytesPerFrame = steadyFrames > 0 ? (steadyTo - steadyFrom) / (double)steadyFrames : double.NaN,
            SteadyCpuPerSecond = wallTo > wallFrom ? (cpuTo - cpuFrom).TotalSeconds / Stopwatch.GetElapsedTime(wallFrom, wallTo).TotalSeconds : double.NaN,
        };
    }

    /// <summary>Borderless fullscreen on the monitor the window is on, or back to the window as it was (F11 and Alt+Enter do this too).</summary>
    public void SetFullscreen(bool on) => _placement.SetFullscreen(on);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _ui.Dispose();
        _scene.Dispose();
        _plain.Dispose();
        _textures.Dispose();
        _fonts.Dispose();
        _placement.Leave();
        Rl.CloseWindow();
    }

    private static string? SaveScreenshot(string path, out (int Width, int Height) size)
    {
        size = default;
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            Rlgl.DrawRenderBatchActive();
            var image = Rl.LoadImageFromScreen();
            try
            {
                if (!Rl.ExportImage(image, full))
                {
                    return $"the picture could not be written to {full}";
                }

                size = (image.Width, image.Height);
                return null;
            }
            finally
            {
                Rl.UnloadImage(image);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"the picture could not be written to {path}: {e.Message}";
        }
    }

    /// <summary>Carries out the game's wish for fullscreen (a settings screen) and tells it how the window is.</summary>
    private void WatchWindowMode(WindowMode mode)
    {
        if (mode.TakeRequest(out var fullscreen))
        {
            _placement.SetFullscreen(fullscreen);
        }

        mode.Report(_placement.IsFullscreen);
    }

    private void UpdateView() => _view = Letterbox.Fit(Rl.GetRenderWidth(), Rl.GetRenderHeight());

    private void ReportLifecycle(AppLifecycle lifecycle)
    {
        // A window that never had focus (a virtual display has no window manager to give it) is not
        // "in the background"; focus changes count from the first time it is focused.
        var focused = Rl.IsWindowFocused();
        _everFocused |= focused;
        if (_everFocused)
        {
            lifecycle.ReportFocus(focused);
        }

        lifecycle.ReportMinimised(Rl.IsWindowMinimized());
        if (Rl.WindowShouldClose())
        {
            lifecycle.RequestQuit();
        }
    }
}
