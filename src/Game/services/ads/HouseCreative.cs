namespace Qorv;

/// <summary>
/// One of the game's own ads: a title (the id of its text in the localization data) over a row of
/// numbered blocks in the game's colours, on a background colour, with an optional picture from
/// the game's sprites (by name, as UI sprites are).
/// </summary>
public sealed class HouseCreative
{
    public string name = "";
    public string title = "";
    public long[] tiles = [];
    public string background = "#2D3142";
    public string? picture;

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
