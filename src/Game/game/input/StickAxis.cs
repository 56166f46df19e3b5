namespace Cairnix;

/// <summary>
/// One axis of the gamepad's stick read as a direction with hysteresis: pushed beyond
/// <c>press</c> it points that way, and it lets go only below <c>release</c>, so a stick resting
/// near the threshold does not flicker. The caller keeps the state between frames.
/// </summary>
public static class StickAxis
{
    /// <summary>−1, 0 or +1 for <paramref name="value"/>; <paramref name="pushed"/> on the frame it leaves the centre or turns round.</summary>
    public static int Direction(float value, float press, float release, ref int state, out bool pushed)
    {
        var before = state;
        if (MathF.Abs(value) >= press)
        {
            state = MathF.Sign(value);
        }
        else if (MathF.Abs(value) < release)
        {
            state = 0;
        }

        pushed = state != 0 && state != before;
        return state;
    }
}
