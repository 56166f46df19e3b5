namespace Qorv;

/// <summary>
/// One of the game's own ads, on a background colour: a painted picture from the game's sprites
/// (by name, as UI sprites are) for the full picture (<see cref="picture"/>) and one for the
/// banner (<see cref="bannerPicture"/>), or, where it has none, a title (the id of its text in the
/// localization data) over a row of numbered blocks in the game's colours.
/// </summary>
public sealed class HouseCreative
{
    public string name = "";
    public string title = "";
    public long[] tiles = [];
    public string background = "#2D3142";
    public string? picture;
    public string? bannerPicture;

    /// <summary>Checks the creative as scene data: a name, a colour, blocks that are powers of two from 2.</summary>
    /// <exception cref="ConfigException">Something is missing or wrong (one-line message).</exception>
    public void Check(string section)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            throw new ConfigException($"Scene data {section}: a creative has no name.");
        }

        try
        {
            Engine.Core.Color.FromHex(background ?? "");
        }
        catch (FormatException e)
        {
            throw new ConfigException($"Scene data {section}.{name}.background: {e.Message}", e);
        }

        foreach (var n in tiles ?? [])
        {
            if (n < 2 || (n & (n - 1)) != 0)
            {
                throw new ConfigException($"Scene data {section}.{name}.tiles: {n} is not a block number (a power of two from 2).");
            }
        }
    }
}
