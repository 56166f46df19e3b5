namespace Engine.Raylib;

/// <summary>
/// Whether the window's fullscreen keys were pressed, from one capture of the keyboard to the next:
/// F11, or Enter with Alt. Alt counts when it was down at this capture or at the one before, since
/// a quick Alt+Enter can fall across two captures (Alt in the first, Enter in the second, Alt let
/// go by then). Main thread only; the host asks once a capture.
/// </summary>
public sealed class FullscreenKeys
{
    private bool _altBefore;

    /// <param name="f11">F11 went down since the last capture.</param>
    /// <param name="enter">Enter went down since the last capture.</param>
    /// <param name="alt">An Alt key is held now or went down since the last capture.</param>
    public bool Pressed(bool f11, bool enter, bool alt)
    {
        var altEnter = enter && (alt || _altBefore);

        // The Alt of a switch that just happened does not carry over to an Enter of its own.
        _altBefore = alt && !altEnter;
        return f11 || altEnter;
    }
}
