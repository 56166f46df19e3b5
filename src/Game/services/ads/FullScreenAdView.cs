using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Qorv;

/// <summary>
/// An interstitial or rewarded video of the local network: a creative over the whole picture, with
/// a close button that appears after the network's close delay. A rewarded video grants its
/// reward once it has been open for the reward delay. Times are real seconds, so the ad runs while
/// the game's time is stopped. Closing destroys the view and tells the network. Main thread only.
/// </summary>
public sealed class FullScreenAdView : Component
{
    public const int SortingOrder = 25000;

    private static readonly string[] Seconds = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    private Action<FullScreenAdView>? _onReward;
    private Action<FullScreenAdView>? _onClosed;
    private GameObject _closeButton = null!;
    private Label _countdown = null!;
    private double _openedAt;
    private float _closeDelay;
    private float _rewardDelay;
    private bool _rewarded;
    private bool _closed;

    public AdType Kind { get; private set; }

    public string AdUnit { get; private set; } = "";

    public AdInfo Info { get; private set; } = null!;

    public bool CanClose => _closeButton.ActiveSelf;

    internal static FullScreenAdView Create(AdType kind, string adUnit, AdInfo info, CreativeView.Loaded creative, Color[] palette, AdNetworkSettings settings, Sprite? closePicture, Action<FullScreenAdView>? onReward, Action<FullScreenAdView> onClosed)
    {
        var canvas = UiFactory.CreateCanvas(kind == AdType.Rewarded ? "Rewarded Video" : "Interstitial", SortingOrder);
        canvas.referenceResolution = new Vector2(1080f, 1920f);
        canvas.matchWidthOrHeight = 0.5f;
        canvas.GameObject.DontDestroyOnLoad();
        var root = canvas.Transform;

        // The ad takes every press over the picture.
        var shade = UiFactory.Create<Image>("Shade", root);
        CreativeView.Stretch(shade.RectTransform, Vector2.Zero, Vector2.One);
        shade.color = new Color(0f, 0f, 0f, 0.92f);
        // A painted creative fills the picture; a drawn one sits on a board under the countdown.
        var panel = UiFactory.Create("Panel", root);
        var painted = creative.Picture is not null;
        CreativeView.Stretch(panel.GetRectTransform(), painted ? Vector2.Zero : new Vector2(0.06f, 0.12f), painted ? Vector2.One : new Vector2(0.94f, 0.86f));
        CreativeView.Build(creative.Creative.name, panel.Transform, creative, palette, banner: false);

        var countdown = UiFactory.Create<Label>("Countdown", root);
        countdown.RectTransform.AnchorMin = countdown.RectTransform.AnchorMax = countdown.RectTransform.Pivot = new Vector2(1f, 1f);
        countdown.RectTransform.AnchoredPosition = new Vector2(-52f, -52f);
        countdown.RectTransform.SizeDelta = new Vector2(96f, 96f);
        countdown.alignment = TextAnchor.MiddleCenter;
        countdown.fontSize = 60f;
        countdown.color = new Color(1f, 1f, 1f, 0.8f);
        countdown.raycastTarget = false;

        var close = UiFactory.Create<Image>("Close", root);
        close.RectTransform.AnchorMin = close.RectTransform.AnchorMax = close.RectTransform.Pivot = new Vector2(1f, 1f);
        close.RectTransform.AnchoredPosition = new Vector2(-52f, -52f);
        close.RectTransform.SizeDelta = new Vector2(96f, 96f);
        if (closePicture is not null)
        {
            close.sprite = closePicture;
        }
        else
        {
            close.color = new Color(1f, 1f, 1f, 0.9f);
            var mark = UiFactory.Create<Label>("Mark", close.Transform);
            CreativeView.Stretch(mark.RectTransform, Vector2.Zero, Vector2.One);
            mark.text = "X";
            mark.alignment = TextAnchor.MiddleCenter;
            mark.fontSize = 64f;
            mark.color = new Color(0.1f, 0.1f, 0.12f);
            mark.raycastTarget = false;
        }
        var button = close.GameObject.AddComponent<Button>();
        close.GameObject.SetActive(false);

        var view = canvas.GameObject.AddComponent<FullScreenAdView>();
        view.Kind = kind;
        view.AdUnit = adUnit;
        view.Info = info;
        view._closeButton = close.GameObject;
        view._countdown = countdown;
        view._closeDelay = settings.closeDelay;
        view._rewardDelay = settings.rewardDelay;
        view._onReward = onReward;
        view._onClosed = onClosed;
        view._openedAt = canvas.Runtime.Clock.UnscaledTimeAsDouble;
        button.onClick += view.Close;
        view.Tick();
        return view;
    }

    /// <summary>What the close button does: the ad goes and the network reports it hidden.</summary>
    public void Close()
    {
        if (_closed)
        {
            return;
        }

        _closed = true;
        GameObject.Destroy(GameObject);
        _onClosed?.Invoke(this);
    }

    protected override void Update() => Tick();

    private void Tick()
    {
        var open = Runtime.Clock.UnscaledTimeAsDouble - _openedAt;
        if (Kind == AdType.Rewarded && !_rewarded && open >= _rewardDelay)
        {
            _rewarded = true;
            _onReward?.Invoke(this);
        }

        var wait = Kind == AdType.Rewarded ? Math.Max(_closeDelay, _rewardDelay) : _closeDelay;
        var left = (int)Math.Ceiling(wait - open);
        if (left <= 0)
        {
            if (!_closeButton.ActiveSelf)
            {
                _closeButton.SetActive(true);
                _countdown.text = null;
            }
        }
        else
        {
            _countdown.text = Seconds[Math.Min(left, Seconds.Length - 1)];
        }
    }
}
