namespace Engine.UI;

/// <summary>
/// An invisible rectangle that takes pointer presses: nothing below it, UI or 3D scene, gets them
/// while it is active. Stretch its rectangle over the canvas to block the whole window.
/// </summary>
public class InputBlocker : Graphic
{
    protected internal override void Populate(UiDrawList list, float groupAlpha)
    {
    }
}
