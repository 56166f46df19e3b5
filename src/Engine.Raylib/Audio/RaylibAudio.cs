using Engine.Audio;
using Engine.Platform;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib.Audio;

/// <summary>
/// Opens the sound card for the window backend. <see cref="CreateDevice"/> gives a
/// <see cref="RaylibAudioDevice"/> when raylib's audio device opens and is ready, and a
/// <see cref="SilentAudioDevice"/> otherwise, quietly: without a sound card the sound libraries
/// would print dozens of lines, so on Linux it first looks for a sound card or a sound server and
/// does not try without one, and while it does try it holds back raylib's log and what native code
/// writes to stderr; a failure is then one warning line in the engine's log. There is one raylib
/// audio device per process: a second <see cref="CreateDevice"/> returns the open one, and
/// <see cref="Shutdown"/> closes it (unloading every sound). Main thread only.
/// </summary>
public static class RaylibAudio
{
    private const string SoundCardsFile = "/proc/asound/cards";

    private static RaylibAudioDevice? s_device;

    /// <summary>The open device, or null.</summary>
    public static RaylibAudioDevice? Device => s_device;

    /// <summary>
    /// Opens the sound card, or falls back to silence. raylib cannot report its log level, so
    /// <paramref name="logLevelAfter"/> is the level it is put back to afterwards (the host's).
    /// </summary>
    public static IAudioDevice CreateDevice(TraceLogLevel logLevelAfter = TraceLogLevel.Info)
    {
        if (s_device is not null)
        {
            return s_device;
        }

        if (FindMissingOutput() is { } missing)
        {
            Log.Info($"Audio: {missing}; sound is off.");
            return new SilentAudioDevice();
        }

        bool ready;
        string captured;
        Rl.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            var stderr = NativeStderr.Capture();
            try
            {
                Rl.InitAudioDevice();
                ready = Rl.IsAudioDeviceReady();
            }
            finally
            {
                stderr.Dispose();
            }

            captured = stderr.Captured;
        }
        finally
        {
            Rl.SetTraceLogLevel(logLevelAfter);
        }

        if (!ready)
        {
            var first = FirstLine(captured);
            Log.Warning($"Audio: no playback device could be opened{(first is null ? "" : $" ({first})")}; sound is off.");
            return new SilentAudioDevice();
        }

        s_device = new RaylibAudioDevice();
        return s_device;
    }

    /// <summary>Stops and unloads every sound and closes the sound card; nothing happens when it is not open.</summary>
    public static void Shutdown()
    {
        s_device?.Dispose();
        s_device = null;
    }

    /// <summary>Why there is surely no sound output on this machine, or null when there may be one.</summary>
    internal static string? FindMissingOutput()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER")))
        {
            return null;
        }

        var runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtimeDir)
            && (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0"))))
        {
            return null;
        }

        try
        {
            if (File.Exists(SoundCardsFile))
            {
                foreach (var line in File.ReadLines(SoundCardsFile))
                {
                    var t = line.Trim();
                    if (t.Length > 0 && char.IsAsciiDigit(t[0]))
                    {
                        return null;
                    }
                }
            }
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }

        return "no sound card (" + SoundCardsFile + " lists none) and no sound server";
    }

    private static string? FirstLine(string text)
    {
        foreach (var line in text.AsSpan().EnumerateLines())
        {
            var t = line.Trim();
            if (!t.IsEmpty)
            {
                return t.ToString();
            }
        }

        return null;
    }
}
