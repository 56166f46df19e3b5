using Cairnix.UI;
using Engine.Core;

namespace Cairnix;

/// <summary>Puts keyboard and gamepad play, the mouse's pick highlight and the mute key into the game scene, after the board and the HUD.</summary>
public static class BoardInput
{
    /// <summary>The picked block's bracket: magenta, unlike the selection's and every block colour.</summary>
    public static readonly Color PickColor = new(0.95f, 0.3f, 0.85f);

    public static ColumnSelection Build(LevelController board, PowerUpShortcuts powerUps, SettingsMenu settings)
    {
        ArgumentNullException.ThrowIfNull(board);
        var go = new GameObject("Board Input");
        var selection = go.AddComponent<ColumnSelection>();
        selection.board = board;
        selection.powerUps = powerUps;
        selection.outline = new GameObject("Selection Outline").AddComponent<SelectionOutline>();

        var pick = go.AddComponent<PickedBlockHighlight>();
        pick.board = board;
        var pickOutline = new GameObject("Pick Outline");
        pickOutline.SetActive(false);
        pick.outline = pickOutline.AddComponent<SelectionOutline>();
        pick.outline.color = PickColor;
        pickOutline.SetActive(true);
        go.AddComponent<MuteKey>().settings = settings;
        return selection;
    }
}
