using Cairnix;
using Engine.Core;

namespace Bench.Bot;

/// <summary>
/// Watches one game's lessons from outside, once a frame. A lesson holds the board while physics
/// goes on, so for each hold it notes: whether it opened over a column not at rest
/// (<see cref="LevelController.IsColumnAtRest"/> the frame before, while the board still played) or
/// with a block still falling or moving, how long it held the board, when a block of the column
/// other than the lowest first reached the ground under it (the loss is taken when play comes back),
/// and whether the run was lost as it closed or in the two seconds after, before a player could
/// have done much. The swipe lesson holds the board only for its set-up; it is the hold that no
/// other screen explains.
/// </summary>
internal sealed class LessonWatch
{
    /// <summary>A loss this soon after the lesson has closed was taken for what happened under it.</summary>
    private const double CloseWindow = 0.1;

    /// <summary>A loss this soon after the lesson has closed came from a column the player had little time to save.</summary>
    private const double SoonWindow = 2.0;

    private readonly List<TutorialPowerUp> _lessons = [];
    private LevelController? _board;
    private HighestBlockUI? _reward;
    private GameOverUIController? _gameOver;
    private Opening? _open;
    private Opening? _last;
    private bool _wasAtRest;
    private int _lossesSeen;

    /// <summary>The lessons that held the board, in order.</summary>
    public List<Opening> Openings { get; } = [];

    public void Step(Runtime runtime, int losses)
    {
        var now = runtime.Clock.TimeAsDouble;
        var board = LevelController.Instance;
        if (board != _board)
        {
            _board = board;
            _lessons.Clear();
            runtime.Scenes.FindObjectsOfType(_lessons, includeInactive: true);
            _reward = runtime.Scenes.FindObjectOfType<HighestBlockUI>(includeInactive: true);
            _gameOver = runtime.Scenes.FindObjectOfType<GameOverUIController>(includeInactive: true);
        }

        var kind = board is null ? null : HoldingLesson(board);
        if (kind is not null && _open is null)
        {
            _open = new Opening(kind, now, !_wasAtRest, ColumnMotion.AnyMoving(board!));
            Openings.Add(_open);
        }
        else if (kind is null && _open is not null)
        {
            _open.Closed = now;
            _last = _open;
            _open = null;
        }

        if (_open is { GroundedAt: double.NaN } open && AnyGrounded(board!))
        {
            open.GroundedAt = now - open.Opened;
        }

        if (losses > _lossesSeen && _last is { } last)
        {
            var since = now - last.Closed;
            if (since <= CloseWindow)
            {
                last.LostAtClose = true;
            }
            else if (since <= SoonWindow)
            {
                last.LostSoonAfter = true;
            }
        }

        _lossesSeen = losses;
        _wasAtRest = board is { IsColumnAtRest: true };
    }

    private string? HoldingLesson(LevelController board)
    {
        foreach (var lesson in _lessons)
        {
            if (lesson.IsShowing)
            {
                return lesson.powerUp!.data.type.ToString();
            }
        }

        // The swipe lesson's set-up: the board is held and no other screen shows.
        return board.CurrentState == GameState.PopUp && _reward is not { IsShowing: true } && _gameOver is not { IsShowing: true } ? "Swipe" : null;
    }

    /// <summary>A block other than the lowest has touched the ground: the lose check takes the run at its next look.</summary>
    private static bool AnyGrounded(LevelController board)
    {
        // The lowest by its height, not the board's own record of it: that is learnt again only
        // when the board sorts its column, which it does not while a screen holds it.
        var items = board.Items;
        var lowest = -1;
        for (var i = 0; i < items.Count; i++)
        {
            if (lowest < 0 || items[i].Transform.Position.Y < items[lowest].Transform.Position.Y)
            {
                lowest = i;
            }
        }

        for (var i = 0; i < items.Count; i++)
        {
            if (i != lowest && items[i].IsTouchingGround)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>One lesson's hold of the board; times in game seconds.</summary>
    internal sealed class Opening(string kind, double opened, bool notAtRest, bool moving)
    {
        /// <summary>The power-up the lesson teaches, or "Swipe".</summary>
        public string Kind { get; } = kind;

        public double Opened { get; } = opened;

        public bool NotAtRest { get; } = notAtRest;

        public bool Moving { get; } = moving;

        public double Closed { get; set; } = double.NaN;

        /// <summary>Seconds into the hold at which a block above the lowest reached the ground; NaN when none did.</summary>
        public double GroundedAt { get; set; } = double.NaN;

        public bool LostAtClose { get; set; }

        public bool LostSoonAfter { get; set; }

        public double Held => Closed - Opened;
    }
}
