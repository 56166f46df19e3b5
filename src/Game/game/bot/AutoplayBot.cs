using System.Diagnostics;
using Engine.Core;
using Engine.Input;

namespace Cairnix;

/// <summary>
/// A player that plays by itself, at the keys as a person would: it taps Up and Down to walk the
/// column selection to a block and Left or Right to throw it, 2 for glue, 3 for organize, and Enter
/// to start over after a lost run (<see cref="LostRunRetry"/>). Because it only presses keys, a
/// recording of its run replays without it. A screen over the board (a lesson, the reward) it
/// answers with Enter.
/// <para>
/// Calm waits until the column has come to rest (full, every block landed and still, nothing
/// blinking, no turn lock on), then lets <see cref="CalmPlanner"/> choose the throw on a picture of
/// the column: it works out, for every block and both sides, the column the throw leaves (the drag
/// on the neighbours, the fusions that follow) and keeps only throws that leave it straight, and
/// among those takes one that lets two equal blocks meet (the longest chain, then the largest
/// number), else one that brings two equal blocks a block apart, else the straightest. A record is
/// made only by a single fusion: the reward board that follows keeps every hand off the column for
/// several seconds. Two saves watch the column meanwhile. A fusion can leave a block sticking out
/// over the one below it; past <see cref="rescueWidths"/> calm throws that block out at once, to the
/// side it sticks out to, without waiting for rest (without this save most calm runs of five
/// minutes are lost to a fusion's aftermath). And when a fusion that will make a new record is
/// blinking, calm glues the column if it can pay for it (<see cref="glueRecords"/>), so the blocks
/// above come down straight onto the new block before the reward board takes the hands off. When
/// the organize button can be pressed (unlocked and paid for), it organizes a column gone ragged
/// or one that no safe throw is left on.
/// </para>
/// <para>
/// Frantic throws every <see cref="franticInterval"/> of game time whatever the column is doing,
/// to a side of its own seeded choosing: once <see cref="franticShakeFrom"/> blocks stand landed it
/// yanks out the bottom one (the swipe that knocks the column hardest: the lowest block slides
/// twice as far and flies off faster, and the column above drops onto the floor), and before that
/// it swipes the topmost block, mostly a refill still on its way down.
/// </para>
/// <para>
/// It acts at the end of each frame on what that frame left, for the next frame; it stops by
/// asking the game to quit once <see cref="gameSeconds"/> have passed. Its seeded choices are its
/// own, apart from the game's random source, so a recording of its run replays without it. It
/// allocates nothing per frame once its picture of the column is as long as the column. Main
/// thread only.
/// </para>
/// </summary>
public sealed class AutoplayBot : IDisposable
{
    /// <summary>Game seconds to play before asking to quit.</summary>
    public readonly double gameSeconds;

    /// <summary>Frantic's time between throws.</summary>
    public float franticInterval = 0.3f;

    /// <summary>Landed blocks from which frantic yanks out the bottom one rather than swipe the topmost.</summary>
    public int franticShakeFrom = 4;

    /// <summary>Calm's wait, once all is still, before it moves (the board refills and saves in that time).</summary>
    public float calmQuiet = 0.35f;

    /// <summary>Speed below which a block counts as still.</summary>
    public float stillSpeed = 0.05f;

    /// <summary>Sideways offset, in block widths, from which calm calls the column ragged and organizes.</summary>
    public float raggedWidths = 0.3f;

    /// <summary>Overhang over the block below, in block widths, that calm throws out at once rather than wait for rest; 0 for never.</summary>
    public float rescueWidths = 0.25f;

    /// <summary>Calm glues the column while a fusion that makes a new record blinks, when it can pay for it.</summary>
    public bool glueRecords = true;

    /// <summary>Seconds after a lost run before the bot starts over (the player sees the loss).</summary>
    public float retryDelay = 1f;

    /// <summary>Seconds a screen over the board (a lesson, the reward) shows before the bot presses Enter, and between presses.</summary>
    public float screenAnswerDelay = 1f;

    /// <summary>The board's swipe moves its neighbours a share of 1.5 block widths.</summary>
    private const float SwipeWidths = 1.5f;

    /// <summary>Seconds between two power-up presses, so the first has been taken before the next is weighed.</summary>
    private const float PowerUpSpacing = 2f;

    private readonly Runtime _runtime;
    private readonly CalmPlanner _planner = new();
    private ColumnBlock[] _picture = [];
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
    private float _sincePowerUp = float.MaxValue;
    private int _target = -1;
    private Direction _throw;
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
    /// <param name="seed">The bot's own choices (frantic's sides): not the game's random source.</param>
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
        _throw = _random.Next(2) == 0 ? Direction.Left : Direction.Right;
        _onFrameEnded = OnFrameEnded;
        _onSwipe = () => _swipes++;
        _onWin = () => _levels++;
        _onLose = () => _losses++;
        _onScore = () => _merges++;
        _wallStart = Stopwatch.GetTimestamp();
        runtime.frameEnded += _onFrameEnded;
    }

    public AutoplayMode Mode { get; }

    /// <summary>Calm's choice of throw, for its designer values.</summary>
    public CalmPlanner Planner => _planner;

    /// <summary>Runs lost so far.</summary>
    public int Losses => _losses;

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
        _sincePowerUp += dt;
        if (board.CurrentState != GameState.Play)
        {
            // A screen over the board (a lesson, the reward, the pause menu) waits for an answer:
            // the bot gives the one Enter gives, a while after the screen came, as a player at the
            // keys would. The wait is real time: game time stands still under the pause menu.
            _sinceScreen += _runtime.Clock.UnscaledDeltaTime;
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
        if (glueRecords && _sincePowerUp > PowerUpSpacing && board.SuperGlueDuration <= 0f
            && board.hud is { powerUpGlue: { IsShowing: true, IsPressable: true } } && RecordBlinking(board))
        {
            _input.Tap(Key.Digit2);
            _sincePowerUp = 0f;
            return;
        }

        if (_target < 0 && rescueWidths > 0f && Overhang(board) is { Index: >= 0 } rescue)
        {
            (_target, _throw) = rescue;
        }

        if (_target < 0)
        {
            // The wait counts only time at rest: a wait of zero still waits for rest.
            if (!AtRest(board))
            {
                _still = 0f;
                return;
            }

            _still += dt;
            if (_still < calmQuiet)
            {
                return;
            }

            var plan = Plan(board);
            if ((!plan.Safe || Ragged(board)) && _sincePowerUp > PowerUpSpacing && board.hud is { powerUpOrganize: { IsShowing: true, IsPressable: true } })
            {
                _input.Tap(Key.Digit3);
                _sincePowerUp = 0f;
                _still = 0f;
                return;
            }

            if (plan.Index < 0)
            {
                return;
            }

            (_target, _throw) = (plan.Index, plan.Side);
        }

        if (StepTowardTarget(selection))
        {
            _still = 0f;
        }
    }

    private void PlayFrantic(LevelController board, ColumnSelection selection)
    {
        var items = board.Items;
        if (items.Count == 0)
        {
            return;
        }

        var target = FranticTarget(items);
        if (_sinceThrow < franticInterval)
        {
            // Walk the selection there meanwhile.
            if (!selection.IsShown)
            {
                _input.Tap(Key.Up);
            }
            else if (selection.SelectedIndex is var at && at >= 0 && at != target)
            {
                _input.Tap(at < target ? Key.Up : Key.Down);
            }

            return;
        }

        // Time to throw, whatever is selected by now.
        _input.Tap(_throw == Direction.Left ? Key.Left : Key.Right);
        _sinceThrow = 0f;
        _throw = _random.Next(2) == 0 ? Direction.Left : Direction.Right;
    }

    /// <summary>The bottom block once <see cref="franticShakeFrom"/> blocks have landed, else the topmost.</summary>
    private int FranticTarget(IReadOnlyList<Item> items)
    {
        var landed = 0;
        while (landed < items.Count && !items[landed].IsNewSpawn)
        {
            landed++;
        }

        return landed >= franticShakeFrom ? 0 : items.Count - 1;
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

    private CalmPlan Plan(LevelController board)
    {
        var items = board.Items;
        if (_picture.Length < items.Count)
        {
            _picture = new ColumnBlock[items.Count];
        }

        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            _picture[i] = new ColumnBlock(item.Number, item.Transform.Position.X / item.ItemSize.X, item.Interactable && item.MergeGroup is null);
        }

        if (board.gameController is { } tuning)
        {
            _planner.oneLevelDrag = SwipeWidths * tuning.oneLevelFrictionMultiplier;
            _planner.twoLevelDrag = SwipeWidths * tuning.twoLevelFrictionMultiplier;
        }

        return _planner.Choose(_picture.AsSpan(0, items.Count), RecordFrom(board));
    }

    private bool AtRest(LevelController board)
    {
        var items = board.Items;
        if (items.Count < board.CurrentMaxStack || board.IsAnyTileMoving() || board.stabilizer is { IsLocking: true })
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

    /// <summary>The smallest number whose making is a new record (and opens the reward board).</summary>
    private static long RecordFrom(LevelController board) =>
        Math.Max(board.gameController?.MinimumNumberToGetGem ?? 256, UserData.HighNumber + 1);

    /// <summary>Whether blocks blink in a fusion whose result is a new record.</summary>
    private static bool RecordBlinking(LevelController board)
    {
        var recordFrom = RecordFrom(board);
        var items = board.Items;
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].MergeGroup is not null && items[i].Number * 2 >= recordFrom)
            {
                return true;
            }
        }

        return false;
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

}
