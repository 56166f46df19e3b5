namespace Cairnix;

/// <summary>
/// The power-ups. Only <see cref="Slick"/> (oil), <see cref="SuperGlue"/> and <see cref="Organize"/>
/// do anything; the others are kept so stored names and scene data stay valid.
/// </summary>
public enum PowerupType
{
    Convert = 0,
    Bomb = 1,
    Sort = 2,
    Slick = 3,
    SuperGlue = 4,
    Organize = 5,
}
