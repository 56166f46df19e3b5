/*
 * Forwards to the clock of whichever runtime is current at the moment of the call, and keeps no
 * state itself.
 */
using Engine.Core;

namespace Engine.Timing;

/// <summary>Static view of the current runtime's <see cref="Clock"/>, for game code.</summary>
public static class Time
{
    private static Clock C => Runtime.Current.Clock;

    /// <summary>
    /// Between TryBeginFixedStep and EndFixedStep this is the step length (0.02 by default), not
    /// the frame's scaled time.
    /// </summary>
    public static float DeltaTime => C.InFixedStep ? C.FixedDeltaTime : C.DeltaTime;

    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;

    public static float Now => C.Time;

    public static float UnscaledNow => C.UnscaledTime;

    public static int FrameCount => C.FrameCount;

    public static float TimeScale
    {
        get => C.TimeScale;
        set => C.TimeScale = value;
    }

    public static float FixedDeltaTime
    {
        get => C.FixedDeltaTime;
        set => C.FixedDeltaTime = value;
    }
}
