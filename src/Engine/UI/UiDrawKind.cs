namespace Engine.UI;

public enum UiDrawKind
{
    /// <summary>A rectangle: a sprite, or solid colour when there is none.</summary>
    Quad = 0,

    /// <summary>Label text: runs of text in a rectangle.</summary>
    Text = 1,
}
