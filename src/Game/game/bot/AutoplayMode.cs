namespace Cairnix;

/// <summary>How the autoplay bot plays.</summary>
public enum AutoplayMode
{
    /// <summary>Waits for the column to rest, then makes the throw a careful player would.</summary>
    Calm = 0,

    /// <summary>Throws a block every 0.3 s, resting or not.</summary>
    Frantic = 1,
}
