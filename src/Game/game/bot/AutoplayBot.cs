using System.Diagnostics;
using Engine.Core;
using Engine.Input;

namespace Cairnix;

/// <summary>
/// A player that plays by itself, at the keys as a person would: it taps Up and Down to walk the
/// column selection to a block and Left or Right to throw it, 3 for organize, and Enter to start over
/// after a lost run (<see cref="LostRunRetry"/>). Because it only presses keys, a recording of its
/// run replays without it. A screen over the board (a lesson, the reward) it answers with Enter.
/// <para>
/// Calm waits until the column has come to rest (full, every block landed and still, nothing
/// blinking), then chooses like a careful player:
/// </para>
/// <list type="number">
/// <item>a throw that lets two equal blocks meet, the one between them taken out, preferring the
/// one whose fusion goes on fusing with the block it lands on or under, then the larger result;</item>
/// <item>else a throw that leaves two equal blocks only one block apart, for the next move;</item>
/// <item>else the top block, which changes nothing below it.</item>
/// </list>
/// It throws toward the side that pulls the blocks above back over the centre. A fusion can leave
/// a block sticking out over the one below it; past <see cref="rescueWidths"/> calm throws that
/// block out at once, to the side it sticks out to, without waiting for rest (without this save
/// most calm runs of five minutes are lost to a fusion's aftermath). When the organize button can
/// be pressed (unlocked and paid for), it organizes a column gone ragged instead. Frantic throws a block every 0.3 s of game time
/// whatever the column is doing, a random one to a random side, of its own seeded choosing.
/// <para>
/// It acts at the end of each frame on what that frame left, for the next frame; it stops by
/// asking the game to quit once <see cref="gameSeconds"/> have passed. Main thread only.
/// </para>
/// </summary>
public sealed class AutoplayBot : IDisposable
{
    /// <summary>Game seconds to play before asking to quit.</summary>
    public readonly double gameSeconds;

    /// <summary>Frantic's time between throws.</summary>
    public float franticInterval = 0.3f;

    /// <summary>Calm's wait, once all is still, before it moves (the board refills and saves in that time).</summary>
    public float calmQuiet = 0.35f;

    /// <summary>Speed below which a block counts as still.</summary>
    public float stillSpeed = 0.05f;

    /// <summary>Sideways offset, in block widths, from which calm calls the column ragged and organizes.</summary>
    public float raggedWidths = 0.3f;

    /// <summary>Overhang over the block below, in block widths, that calm throws out at once rather than wait for rest; 0 for never.</summary>
    public float rescueWidths = 0.25f;

    /// <summary>Seconds after a lost run before the bot starts over (the player sees the loss).</summary>
    public float retryDelay = 1f;

    /// <summary>Seconds a screen over the board (a lesson, the reward) shows before the bot presses Enter, and between presses.</summary>
    public float screenAnswerDelay = 1f;

    private readonly Runtime _runtime;
    private readonly ScriptedInput _input;
    private readonly Random _random;
    private readonly Action _onFrameEnded;
    private readonly Action _onSwipe;
    private readonly Action _onWin;
    private readonly Action _onLose;
    private readonly Action _onScore;
    private readonly long _wallStart;
    private LevelController? _board;
    private ColumnSelection? _selection;
    private GameOverUIController? _flow;
    private double _start = double.NaN;
    private float _still;
    private float _sinceThrow;
    private float _sinceLoss;
    private float _sinceScreen;
    private float _sinceOrganize = float.MaxValue;
    private int _target = -1;
    private Direction _throw;
    private bool _lastLeft;
    private int _swipes;
    private int _merges;
    private int _levels;
    private int _losses;
    private long _highest;
    private long _frames;
    private bool _quitAsked;

    /// <param name="runtime">The game, booted and not run yet.</param>
    /// <param name="input">The input source of <paramref name="runtime"/>, which the bot presses.</param>
    /// <param name="mode">Calm or frantic.</param>
    /// <param name="seed">The bot's own choices (frantic's blocks): not the game's random source.</param>
    /// <param name="gameSeconds">Game seconds to play.</param>
    public AutoplayBot(Runtime runtime, ScriptedInput input, AutoplayMode mode, int seed, double gameSeconds)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(input);
        _runtime = runtime;
        _input = input;
        Mode = mode;
        this.gameSeconds = gameSeconds;
        _random = new Random(seed);
        _onFrameEnded = OnFrameEnded;
        _onSwipe = () => _swipes++;
        _onWin = () => _levels++;
        _onLose = () => _losses++;
        _onScore = () => _merges++;
        _wallStart = Stopwatch.GetTimestamp();
        runtime.frameEnded += _onFrameEnded;
    }

    public AutoplayMode Mode { get; }

    /// <summary>The game seconds are over and the quit has been asked for.</summary>
    public bool IsDone => _quitAsked;

    public AutoplayStats Stats => new(
        Mode,
        double.IsNaN(_start) ? 0 : _runtime.Clock.TimeAsDouble - _start,
        _swipes,
        _merges,
        _levels,
        _losses,
        _highest,
        _frames,
        Stopwatch.GetElapsedTime(_wallStart).TotalSeconds);

    public void Dispose()
    {
        _runtime.frameEnded -= _onFrameEnded;
        Follow(null);
    }

    private void OnFrameEnded()
    {
        _frames++;
        if (double.IsNaN(_start))
        {
            _start = _runtime.Clock.TimeAsDouble;
        }

        var dt = _runtime.Clock.DeltaTime;
        Follow(LevelController.Instance);
        if (_runtime.Clock.TimeAsDouble - _start >= gameSeconds)
        {
            if (!_quitAsked)
            {
                _quitAsked = true;
                _runtime.Lifecycle.RequestQuit();
            }

            return;
        }

        if (_board is not { } board || _selection is not { } selection)
        {
            return;
        }

        var highest = board.GetHighestNumberOnStack();
        _highest = Math.Max(_highest, highest);
        if (LostRunRetry.IsLost(_flow))
        {
            _sinceLoss += dt;
            if (_sinceLoss >= retryDelay)
            {
                _sinceLoss = 0f;
                LostRunRetry.Retry(_input);
            }

            return;
        }

        _sinceLoss = 0f;
        _sinceThrow += dt;
        _sinceOrganize += dt;
        if (board.CurrentState != GameState.Play)
        {
            // A screen over the board (a lesson, the reward) waits for an answer: the bot gives the
            // one Enter gives, a while after the screen came, as a player at the keys would.
            _sinceScreen += dt;
            if (_sinceScreen >= screenAnswerDelay)
            {
                _sinceScreen = 0f;
                _input.Tap(Key.Enter);
            }

            return;
        }

        _sinceScreen = 0f;

        if (Mode == AutoplayMode.Calm)
        {
            PlayCalm(board, selection, dt);
        }
        else
        {
            PlayFrantic(board, selection);
        }
    }

    private void PlayCalm(LevelController board, ColumnSelection selection, float dt)
    {
        if (_target < 0 && rescueWidths > 0f && Overhang(board) is { Index: >= 0 } rescue)
        {
            (_target, _throw) = rescue;
        }

        if (_target < 0)
        {
            _still = AtRest(board) ? _still + dt : 0f;
            if (_still < calmQuiet)
            {
                return;
            }

            if (Ragged(board) && board.hud is { powerUpOrganize: { IsShowing: true, IsPressable: true } } && _sinceOrganize > 2f)
            {
                _input.Tap(Key.Digit3);
                _sinceOrganize = 0f;
                _still = 0f;
                return;
            }

            (_target, _throw) = ChooseCalmThrow(board);
        }

        if (StepTowardTarget(selection))
        {
            _still = 0f;
        }
    }

    private void PlayFrantic(LevelController board, ColumnSelection selection)
    {
        var count = board.Items.Count;
        if (count == 0)
        {
            return;
        }

        if (_target < 0 || _target >= count)
        {
            _target = _random.Next(count);
            _throw = _random.Next(2) == 0 ? Direction.Left : Direction.Right;
        }

        if (_sinceThrow < franticInterval)
        {
            // Walk the selection there meanwhile.
            if (selection.IsShown && selection.SelectedIndex is var at && at >= 0 && at != _target)
            {
                _input.Tap(at < _target ? Key.Up : Key.Down);
            }
            else if (!selection.IsShown)
            {
                _input.Tap(Key.Up);
            }

            return;
        }

        // Time to throw, whatever is selected by now.
        _input.Tap(_throw == Direction.Left ? Key.Left : Key.Right);
        _sinceThrow = 0f;
        _target = -1;
    }

    /// <summary>One tap toward the planned throw; true when this tap is the throw itself.</summary>
    private bool StepTowardTarget(ColumnSelection selection)
    {
        if (!selection.IsShown)
        {
            _input.Tap(Key.Up);
            return false;
        }

        var at = selection.SelectedIndex;
        if (at < 0)
        {
            _target = -1;
            return false;
        }

        if (at != _target)
        {
            _input.Tap(at < _target ? Key.Up : Key.Down);
            return false;
        }

        _input.Tap(_throw == Direction.Left ? Key.Left : Key.Right);
        _target = -1;
        _sinceThrow = 0f;
        return true;
    }

    /// <summary>The calm choice: the block to take out (index from the bottom) and the side to throw it to.</summary>
    private (int Index, Direction Side) ChooseCalmThrow(LevelController board)
    {
        var items = board.Items;
        var n = items.Count;
        var best = n - 1;
        var bestScore = 0L;
        for (var i = 1; i + 1 < n; i++)
        {
            var below = items[i - 1].Number;
            var score = 0L;
            if (below == items[i + 1].Number)
            {
                // i out: i + 1 lands on i − 1 and they fuse into 2·below where i − 1 stood, with
                // i − 2 under it and i + 2 on top; every further equal neighbour fuses on.
                var value = below * 2;
                var chain = 1;
                int under = i - 2, over = i + 2;
                while (true)
                {
                    if (under >= 0 && items[under].Number == value)
                    {
                        under--;
                    }
                    else if (over < n && items[over].Number == value)
                    {
                        over++;
                    }
                    else
                    {
                        break;
                    }

                    value *= 2;
                    chain++;
                }

                score = (chain * 1_000_000L) + Log2(value);
            }
            else if (i + 2 < n && below == items[i + 2].Number)
            {
                // i out: i − 1 and i + 2 become one block apart; the next throw joins them.
                score = 1_000L - items[i].Number;
            }

            if (score > bestScore)
            {
                (best, bestScore) = (i, score);
            }
        }

        return (best, SideToStraighten(items, best));
    }

    /// <summary>Throws drag the blocks above along a little: throw away from the side they lean to.</summary>
    private Direction SideToStraighten(IReadOnlyList<Item> items, int index)
    {
        var guide = index + 1 < items.Count ? items[index + 1] : index > 0 ? items[index - 1] : null;
        var x = guide?.Transform.Position.X ?? 0f;
        var width = items[index].ItemSize.X;
        if (MathF.Abs(x) > 0.02f * width)
        {
            return x > 0f ? Direction.Left : Direction.Right;
        }

        _lastLeft = !_lastLeft;
        return _lastLeft ? Direction.Left : Direction.Right;
    }

    private bool AtRest(LevelController board)
    {
        var items = board.Items;
        if (items.Count < board.CurrentMaxStack || board.IsAnyTileMoving())
        {
            return false;
        }

        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.IsNewSpawn || item.MergeGroup is not null || item.IsOrganizing
                || (item.RigidBody is { } body && (body.Velocity.LengthSquared() > stillSpeed * stillSpeed || body.AngularVelocity.LengthSquared() > 0.25f)))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The block sticking out farthest over the one below it, past <see cref="rescueWidths"/>, and the side it sticks out to; index −1 for none.</summary>
    private (int Index, Direction Side) Overhang(LevelController board)
    {
        var items = board.Items;
        var worst = -1;
        var worstBy = 0f;
        for (var i = 1; i < items.Count; i++)
        {
            var item = items[i];
            if (item.IsNewSpawn || item.MergeGroup is not null)
            {
                continue;
            }

            var by = (item.Transform.Position.X - items[i - 1].Transform.Position.X) / item.ItemSize.X;
            if (MathF.Abs(by) > rescueWidths && MathF.Abs(by) > MathF.Abs(worstBy))
            {
                (worst, worstBy) = (i, by);
            }
        }

        return (worst, worstBy > 0f ? Direction.Right : Direction.Left);
    }

    private bool Ragged(LevelController board)
    {
        var items = board.Items;
        for (var i = 0; i < items.Count; i++)
        {
            if (MathF.Abs(items[i].Transform.Position.X) > raggedWidths * items[i].ItemSize.X)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Keeps to the board of the scene now running (a restart builds a new one).</summary>
    private void Follow(LevelController? board)
    {
        if (board == _board)
        {
            return;
        }

        if (_board is not null)
        {
            _board.onSwipeItem -= _onSwipe;
            _board.onWin -= _onWin;
            _board.onLose -= _onLose;
            UserData.onScoreChanged -= _onScore;
        }

        _board = board;
        _selection = null;
        _flow = null;
        _target = -1;
        _still = 0f;
        if (board is not null)
        {
            board.onSwipeItem += _onSwipe;
            board.onWin += _onWin;
            board.onLose += _onLose;
            UserData.onScoreChanged += _onScore;
            _selection = _runtime.Scenes.FindObjectOfType<ColumnSelection>();
            _flow = LostRunRetry.Find(_runtime);
        }
    }

    private static long Log2(long value) => 63 - long.LeadingZeroCount(value);
}
