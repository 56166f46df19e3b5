using System.Numerics;
using Cairnix.UI;
using Tesk;

namespace Cairnix;

/// <summary>
/// The retry question as laid out on the portrait canvas: the short cream board under a title
/// ribbon, the question, and yes (green) and no (red) side by side. The board starts at scale 0,
/// so its first opening grows it in like every later one.
/// </summary>
internal static class RetryScreen
{
    public const int SortingOrder = 21;

    private static readonly Vector2 ButtonSize = new(360f, 112f);

    public static RetryUIController Build(ScreensData data, InGameUIController hud)
    {
        ArgumentNullException.ThrowIfNull(data);
        var dialog = ScreenParts.Controller<RetryUIController>("Retry Dialog", SortingOrder, out var canvas);
        DesignerValues.Apply(data.retry, dialog, "screens.retry");
        dialog.hud = hud;

        dialog.imageOverlay = ScreenParts.Overlay(canvas.Transform);
        var board = ScreenParts.Picture("Board", canvas.Transform, "panel_dialog_short", new Vector2(880f, 560f), new Vector2(0f, 40f));
        board.Transform.LocalScale = Vector3.Zero;
        dialog.rectBoard = board.RectTransform;
        var title = ScreenParts.Picture("Title", board.Transform, "ribbon_title", new Vector2(820f, 180f), new Vector2(0f, 270f));
        ScreenParts.Text("Title Text", title.Transform, "retry_title", new Vector2(0f, 15f), new Vector2(560f, 90f), 60f, Engine.Core.Color.White, TextCase.UpperCase);
        ScreenParts.Text("Question", board.Transform, "retry_question", new Vector2(0f, 40f), new Vector2(780f, 150f), 48f, ScreenParts.Ink);
        dialog.buttonYes = ScreenParts.WideButton("Yes", board.Transform, "button_green", "retry_yes", new Vector2(-200f, -170f), ButtonSize, 52f, out _);
        dialog.buttonNo = ScreenParts.WideButton("No", board.Transform, "button_red", "retry_no", new Vector2(200f, -170f), ButtonSize, 52f, out _);
        dialog.buttonYes.onClick += dialog.ButtonYesClick;
        dialog.buttonNo.onClick += dialog.ButtonNoClick;
        FocusMarker.Create(canvas.Transform, () => dialog.IsShowing ? dialog.FocusedButton : null);

        dialog.GameObject.SetActive(true);
        return dialog;
    }
}
