using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Qorv;

/// <summary>
/// The network's banner: a strip along the bottom of the portrait picture, as tall as the standard
/// banner for the display (<see cref="BannerSize"/>), showing one creative at a time. Each creative
/// is built once, when the banner is made, so showing another one or the same one again costs
/// nothing. Kept at its height every frame (the window may change size). Main thread only.
/// </summary>
public sealed class BannerView : Component
{
    public const int SortingOrder = 20000;

    /// <summary>The strip height, in canvas units, that a creative's title and blocks are sized for.</summary>
    public const float LayoutHeight = 100f;

    private Canvas _canvas = null!;
    private RectTransform _strip = null!;
    private GameObject[] _creatives = [];
    private int _shown = -1;
    private float _appliedHeight = -1f;

    public bool IsShowing => _canvas.Enabled && _shown >= 0;

    public int ShownCreative => _shown;

    /// <summary>The banner's height in picture pixels now.</summary>
    public float HeightPixels => BannerSize.HeightPixels(Runtime.Screen.Height, Runtime.Screen.Dpi);

    internal static BannerView Create(Transform parent, IReadOnlyList<CreativeView.Loaded> creatives, Color[] palette)
    {
        var canvas = UiFactory.CreateCanvas("Banner", SortingOrder);
        canvas.Transform.SetParent(parent, worldPositionStays: false);
        canvas.referenceResolution = new Vector2(1080f, 1920f);
        canvas.matchWidthOrHeight = 0f;
        var view = canvas.GameObject.AddComponent<BannerView>();
        view._canvas = canvas;
        var strip = UiFactory.Create("Strip", canvas.Transform);
        view._strip = strip.GetRectTransform();
        view._strip.AnchorMin = Vector2.Zero;
        view._strip.AnchorMax = new Vector2(1f, 0f);
        view._strip.Pivot = new Vector2(0.5f, 0f);
        view._strip.AnchoredPosition = Vector2.Zero;
        view._creatives = new GameObject[creatives.Count];
        for (var i = 0; i < creatives.Count; i++)
        {
            var go = CreativeView.Build(creatives[i].Creative.name, strip.Transform, creatives[i], palette, banner: true);
            go.SetActive(false);
            view._creatives[i] = go;
        }

        canvas.Enabled = false;
        return view;
    }

    public void Show(int creative)
    {
        if (_shown >= 0 && _shown != creative)
        {
            _creatives[_shown].SetActive(false);
        }

        _shown = creative;
        _creatives[creative].SetActive(true);
        _canvas.Enabled = true;
        FitHeight();
    }

    public void Hide() => _canvas.Enabled = false;

    protected override void LateUpdate()
    {
        if (_canvas.Enabled)
        {
            FitHeight();
        }
    }

    private void FitHeight()
    {
        var units = HeightPixels / _canvas.ScaleFactor;
        if (units != _appliedHeight)
        {
            _appliedHeight = units;
            _strip.SizeDelta = new Vector2(0f, units);

            // The strip follows the display's density, its texts the picture's width: on a large
            // picture at a desktop's density the strip is too thin for them, so each creative is
            // laid out at LayoutHeight and shown scaled down whole, still filling the strip.
            var scale = MathF.Min(1f, units / LayoutHeight);
            var grow = (1f / scale) - 1f;
            var strip = new Vector2(Runtime.Screen.Width / _canvas.ScaleFactor, units);
            for (var i = 0; i < _creatives.Length; i++)
            {
                var rect = _creatives[i].GetRectTransform();
                rect.LocalScale = new Vector3(scale, scale, 1f);
                rect.SizeDelta = strip * grow;
            }
        }
    }
}
