using Engine.Core;

namespace Cairnix;

/// <summary>
/// Shows the block a mouse press picked while the drag is still short of a throw: the same pick
/// the board makes (a ray through the pointer, not a blinking block, only when a drag would be
/// taken), drawn with a bracket until the press ends or the board throws the block. One per game
/// scene, created after the board; the board is handed in by the scene builder. Main thread only.
/// </summary>
public sealed class PickedBlockHighlight : Component
{
    /// <summary>The board whose blocks are picked; must be set before the first frame.</summary>
    public LevelController? board;

    /// <summary>The bracket round the picked block.</summary>
    public SelectionOutline? outline;

    private Item? _picked;

    /// <summary>The block under the press, while it is held and the block not yet thrown.</summary>
    public Item? Picked => _picked;

    protected override void Update()
    {
        var b = board ?? throw SceneWiring.Missing(this, nameof(board));
        var input = Runtime.Input;
        if (input.PointerPressed)
        {
            _picked = null;
            if (!input.PointerOverUi && SwipeGate.BoardTakesSwipes(b) && b.GetClickedItem() is { } candidate && SwipeGate.CanSwipe(b, candidate))
            {
                _picked = candidate;
            }
        }

        if (!input.PointerHeld || input.PointerReleased || _picked is { IsDestroyed: true } or { IsShouldRemove: true } || !SwipeGate.BoardTakesSwipes(b))
        {
            _picked = null;
        }

        (outline ?? throw SceneWiring.Missing(this, nameof(outline))).Show(_picked);
    }

    protected override void Start() => SceneWiring.Require(this, [(board, nameof(board)), (outline, nameof(outline))]);
}
