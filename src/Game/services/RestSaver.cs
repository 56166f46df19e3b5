using System.Diagnostics;
using Engine.Core;

namespace Qorv;

/// <summary>
/// Saves in play. A desktop game can be killed or crash at any moment, so besides the background
/// moments (<see cref="BackgroundSaver"/>) the store reaches the disk whenever the board has come
/// to rest after a change (the board stores its column then, <see cref="Cairnix.UserData.onWorldSaved"/>),
/// at most once every <see cref="minInterval"/> seconds of real time: a kill loses at most that
/// much play. The block is made at the end of the frame and written on a pool thread
/// (<see cref="SaveFile.SaveInBackground"/>), so the frame pays only for the block.
/// <para>
/// Made by the hub at boot with the running game; listens to the current runtime's player data and
/// frame end until disposed. Main thread only.
/// </para>
/// </summary>
public sealed class RestSaver : IDisposable
{
    /// <summary>Shortest real time between two saves in play, in seconds.</summary>
    public float minInterval = 2f;

    private readonly Runtime _runtime;
    private readonly SaveFile _saveFile;
    private readonly Action? _beforeSave;
    private readonly Action _onRest;
    private readonly Action _onFrameEnded;
    private double _lastSave = double.NegativeInfinity;
    private bool _due;

    /// <param name="runtime">The running game (current on this thread).</param>
    /// <param name="saveFile">The loaded save file.</param>
    /// <param name="beforeSave">Runs before each save, as the hub's own saves do (its before-save event).</param>
    public RestSaver(Runtime runtime, SaveFile saveFile, Action? beforeSave = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(saveFile);
        _runtime = runtime;
        _saveFile = saveFile;
        _beforeSave = beforeSave;
        _onRest = () => _due = true;
        _onFrameEnded = OnFrameEnded;
        Cairnix.UserData.onWorldSaved += _onRest;
        runtime.frameEnded += _onFrameEnded;
    }

    /// <summary>Saves made in play so far.</summary>
    public int SaveCount { get; private set; }

    /// <summary>What the last save cost the frame it was made in (before-save listeners, the block, the hand-over).</summary>
    public TimeSpan LastSaveCost { get; private set; }

    public void Dispose()
    {
        _runtime.frameEnded -= _onFrameEnded;
        if (Runtime.CurrentOrNull == _runtime)
        {
            Cairnix.UserData.onWorldSaved -= _onRest;
        }
    }

    private void OnFrameEnded()
    {
        _saveFile.ReportOutcomes();
        var now = _runtime.Clock.UnscaledTimeAsDouble;
        if (!_due || now - _lastSave < minInterval)
        {
            return;
        }

        var started = Stopwatch.GetTimestamp();
        _due = false;
        _lastSave = now;
        _beforeSave?.Invoke();
        _saveFile.SaveInBackground();
        SaveCount++;
        LastSaveCost = Stopwatch.GetElapsedTime(started);
    }
}
