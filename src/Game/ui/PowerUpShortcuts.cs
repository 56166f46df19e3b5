using Engine.Core;
using Engine.Input;

namespace Cairnix.UI;

/// <summary>
/// Keys 1, 2 and 3 (and the gamepad's power-up buttons, through <see cref="Press"/>) press the oil,
/// glue and organize buttons of the HUD. A shortcut is a press of the button itself, so it is taken
/// or refused exactly as a click on the button would be. One per game scene; main thread only.
/// </summary>
public sealed class PowerUpShortcuts : Component
{
    public InGameUIController? hud;

    /// <summary>Presses power-up button 1 (oil), 2 (glue) or 3 (organize); false when no click could reach it.</summary>
    public bool Press(int number)
    {
        var type = number switch
        {
            1 => PowerupType.Slick,
            2 => PowerupType.SuperGlue,
            3 => PowerupType.Organize,
            _ => throw new ArgumentOutOfRangeException(nameof(number), number, "Power-up shortcuts are 1, 2 and 3."),
        };

        var buttons = (hud ?? throw SceneWiring.Missing(this, nameof(hud))).PowerUpUIs;
        for (var i = 0; i < buttons.Count; i++)
        {
            if (buttons[i].data.type == type)
            {
                return buttons[i].Press();
            }
        }

        return false;
    }

    protected override void Start() => SceneWiring.Require(this, [(hud, nameof(hud))]);

    protected override void Update()
    {
        var input = Runtime.Input;
        if (input.GetKeyDown(Key.Digit1))
        {
            Press(1);
        }
        else if (input.GetKeyDown(Key.Digit2))
        {
            Press(2);
        }
        else if (input.GetKeyDown(Key.Digit3))
        {
            Press(3);
        }
    }
}
