namespace Cairnix;

/// <summary>
/// When the board takes a swipe, for throws and highlights that do not come from its own pointer
/// handling: exactly when a drag would be taken. The board's frame step must run (it is in play,
/// no organize is under way, the run is not lost) and the block must still be in the column and not
/// blinking in a pending merge; the board's swipe itself then refuses blocks that are not
/// interactable (during a tutorial).
/// </summary>
public static class SwipeGate
{
    public static bool BoardTakesSwipes(LevelController board)
    {
        ArgumentNullException.ThrowIfNull(board);
        return board.CurrentState == GameState.Play && !board.disableSwipe && !board.hasFallen;
    }

    public static bool CanSwipe(LevelController board, Item? item) =>
        item is { IsDestroyed: false, IsShouldRemove: false, MergeGroup: null } && BoardTakesSwipes(board) && InColumn(board, item);

    private static bool InColumn(LevelController board, Item item)
    {
        var items = board.Items;
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i] == item)
            {
                return true;
            }
        }

        return false;
    }
}
