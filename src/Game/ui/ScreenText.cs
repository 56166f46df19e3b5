using Engine.UI;
using Tesk;

namespace Cairnix.UI;

/// <summary>Texts a screen's code words itself: the label's localized text set to the screen's id, keeping the case style the layout gave it.</summary>
public static class ScreenText
{
    public static LocalizedText Localized(Label label, string id)
    {
        ArgumentNullException.ThrowIfNull(label);
        if (label.GetComponent<LocalizedText>() is { } existing)
        {
            existing.ID = id;
            return existing;
        }

        return LocalizedText.Of(label, id);
    }
}
