using Engine.Core;
using Engine.UI;

namespace Cairnix.UI;

/// <summary>
/// One line of the settings: the whole row is a button (a click anywhere on it switches it or
/// steps its choice on), with an icon that shows the state (its on and off pictures, where it has
/// both), and either a <see cref="toggle"/> or a chooser (<see cref="previous"/>, <see cref="next"/>
/// and the shown value, which the settings screen writes). Plain parts; the settings screen
/// (<see cref="SettingsMenu"/>) acts on them. Main thread only.
/// </summary>
public sealed class SettingRow : Component
{
    public Button? button;
    public Image? icon;
    public Sprite? iconOn;
    public Sprite? iconOff;

    /// <summary>The switch of an on/off row, or null for a chooser.</summary>
    public ToggleSwitch? toggle;

    /// <summary>The chooser's steps back and on, or null for a switch.</summary>
    public Button? previous;
    public Button? next;

    /// <summary>Fades the row out when its setting cannot be changed in this run.</summary>
    public CanvasGroup? group;

    /// <summary>Opacity of a row whose setting cannot be changed.</summary>
    public float unavailableAlpha = 0.45f;

    public Button Button => button ?? throw SceneWiring.Missing(this, nameof(button));

    /// <summary>Shows an on/off state: the switch and the icon's picture for it.</summary>
    public void ShowOn(bool on)
    {
        (toggle ?? throw SceneWiring.Missing(this, nameof(toggle))).Set(on);
        if (icon is not null && (on ? iconOn : iconOff) is { } picture)
        {
            icon.sprite = picture;
        }
    }

    /// <summary>
    /// Lets the row be pressed now or not (<paramref name="interactable"/>: the page has popped in)
    /// and fades it out when its setting cannot be changed in this run (<paramref name="available"/>).
    /// A faded row keeps its place in the focus, so the same keys reach the same rows in a window
    /// and without one (a recording replays either way); pressing it changes nothing.
    /// </summary>
    public void SetState(bool interactable, bool available = true)
    {
        Button.interactable = interactable;
        if (previous is not null)
        {
            previous.interactable = interactable;
        }

        if (next is not null)
        {
            next.interactable = interactable;
        }

        if (group is not null)
        {
            group.alpha = available ? 1f : unavailableAlpha;
        }
    }
}
