using System.Numerics;

namespace Engine.Rendering;

/// <summary>Which point of a text's box sits at its transform's origin.</summary>
public enum TextAnchor
{
    UpperLeft = 0,
    UpperCenter = 1,
    UpperRight = 2,
    MiddleLeft = 3,
    MiddleCenter = 4,
    MiddleRight = 5,
    LowerLeft = 6,
    LowerCenter = 7,
    LowerRight = 8,
}

public static class TextAnchorExtensions
{
    /// <summary>The anchor as a fraction of the box: (0, 0) its lower-left corner, (1, 1) its upper-right.</summary>
    public static Vector2 Fraction(this TextAnchor anchor)
    {
        var i = (int)anchor;
        if (i is < 0 or > 8)
        {
            return new Vector2(0.5f, 0.5f);
        }

        return new Vector2((i % 3) * 0.5f, 1f - ((i / 3) * 0.5f));
    }
}
