using Engine.Core;
using Engine.Timing;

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
/// <para>
/// A screen that stops the game, rather than taking part in it (the pause menu, the retry
/// question), also freezes the game world while it holds the board: the game's time scale is 0,
/// so physics, the board's timers and routines, its tweens and effects stand still and go on
/// from the same state when the last such screen lets go. The screens themselves run on real
/// time. The freeze stops the clock from its next advance (a screen opened during a frame's
/// updates, from the next frame; one opened by the window losing focus, from that frame); it is
/// lifted with the hold, or when the freezing screens are gone with their scene (at the latest
/// when the next board is handed in).
/// </para>
/// </summary>
public sealed class BoardPause
{
    private readonly List<Component> _holders = [];
    private readonly List<Component> _freezers = [];
    private readonly Clock _clock = Runtime.Current.Clock;
    private float _scaleBeforeFreeze = 1f;
    private bool _frozen;
    private LevelController? _board;

    /// <summary>The current game's pauses.</summary>
    public static BoardPause Current => Runtime.Current.Service<BoardPause>();

    /// <summary>Whether a live screen holds the game world frozen now.</summary>
    public bool IsWorldFrozen
    {
        get
        {
            Prune();
            return _frozen;
        }
    }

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

    /// <summary>
    /// Pauses the board for <paramref name="screen"/> (again, if it already holds it); with
    /// <paramref name="freezeWorld"/> the game world stands still until it lets go.
    /// </summary>
    public void Hold(Component screen, bool freezeWorld = false)
    {
        ArgumentNullException.ThrowIfNull(screen);
        Prune();
        if (!_holders.Contains(screen))
        {
            _holders.Add(screen);
        }

        if (freezeWorld && !_freezers.Contains(screen))
        {
            _freezers.Add(screen);
        }

        Board.ChangeState(GameState.PopUp);
        ApplyFreeze();
    }

    /// <summary>Lets go for <paramref name="screen"/>; the board plays again unless another screen still holds it.</summary>
    public void Release(Component screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        _holders.Remove(screen);
        _freezers.Remove(screen);
        if (!IsHeldByOther())
        {
            Board.ChangeState(GameState.Play);
        }

        ApplyFreeze();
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

        for (var i = _freezers.Count - 1; i >= 0; i--)
        {
            if (_freezers[i].IsDestroyed)
            {
                _freezers.RemoveAt(i);
            }
        }

        ApplyFreeze();
    }

    private void ApplyFreeze()
    {
        var freeze = _freezers.Count > 0;
        if (freeze == _frozen)
        {
            return;
        }

        _frozen = freeze;
        if (freeze)
        {
            _scaleBeforeFreeze = _clock.TimeScale;
            _clock.TimeScale = 0f;
        }
        else
        {
            _clock.TimeScale = _scaleBeforeFreeze;
        }
    }
}
