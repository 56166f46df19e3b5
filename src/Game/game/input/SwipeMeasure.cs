namespace Cairnix;

/// <summary>How the board measures a drag's sideways travel against its swipe threshold.</summary>
public enum SwipeMeasure
{
    /// <summary>The x of the pointer's position scaled to unit length: made for a finger on a phone; a vertical drag moves it too.</summary>
    Classic = 0,

    /// <summary>The horizontal travel in picture widths: only sideways movement counts, as a mouse expects.</summary>
    Precise = 1,
}
