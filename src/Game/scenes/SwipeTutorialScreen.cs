using System.Numerics;
using Engine.Core;

namespace Cairnix;

/// <summary>
/// The swipe lesson as laid out on the portrait canvas: the pointing hand (pivot at its
/// fingertip, so the fingertip is on the block) and the instruction on a dark strip over the
/// platform's front, below the column's bottom block (which every camera preset keeps above it)
/// and above the banner, so it hides none of the blocks the lesson is about. Nothing here catches
/// the pointer: the player swipes through it.
/// </summary>
internal static class SwipeTutorialScreen
{
    public const int SortingOrder = 15;

    private static readonly Vector2 HandSize = new(256f, 256f);

    public static TutorialSwipe Build(ScreensData.TutorialData data, int index, LevelController board)
    {
        ArgumentNullException.ThrowIfNull(data);
        var tutorial = ScreenParts.Controller<TutorialSwipe>("Swipe Tutorial", SortingOrder, out var canvas);
        DesignerValues.Apply(data.values, tutorial, $"screens.tutorials[{index}].values");
        tutorial.board = board;

        var panel = ScreenParts.Picture("Instruction", canvas.Transform, "panel_row", new Vector2(760f, 112f), new Vector2(0f, -730f), new Vector2(960f, 120f), new Color(0.12f, 0.17f, 0.27f));
        tutorial.rectInstruction = panel.RectTransform;
        tutorial.textInstruction = ScreenParts.Text("Instruction Text", panel.Transform, "tutorial_swipe", Vector2.Zero, new Vector2(900f, 100f), 52f, Color.White);
        var hand = ScreenParts.Picture("Hand", canvas.Transform, "hand_pointer", HandSize, Vector2.Zero, HandSize * 0.8f, pivot: new Vector2(81f / 256f, 1f - (22f / 256f)));
        tutorial.iconHand = hand;
        tutorial.rectHand = hand.RectTransform;

        tutorial.GameObject.SetActive(true);
        return tutorial;
    }
}
