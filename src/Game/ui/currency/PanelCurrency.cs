using System.Globalization;
using Engine.Core;
using Engine.UI;
using Tesk;

namespace Qorv;

/// <summary>
/// A currency counter that keeps itself up to date: every frame it shows its currency's value less
/// what is still flying towards it (<see cref="valueToBeAdded"/>, raised and lowered by the fly-in of
/// <see cref="CurrencyEffectController"/>), so while earned icons are in the air it shows the old
/// total and climbs as they land. It rewrites its label only when the shown value or the shown
/// language's number format changes.
/// Main thread only.
/// </summary>
public abstract class PanelCurrency : Component
{
    /// <summary>The value last written; −1 before the first.</summary>
    public long lastValue = -1;

    public Label? valueText;

    /// <summary>The part of the current value still on its way to the panel.</summary>
    public long valueToBeAdded;

    /// <summary>The currency's picture; found among the panel's children when it starts.</summary>
    public Image? image;

    /// <summary>Optional: the point flying icons aim at; the panel itself when unset.</summary>
    public RectTransform? marker;

    /// <summary>The currency this panel counts, matched against the fly-in's entries.</summary>
    public abstract string Id { get; }

    private CultureInfo? _culture;

    public virtual long GetCurrentValue() => 0;

    protected override void Start()
    {
        image ??= GetComponentInChildren<Image>(includeInactive: true);
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var value = GetCurrentValue() - valueToBeAdded;
        var culture = Localization.NumberCulture;
        if (value == lastValue && culture == _culture)
        {
            return;
        }

        lastValue = value;
        _culture = culture;
        var label = valueText ?? throw new InvalidOperationException($"The currency panel \"{Name}\" has no label to write its value on.");
        label.text = value.ToString("n0", culture);
    }
}
