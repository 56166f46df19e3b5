using Engine.Core;

namespace Cairnix.UI;

/// <summary>
/// The screens that keep the board paused. A popup or tutorial holds the board while it shows: the
/// first hold puts the board into <see cref="GameState.PopUp"/>, and the board goes back to
/// <see cref="GameState.Play"/> only when the last holder lets go, so a reward popup that closes
/// over a tutorial (or the other way round) does not start play under the screen still showing.
/// Holders are the screens' components; one destroyed with its scene (a game-over board is never
/// closed, the scene reload takes it away) no longer counts, and is let go at the next hold or the
/// next board handed in, so a run of lost runs keeps no old scene alive through its game-over
/// board. One per game (a runtime service),
/// handed each game scene's board by the scene builder (<see cref="Attach"/>); main thread only.
/// </summary>
public sealed class BoardPause
{
    private readonly List<Component> _holders = [];
    private LevelController? _board;

    /// <summary>The current game's pauses.</summary>
    public static BoardPause Current => Runtime.Current.Service<BoardPause>();

    /// <summary>Whether a live screen other than <paramref name="except"/> holds the board.</summary>
    public bool IsHeldByOther(Component? except = null)
    {
        Prune();
        for (var i = 0; i < _holders.Count; i++)
        {
            if (_holders[i] != except)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The board the screens pause from now on: the one of the game scene just built.</summary>
    public void Attach(LevelController board)
    {
        ArgumentNullException.ThrowIfNull(board);
        _board = board;
        Prune();
    }

    /// <summary>Pauses the board for <paramref name="screen"/> (again, if it already holds it).</summary>
    public void Hold(Component screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        Prune();
        if (!_holders.Contains(screen))
        {
            _holders.Add(screen);
        }

        Board.ChangeState(GameState.PopUp);
    }

    /// <summary>Lets go for <paramref name="screen"/>; the board plays again unless another screen still holds it.</summary>
    public void Release(Component screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        _holders.Remove(screen);
        if (!IsHeldByOther())
        {
            Board.ChangeState(GameState.Play);
        }
    }

    private LevelController Board =>
        _board is { IsDestroyed: false } board ? board : throw new InvalidOperationException("A screen pauses the board, but no live game scene has handed its board in.");

    private void Prune()
    {
        for (var i = _holders.Count - 1; i >= 0; i--)
        {
            if (_holders[i].IsDestroyed)
            {
                _holders.RemoveAt(i);
            }
        }
    }
}
