namespace Cairnix;

/// <summary>Direction of a swipe.</summary>
public enum Direction
{
    None = 0,
    Left = 1,
    Right = 2,
}
