/*
 * Builds the game-over board in code and returns its controller. Build gets the controller and
 * canvas from ScreenParts, writes the designer values, adds title, rows and button under one root
 * while storing their rectangles and labels in the controller, and switches it on last. Row and
 * ValueText keep the rows alike. GameScene then ties the controller's retry event to reloading the
 * scene.
 */
using System.Numerics;
using Cairnix.UI;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Tesk;

namespace Cairnix;

/// <summary>
/// The game-over board as laid out on the portrait canvas: the cream board under a title ribbon,
/// three sunken rows (level reached, the run's score with a star, the high score with a trophy)
/// and the orange retry button. Each part is a sibling under one centred root, so each pops about
/// its own middle.
/// </summary>
internal static class GameOverScreen
{
    public const int SortingOrder = 22;

    /// <summary>
    /// The rows sit 160 units apart, so a height of 112 leaves gaps of 48, and the 880-wide board
    /// keeps 60 free at either side.
    /// </summary>
    private static readonly Vector2 RowSize = new(760f, 112f);

    public static GameOverUIController Build(ScreensData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var board = ScreenParts.Controller<GameOverUIController>("Game Over", SortingOrder, out var canvas);
        // Comes before the references are assigned, so those win over a designer value of the same
        // name.
        DesignerValues.Apply(data.gameOver, board, "screens.gameOver");

        board.imageOverlay = ScreenParts.Overlay(canvas.Transform);
        var root = ScreenParts.Rect("Content", canvas.Transform, new Vector2(0f, 60f), new Vector2(880f, 1000f));
        board.rectBoard = ScreenParts.Picture("Board", root, "panel_dialog", new Vector2(880f, 1000f), Vector2.Zero).RectTransform;
        // Centred 10 units below the board's top edge (490 against 500), so the 180-unit ribbon
        // sticks out 80 above it.
        var title = ScreenParts.Picture("Title", root, "ribbon_title", new Vector2(820f, 180f), new Vector2(0f, 490f));
        board.rectTitle = title.RectTransform;
        ScreenParts.Text("Title Text", title.Transform, "gameover_title", new Vector2(0f, 15f), new Vector2(560f, 90f), 54f, Color.White, TextCase.UpperCase);

        var level = Row(root, "Level", 250f);
        board.rectLevel = level;
        board.textLevel = ScreenParts.Text("Level Text", level, GameOverUIController.LevelTextId, Vector2.Zero, new Vector2(700f, 90f), 60f, ScreenParts.Ink, TextCase.UpperCase);
        // Gives the text's "n" a value from the start, so the label has a level to show before the
        // controller sets the real one.
        LocalizedText.Of(board.textLevel).SetValue("n", "1");

        var score = Row(root, "Score", 90f);
        board.rectScore = score;
        ScreenParts.Picture("Score Icon", score, "icon_star_color", new Vector2(256f, 256f), new Vector2(-320f, 0f), new Vector2(72f, 72f));
        ScreenParts.Text("Score Caption", score, "gameover_score", new Vector2(-100f, 0f), new Vector2(320f, 80f), 46f, ScreenParts.Ink, TextCase.UpperCase, TextAnchor.MiddleLeft);
        board.textScore = ValueText(score, "Score Value");

        var best = Row(root, "High Score", -70f);
        board.rectHighScore = best;
        ScreenParts.Picture("High Score Icon", best, "icon_trophy_color", new Vector2(256f, 256f), new Vector2(-320f, 0f), new Vector2(72f, 72f));
        ScreenParts.Text("High Score Caption", best, "gameover_best", new Vector2(-100f, 0f), new Vector2(320f, 80f), 46f, ScreenParts.Ink, TextCase.UpperCase, TextAnchor.MiddleLeft);
        board.textHighScore = ValueText(best, "High Score Value");

        var retry = ScreenParts.WideButton("Retry", root, "button_orange", "gameover_retry", new Vector2(0f, -330f), ScreenParts.WideButtonSize, 60f, out _);
        board.rectButtonRetry = retry.GetRectTransform();
        board.buttonRetry = retry;
        retry.onClick += board.ButtonRetryClick;
        // The marker asks through this function, so it follows the current focus and gets null
        // while the board is not showing.
        FocusMarker.Create(canvas.Transform, () => board.IsShowing ? board.FocusedButton : null);

        // Last, so the controller wakes with its fields filled and the click handler attached.
        board.GameObject.SetActive(true);
        return board;
    }

    private static RectTransform Row(RectTransform root, string name, float y) =>
        ScreenParts.Picture(name, root, "panel_row", RowSize, new Vector2(0f, y)).RectTransform;

    /// <summary>
    /// Makes the number at a row's right end. The pivot moves to the right edge and the position is
    /// set again for it, so the number ends at 350, 30 units inside the row's edge at 380, and
    /// grows to the left.
    /// </summary>
    private static Label ValueText(RectTransform row, string name)
    {
        var label = ScreenParts.Text(name, row, new Vector2(350f, 0f), new Vector2(300f, 90f), 60f, ScreenParts.Ink, TextAnchor.MiddleRight);
        label.RectTransform.Pivot = new Vector2(1f, 0.5f);
        label.RectTransform.AnchoredPosition = new Vector2(350f, 0f);
        label.text = "0";
        return label;
    }
}
