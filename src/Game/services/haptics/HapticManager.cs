using Engine.Haptics;
using Engine.Timing;

namespace Qorv;

/// <summary>
/// Short haptic ticks, the kind a virtual key gives, sent to the runtime's haptic device (a
/// gamepad's rumble on the desktop), at most one every <see cref="MinInterval"/> seconds of real
/// time. The power only switches a tick on or off; every tick has the same strength. The player's
/// vibration setting is the hub's to check. One per app, made by the hub; main thread only.
/// </summary>
public sealed class HapticManager
{
    public const float MinInterval = 0.05f;

    private readonly IHapticDevice _device;
    private readonly Clock _clock;
    // Frame times summed in floating point: 0.05 s of frames may add up a hair short of 0.05.
    private const double Slack = 1e-6;

    private double _lastTaptic;

    public HapticManager(IHapticDevice device, Clock clock, float tickStrength, float tickSeconds)
    {
        ArgumentNullException.ThrowIfNull(device);
        ArgumentNullException.ThrowIfNull(clock);
        _device = device;
        _clock = clock;
        TickStrength = tickStrength;
        TickSeconds = tickSeconds;
    }

    public float TickStrength { get; }

    public float TickSeconds { get; }

    /// <summary>Sends one tick; false when <paramref name="power"/> is not positive, when throttled, or when no device took it.</summary>
    public bool Execute(float power)
    {
        if (!(power > 0f))
        {
            return false;
        }

        var now = _clock.UnscaledTimeAsDouble;
        if (now - _lastTaptic < MinInterval - Slack)
        {
            return false;
        }

        _lastTaptic = now;
        return _device.Pulse(TickStrength, TickSeconds);
    }
}
