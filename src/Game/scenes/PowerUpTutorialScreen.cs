using System.Numerics;
using Engine.Core;
using Cairnix.UI;
using Engine.UI;
using Tesk;

namespace Cairnix;

/// <summary>
/// A power-up lesson as laid out on the portrait canvas: the dim is the spotlight picture, drawn
/// large enough to cover any portrait picture, its soft hole on the lesson's own button in the
/// middle of the screen (the HUD's button, built the same way, with the price 0: free); the title
/// and the power-up's picture above it, the instruction below. The dim catches every press, so
/// only the button can be pressed.
/// </summary>
internal static class PowerUpTutorialScreen
{
    public const int SortingOrder = 16;

    private static readonly Vector2 SpotlightSize = new(512f, 512f);

    // The hole's radius is 1/8 of the side: 300 units around the button, and the dim reaches
    // 1200 units each way, past the edges of the tallest portrait picture.
    private static readonly Vector2 DimSize = new(2400f, 2400f);

    public static TutorialPowerUp Build(ScreensData.TutorialData data, int index, ScreenCollaborators parts)
    {
        ArgumentNullException.ThrowIfNull(data);
        var type = data.powerUp;
        var look = GameHud.PowerUpLook(type);
        var tutorial = ScreenParts.Controller<TutorialPowerUp>($"{look.Name} Tutorial", SortingOrder, out var canvas);
        DesignerValues.Apply(data.values, tutorial, $"screens.tutorials[{index}].values");
        tutorial.board = parts.Board;
        tutorial.hud = parts.Hud;
        tutorial.reward = parts.Reward;

        var dim = ScreenParts.Picture("Overlay", canvas.Transform, "spotlight", SpotlightSize, Vector2.Zero, DimSize, new Color(0f, 0f, 0f, 0f));
        dim.raycastTarget = true;
        tutorial.imageOverlay = dim;
        tutorial.labelTitle = ScreenParts.Text("Title", canvas.Transform, "tutorial_powerup_title", new Vector2(0f, 560f), new Vector2(960f, 130f), 96f, ScreenParts.Gold, TextCase.UpperCase);
        tutorial.imagePowerUpType = ScreenParts.Picture("Picture", canvas.Transform, look.Icon.Name, new Vector2(look.Icon.Width, look.Icon.Height), new Vector2(0f, 340f), new Vector2(240f, 240f));
        tutorial.textInstruction = ScreenParts.Text("Instruction", canvas.Transform, InstructionId(type), new Vector2(0f, -440f), new Vector2(1000f, 180f), 54f, Color.White);

        var spot = ScreenParts.Rect("Button Spot", canvas.Transform, Vector2.Zero, new Vector2(250f, 220f));
        var button = GameHud.PowerUpButton(type, spot, 0f, new PowerUpData(type, 0), new UiMaterial("Greyscale", greyscale: true));
        tutorial.powerUp = button;
        FocusMarker.Create(canvas.Transform, () => tutorial.IsShowing ? button.buttonUse : null);

        tutorial.GameObject.SetActive(true);
        return tutorial;
    }

    private static string InstructionId(PowerupType type) => type switch
    {
        PowerupType.Slick => "tutorial_oil",
        PowerupType.SuperGlue => "tutorial_glue",
        _ => "tutorial_organize",
    };
}
