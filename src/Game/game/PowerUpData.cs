namespace Cairnix.UI;

/// <summary>What a power-up button sells: the power-up and its price in gems. Set per button in the scene.</summary>
public struct PowerUpData(PowerupType type, int price)
{
    public PowerupType type = type;
    public int price = price;
}
