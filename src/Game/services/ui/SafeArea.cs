using Engine.Core;
using Engine.UI;

namespace Qorv.UI;

/// <summary>
/// A UI panel fitted to the picture's safe area: the whole picture on a desktop, less the shared
/// <see cref="GlobalSafeAreaPadding"/> (the hub keeps the banner's strip out of it). Once a frame,
/// after the hub has set the padding, it adds the padding field by field to the safe area and,
/// when the sum changed, sets its anchors to the sum over the picture. Put the HUD under one to
/// keep it clear of the banner. The padding belongs to the running game. Main thread only.
/// </summary>
public sealed class SafeArea : Component
{
    private UiRect _applied = new(float.NaN, float.NaN, float.NaN, float.NaN);
    private RectTransform _rect = null!;

    /// <summary>Added to the safe area of every panel: x, y, width, height in picture pixels.</summary>
    public static UiRect GlobalSafeAreaPadding
    {
        get => Runtime.Current.Service<Padding>().value;
        set => Runtime.Current.Service<Padding>().value = value;
    }

    /// <summary>The rectangle applied last, in picture pixels.</summary>
    public UiRect Applied => _applied;

    protected override void Awake() => _rect = this.GetRectTransform();

    protected override void OnEnable() => Fit();

    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        var screen = Runtime.Screen;
        var pad = Runtime.Service<Padding>().value;
        var area = new UiRect(pad.X, pad.Y, screen.Width + pad.Width, screen.Height + pad.Height);
        if (area == _applied || screen.Width <= 0 || screen.Height <= 0)
        {
            return;
        }

        _applied = area;
        _rect.AnchorMin = new System.Numerics.Vector2(area.X / screen.Width, area.Y / screen.Height);
        _rect.AnchorMax = new System.Numerics.Vector2(area.XMax / screen.Width, area.YMax / screen.Height);
        _rect.SizeDelta = System.Numerics.Vector2.Zero;
        _rect.AnchoredPosition = System.Numerics.Vector2.Zero;
    }

    private sealed class Padding
    {
        public UiRect value;
    }
}
