namespace Engine.UI;

/// <summary>
/// How an <see cref="Image"/> is shaded beyond its colour. The only effect the game needs is
/// greyscale (an unaffordable button); a null material draws the picture as it is.
/// </summary>
public sealed class UiMaterial
{
    public UiMaterial(string name, bool greyscale)
    {
        Name = name;
        IsGreyscale = greyscale;
    }

    public string Name { get; }

    public bool IsGreyscale { get; }

    public override string ToString() => Name;
}
