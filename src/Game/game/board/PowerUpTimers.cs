namespace Cairnix;

/// <summary>
/// The power-ups at work: seconds of glue, oil and the organize slides left (0 when inactive), a
/// Bomb waiting for a block, and whether the organize has paused the frame step. Main thread only.
/// </summary>
internal sealed class PowerUpTimers
{
    public float superGlueDuration;
    public float slickDuration;
    public float organizeDuration;

    /// <summary>A Bomb waiting for a block; no other type stays here.</summary>
    public Powerup? currentPowerup;

    /// <summary>The frame step does nothing while the organize works.</summary>
    public bool disableSwipe;
}
