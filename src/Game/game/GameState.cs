namespace Cairnix;

/// <summary>State of the board; only <see cref="Play"/> lets its frame step run.</summary>
public enum GameState
{
    Idle = 0,
    Play = 1,
    PopUp = 2,
}
