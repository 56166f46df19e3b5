namespace Cairnix;

/// <summary>
/// A bought power-up on its way to the board. Only oil, glue and organize do anything; the others
/// are accepted and ignored. Main thread only.
/// </summary>
public sealed class Powerup
{
    public readonly PowerupType type;

    public Powerup(PowerupType type) => this.type = type;

    public PowerupType Type => type;

    /// <summary>Applies the power-up to the board by its type; <paramref name="block"/> is not used by any type that exists.</summary>
    public void ActivatePowerup(Item? block)
    {
        switch (type)
        {
            case PowerupType.Slick:
                ActivateSlick();
                break;
            case PowerupType.SuperGlue:
                ActivateSuperGlue();
                break;
            case PowerupType.Organize:
                ActivateOrganize();
                break;
            case PowerupType.Convert:
            case PowerupType.Bomb:
            case PowerupType.Sort:
            default:
                break;
        }
    }

    public static void ActivateSlick() => Board.SetSlick();

    public static void ActivateSuperGlue() => Board.SetSuperGlue();

    public static void ActivateOrganize() => Board.SetOrganize(false);

    /// <summary>Power-ups are bought and applied on the board of the game scene, which is there while anything can buy one.</summary>
    private static LevelController Board =>
        LevelController.Instance ?? throw new InvalidOperationException("A power-up needs the game scene's board.");
}
