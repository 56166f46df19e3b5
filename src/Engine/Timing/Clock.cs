namespace Engine.Timing;

/// <summary>
/// Frame and fixed-step time of one runtime. The frame loop calls <see cref="BeginFrame"/> once per
/// frame with the real seconds that passed; scaled time is that times <see cref="TimeScale"/> (0 stops
/// it, and with it every fixed step). Fixed steps accumulate scaled time; each due step is taken
/// with the <see cref="FixedDeltaTime"/> in force when it is taken, so a step length changed during a
/// frame applies from the next step on. At most <see cref="MaxFixedStepsPerFrame"/> steps run in one
/// frame; the rest of the backlog is dropped, so a long stall slows the game instead of freezing it.
/// </summary>
public sealed class Clock
{
    private float _fixedDeltaTime = 0.02f;
    private float _timeScale = 1f;

    /// <summary>Scaled seconds of this frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of this frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start (fixed-step time while fixed steps run).</summary>
    public double TimeAsDouble { get; private set; }

    public float Time => (float)TimeAsDouble;

    public double UnscaledTimeAsDouble { get; private set; }

    public float UnscaledTime => (float)UnscaledTimeAsDouble;

    /// <summary>Scaled seconds at the last fixed step.</summary>
    public double FixedTimeAsDouble { get; private set; }

    public int FrameCount { get; private set; }

    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>
    /// When set, every frame counts exactly these real seconds, whatever the host measured: a
    /// replay plays each frame at its recorded length. Null to follow the host.
    /// </summary>
    public float? CaptureDeltaTime { get; set; }

    public int MaxFixedStepsPerFrame { get; set; } = 8;

    public bool InFixedStep { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f ? 0f : value;
    }

    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The fixed step must be positive.");
            }

            _fixedDeltaTime = value;
        }
    }

    internal double Accumulator { get; private set; }

    internal void BeginFrame(float realSeconds)
    {
        var real = Math.Clamp(CaptureDeltaTime ?? realSeconds, 0f, MaximumDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = real;
        UnscaledTimeAsDouble += real;
        DeltaTime = real * _timeScale;
        TimeAsDouble += DeltaTime;
        Accumulator += DeltaTime;
    }

    /// <summary>Takes one due fixed step if there is one; the loop calls it until it says no.</summary>
    internal bool TryBeginFixedStep(int stepsSoFar)
    {
        if (Accumulator + 1e-7 < _fixedDeltaTime)
        {
            return false;
        }

        if (stepsSoFar >= MaxFixedStepsPerFrame)
        {
            Accumulator = 0;
            return false;
        }

        Accumulator -= _fixedDeltaTime;
        FixedTimeAsDouble += _fixedDeltaTime;
        InFixedStep = true;
        return true;
    }

    internal void EndFixedStep() => InFixedStep = false;
}
