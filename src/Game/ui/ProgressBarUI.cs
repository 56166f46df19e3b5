using System.Globalization;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;

namespace Cairnix;

/// <summary>
/// The level bar: the level being played and the next one at its ends, and a slider that slides to
/// the share of the level's quota met. The slider only shows the value (the player cannot drag it);
/// a filled picture, when given, follows the slider. Starts empty. Main thread only.
/// </summary>
public sealed class ProgressBarUI : Component
{
    public const float SlideSeconds = 0.25f;

    public Slider? slider;
    public Label? textCurrentLevel;
    public Label? textNextLevel;

    /// <summary>Optional: a horizontally filled picture that shows the slider's value.</summary>
    public Image? fill;

    private readonly Action<float> _showValue;

    public ProgressBarUI() => _showValue = v =>
    {
        if (fill is not null)
        {
            fill.fillAmount = v;
        }
    };

    public void SetCurrentLevel(int level) => Need(textCurrentLevel, nameof(textCurrentLevel)).text = level.ToString(CultureInfo.InvariantCulture);

    public void SetNextLevel(int level) => Need(textNextLevel, nameof(textNextLevel)).text = level.ToString(CultureInfo.InvariantCulture);

    /// <summary>Slides to <paramref name="value"/> clamped to 0..1 over a quarter second.</summary>
    public void SetProgressValue(float value)
    {
        var s = Need(slider, nameof(slider));
        var target = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
        Tween.Kill(s);
        Tween.To(s, static x => x.Value, static (x, v) => x.Value = v, target, SlideSeconds).SetEase(Ease.OutSine);
    }

    protected override void Awake()
    {
        var s = Need(slider, nameof(slider));
        s.interactable = false;
        s.onValueChanged += _showValue;
        s.SetValueWithoutNotify(0f);
        _showValue(0f);
    }

    protected override void OnDestroy()
    {
        if (slider is not null)
        {
            slider.onValueChanged -= _showValue;
        }
    }

    private static T Need<T>(T? part, string name)
        where T : class =>
        part ?? throw new InvalidOperationException($"The level bar has no {name}; the scene must give it one.");
}
