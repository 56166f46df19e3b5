using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Cairnix.UI;

/// <summary>
/// An on/off switch as the settings draw it: a track, green when on and grey when off, and a
/// knob at its right or left end. It only shows a state; the row it sits on decides. Main thread only.
/// </summary>
public sealed class ToggleSwitch : Component
{
    public static readonly Color OnColor = Color.FromHex("#4CC264");
    public static readonly Color OffColor = Color.FromHex("#A9B1BD");

    public Image? track;
    public RectTransform? knob;

    /// <summary>How far the knob's middle sits from the track's middle, in canvas units.</summary>
    public float knobTravel = 32f;

    public bool IsOn { get; private set; }

    public void Set(bool on)
    {
        IsOn = on;
        if (track is null || knob is null)
        {
            throw SceneWiring.Missing(this, track is null ? nameof(track) : nameof(knob));
        }

        track.color = on ? OnColor : OffColor;
        knob.AnchoredPosition = new Vector2(on ? knobTravel : -knobTravel, 0f);
    }
}
