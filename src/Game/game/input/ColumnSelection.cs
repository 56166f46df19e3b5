using Cairnix.UI;
using Engine.Core;

namespace Cairnix;

/// <summary>
/// Play without a mouse: a selection over the column's blocks that the keyboard or gamepad moves
/// up and down, and throws of the selected block to either side through the board's own swipe,
/// taken exactly when a drag would be (<see cref="SwipeGate"/>). The selection is hidden until the
/// player first uses it (that first key only shows where it is) and again once the mouse presses.
/// It keeps to its block while the column settles; when the block leaves the column (thrown, fused)
/// the one now at its height is selected. The gamepad's power-up buttons press the HUD's power-up
/// buttons as the keys 1, 2 and 3 do.
/// <para>
/// One per game scene, created after the board so that its Update sees the board's frame step of
/// the same frame; the board and the power-up shortcuts are handed in by the scene builder. Main thread only.
/// </para>
/// </summary>
public sealed class ColumnSelection : Component
{
    /// <summary>The board whose column is played; must be set before the first frame.</summary>
    public LevelController? board;

    /// <summary>Where power-up presses go: the HUD's buttons.</summary>
    public PowerUpShortcuts? powerUps;

    /// <summary>The bracket round the selected block.</summary>
    public SelectionOutline? outline;

    private readonly BoardControls _controls = new();
    private Item? _selected;
    private int _index = -1;

    /// <summary>Whether the player is using the selection (it is drawn while the board is in play).</summary>
    public bool IsShown { get; private set; }

    /// <summary>The selected block, or null while hidden or while the column is empty.</summary>
    public Item? Selected => IsShown ? Current() : null;

    /// <summary>Position of the selection in the column, 0 at the bottom; −1 while hidden or empty.</summary>
    public int SelectedIndex => Selected is { } item ? Board.ItemIndex(item) : -1;

    /// <summary>The keys and gamepad reading, for its designer values.</summary>
    public BoardControls Controls => _controls;

    private LevelController Board => board ?? throw SceneWiring.Missing(this, nameof(board));

    private SelectionOutline Outline => outline ?? throw SceneWiring.Missing(this, nameof(outline));

    /// <summary>Moves the selection <paramref name="steps"/> blocks up (or down, when negative), stopping at the ends; shows it first if hidden.</summary>
    public void Move(int steps)
    {
        var items = Board.Items;
        if (items.Count == 0)
        {
            return;
        }

        if (!IsShown)
        {
            Show();
            return;
        }

        _index = Math.Clamp(IndexOfCurrent() + steps, 0, items.Count - 1);
        _selected = items[_index];
    }

    /// <summary>Throws the selected block; shows the selection instead if it was hidden. False when nothing was thrown.</summary>
    public bool Throw(Direction direction)
    {
        if (!IsShown)
        {
            Show();
            return false;
        }

        var item = Current();
        if (item is null || direction == Direction.None || !SwipeGate.CanSwipe(Board, item))
        {
            return false;
        }

        Board.SwipeItem(item, direction);
        return item.IsShouldRemove;
    }

    public void Hide() => IsShown = false;

    protected override void Start() => SceneWiring.Require(this, [(board, nameof(board)), (powerUps, nameof(powerUps)), (outline, nameof(outline))]);

    protected override void Update()
    {
        var board = Board;
        var input = Runtime.Input;
        if (input.PointerPressed && !input.PointerOverUi)
        {
            Hide();
        }

        var commands = _controls.Read(input, Runtime.Clock.UnscaledDeltaTime);

        // Keys act on the board only while it is in play; popups and the lost run have their own.
        if (board.CurrentState == GameState.Play && !board.hasFallen && !commands.IsEmpty)
        {
            if (commands.Move != 0)
            {
                Move(commands.Move);
            }

            if (commands.Throw != Direction.None)
            {
                Throw(commands.Throw);
            }

            if (commands.PowerUp != 0)
            {
                PressPowerUp(commands.PowerUp);
            }
        }

        Outline.Show(IsShown && board.CurrentState == GameState.Play ? Current() : null);
    }

    /// <summary>A press of the HUD's power-up button, as a click on it would be.</summary>
    private void PressPowerUp(int number) => (powerUps ?? throw SceneWiring.Missing(this, nameof(powerUps))).Press(number);

    private void Show()
    {
        IsShown = true;
        var items = Board.Items;
        if (_index < 0)
        {
            // First use: the middle of the column, where most throws are made.
            _index = items.Count / 2;
        }

        _selected = null;
        Current();
    }

    /// <summary>The selected block, re-found when it has left the column: the block now at its place.</summary>
    private Item? Current()
    {
        var items = Board.Items;
        if (items.Count == 0)
        {
            _selected = null;
            return null;
        }

        var i = IndexOfCurrent();
        if (i < 0)
        {
            i = Math.Clamp(_index, 0, items.Count - 1);
            _selected = items[i];
        }

        _index = i;
        return _selected;
    }

    private int IndexOfCurrent() => _selected is { IsDestroyed: false, IsShouldRemove: false } s ? Board.ItemIndex(s) : -1;
}
