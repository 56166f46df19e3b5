using System.Globalization;
using Cairnix.UI;
using Engine.Core;
using Engine.Routines;
using Engine.Tweening;
using Engine.UI;
using Qorv;
using Tesk;

namespace Cairnix;

/// <summary>
/// The reward board of a new highest block. It dims the screen, pops its parts in one after
/// another (board, title, subtitle, the new block's tile, rays, sparkles, the prize, the needle
/// bar, the accept button) and starts the needle; the decline button follows 1.5 s after the
/// rest. Accept stops the needle and pays the prize times the multiplier under it, then closes
/// after 1 s; decline pays the plain prize and closes at once. The gems go through
/// <see cref="UserData.AddGems"/>, whose event flies them into the HUD.
/// <para>
/// Lifecycle: one per game scene (a scene singleton), reused for every new highest block.
/// <see cref="IsShowing"/> is true from <see cref="Show(Action?, long)"/> until the closing fade
/// has ended; the board is held paused meanwhile (<see cref="BoardPause"/>) and the close callback
/// runs after it is let go. The layout switches are read when the popup is created. Enter or Space
/// press the focused button (accept unless moved), Escape the decline button, once each is on
/// screen. Main thread only.
/// </para>
/// </summary>
public sealed class HighestBlockUI : SceneSingleton<HighestBlockUI>
{
    public const float DeclineDelay = 1.5f;
    public const float CloseAfterAccept = 1f;
    public const float HideFadeDuration = 0.15f;
    public const string AnalyticsEvent = "gem_multiplier";

    /// <summary>Text id of the accept caption; its placeholder n is the multiplier.</summary>
    public const string ClaimTextId = "reward_claim";

    private static readonly WaitForSeconds AcceptCloseWait = new(CloseAfterAccept);

    public float overlayOpacity = UiAnimation.DefaultOverlayOpacity;
    public bool showParticle = true;
    public bool showReward = true;
    public bool showMultiplierBar = true;
    public bool showButtonAccept = true;
    public bool showButtonDecline = true;

    public Button? buttonAccept;
    public Button? buttonDecline;

    /// <summary>The prize: +30 on opening, then the amount paid.</summary>
    public Label? textPrizeAmount;

    /// <summary>The accept caption with the multiplier under the needle.</summary>
    public Label? textClaim;

    public RectTransform? rectBoard;
    public RectTransform? rectHeader;
    public RectTransform? rectSubHeader;
    public RectTransform? rectTile;
    public RectTransform? rectReward;
    public Image? overlay;
    public Transform? ray;

    /// <summary>The picture inside <see cref="ray"/> that turns slowly while the popup shows.</summary>
    public Transform? rayPicture;
    public Transform? sparkle;
    public MultiplierBarUI? multiplierBar;

    /// <summary>The new block on the tile: its picture, tinted by the number's colour, and its number.</summary>
    public Image? imageTile;
    public Label? textTileNumber;

    /// <summary>Block colours by term (2 is term 0); the last one serves every higher term.</summary>
    public Color[] tileColors = [];

    /// <summary>Seconds of one turn of the rays while the popup shows.</summary>
    public float rayTurnSeconds = 12f;

    private readonly List<Transform> _rectsToScale = [];
    private readonly Action<int> _setClaimText;
    private bool _isShowing;
    private bool _subscribed;
    private Action? _onClose;
    private Sequence? _sequenceShowAll;
    private Tween? _raySpin;
    private CachedNumberText? _claimCaption;
    private Button? _focused;

    public HighestBlockUI() => _setClaimText = SetClaimTextMultiplier;

    /// <summary>The overlay has faded in.</summary>
    public event Action? onShowing;

    /// <summary>The popup has closed (after the close callback).</summary>
    public event Action? onHidden;

    public bool IsShowing => _isShowing;

    /// <summary>The button Enter and Space press (accept unless moved with <see cref="Focus"/>).</summary>
    public Button? FocusedButton => _focused ?? buttonAccept;

    /// <summary>Makes <paramref name="button"/> (accept or decline) the one Enter and Space press.</summary>
    public void Focus(Button? button) => _focused = button;

    /// <summary>The parts that pop in one after another, in order.</summary>
    public IReadOnlyList<Transform> RectsToScale => _rectsToScale;

    /// <summary>Opens the popup for the highest number now stored, as <see cref="Show(Action?, long)"/>.</summary>
    public void Show(Action? onClose) => Show(onClose, UserData.HighNumber);

    /// <summary>
    /// Opens the popup for the record <paramref name="number"/>. While it shows, a second call does
    /// nothing (its callback is dropped); <paramref name="onClose"/> runs once it has closed.
    /// </summary>
    public void Show(Action? onClose, long number)
    {
        if (_isShowing)
        {
            return;
        }

        _isShowing = true;
        _focused = null;
        _onClose ??= onClose;
        SetPrize(GameController.GemPrizeNewLevel);
        ShowNumber(number);
        BoardPause.Current.Hold(this);

        _sequenceShowAll?.Kill(complete: true);
        var overlayImage = Overlay;
        var opacity = overlayOpacity;
        var sequence = Sequence.Create()
            .InsertCallback(0f, () => UiAnimation.FadeIn(overlayImage, opacity, onComplete: () => onShowing?.Invoke()));
        var t = UiAnimation.OverlayFadeDuration;
        for (var i = 0; i < _rectsToScale.Count; i++)
        {
            var entry = _rectsToScale[i];
            sequence.InsertCallback(t, () => PopInEntry(entry));
            t += UiAnimation.ShowStagger;
        }

        if (showButtonDecline && buttonDecline is { } decline)
        {
            sequence.InsertCallback(t + DeclineDelay, () => UiAnimation.PopIn(decline.Transform).OnStart(() =>
            {
                decline.GameObject.SetActive(true);
                decline.interactable = true;
            }));
        }

        _sequenceShowAll = sequence;
        StartRaySpin();
    }

    /// <summary>Closes the popup: the parts shrink away in order, then the overlay fades out. Nothing while closed.</summary>
    public void Hide()
    {
        if (!_isShowing)
        {
            return;
        }

        if (showMultiplierBar)
        {
            multiplierBar?.StopLoop();
        }

        _sequenceShowAll?.Kill(complete: true);
        var sequence = Sequence.Create();
        var t = 0f;
        for (var i = 0; i < _rectsToScale.Count; i++)
        {
            var entry = _rectsToScale[i];
            sequence.InsertCallback(t, () => UiAnimation.PopOut(entry));
            t += UiAnimation.HideStagger;
        }

        if (buttonDecline is { } decline)
        {
            sequence.InsertCallback(t, () => UiAnimation.PopOut(decline.Transform));
        }

        t += UiAnimation.HideStagger;
        var overlayImage = Overlay;
        sequence.InsertCallback(t, () => UiAnimation.FadeOut(overlayImage, HideFadeDuration, Closed));
        _sequenceShowAll = sequence;
    }

    /// <summary>The accept button: stops the needle, pays the prize times its multiplier, closes 1 s later.</summary>
    public void OnButtonAcceptClicked()
    {
        if (buttonAccept is not null)
        {
            buttonAccept.interactable = false;
        }

        var multiplier = 1;
        if (multiplierBar is not null)
        {
            if (showMultiplierBar)
            {
                multiplierBar.StopLoop();
            }

            multiplier = multiplierBar.Multiplier;
        }

        var amount = (long)multiplier * GameController.GemPrizeNewLevel;
        SetPrize(amount);
        UserData.AddGems(amount);
        TrackChoice(claimed: true);
        StartRoutine(HideAfterAccept());
    }

    /// <summary>The decline button: pays the plain prize and closes at once.</summary>
    public void OnButtonDeclineClicked()
    {
        if (buttonDecline is not null)
        {
            buttonDecline.interactable = false;
        }

        UserData.AddGems(GameController.GemPrizeNewLevel);
        TrackChoice(claimed: false);
        Hide();
    }

    /// <summary>Captions the accept button with <paramref name="value"/> (the bar's listener).</summary>
    public void SetClaimTextMultiplier(int value)
    {
        if (textClaim is null)
        {
            return;
        }

        _claimCaption ??= new CachedNumberText(ScreenText.Localized(textClaim, ClaimTextId));
        _claimCaption.Show(value);
    }

    protected override void Awake()
    {
        base.Awake();
        Overlay.GameObject.SetActive(false);
        Deactivate(rectBoard);
        Deactivate(rectHeader);
        Deactivate(rectSubHeader);
        Deactivate(rectTile);
        Deactivate(rectReward);
        buttonAccept?.GameObject.SetActive(false);
        buttonDecline?.GameObject.SetActive(false);
        sparkle?.GameObject.SetActive(false);
        ray?.GameObject.SetActive(false);
        multiplierBar?.GameObject.SetActive(false);

        _rectsToScale.Clear();
        Add(rectBoard);
        Add(rectHeader);
        Add(rectSubHeader);
        Add(rectTile);
        if (showParticle)
        {
            Add(ray);
            Add(sparkle);
        }

        if (showReward)
        {
            Add(rectReward);
        }

        if (showMultiplierBar && multiplierBar is not null)
        {
            Add(multiplierBar.Transform);
            multiplierBar.onMultiplierChanged += _setClaimText;
            _subscribed = true;
        }

        if (showButtonAccept && buttonAccept is not null)
        {
            Add(buttonAccept.Transform);
        }
    }

    protected override void Update()
    {
        if (!_isShowing)
        {
            return;
        }

        if (DialogKeys.ConfirmPressed)
        {
            DialogKeys.Press(FocusedButton);
        }
        else if (DialogKeys.CancelPressed)
        {
            DialogKeys.Press(buttonDecline);
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribed && multiplierBar is not null)
        {
            multiplierBar.onMultiplierChanged -= _setClaimText;
        }

        _sequenceShowAll?.Kill();
        _raySpin?.Kill();
        base.OnDestroy();
    }

    private static void Deactivate(Transform? t) => t?.GameObject.SetActive(false);

    private static void TrackChoice(bool claimed) => AnalyticsService.Current.CustomEvent(AnalyticsEvent, claimed ? "claim=1" : "claim=0");

    private Image Overlay => overlay ?? throw new InvalidOperationException("The reward popup has no overlay.");

    private void Add(Transform? t)
    {
        if (t is not null)
        {
            _rectsToScale.Add(t);
        }
    }

    private void PopInEntry(Transform entry)
    {
        UiAnimation.PopIn(entry);
        if (entry == rectBoard)
        {
            SetInteractable(buttonAccept, true);
            SetInteractable(buttonDecline, true);
        }

        if (buttonAccept is not null && entry == buttonAccept.Transform)
        {
            buttonAccept.interactable = true;
            multiplierBar?.StartLoop();
        }
    }

    private static void SetInteractable(Button? button, bool value)
    {
        if (button is not null)
        {
            button.interactable = value;
        }
    }

    private IEnumerator<object?> HideAfterAccept()
    {
        yield return AcceptCloseWait;
        Hide();
    }

    private void Closed()
    {
        _isShowing = false;
        if (showMultiplierBar)
        {
            multiplierBar?.HideNeedle();
        }

        Overlay.GameObject.SetActive(false);
        _raySpin?.Kill();
        _raySpin = null;
        BoardPause.Current.Release(this);
        var onClose = _onClose;
        _onClose = null;
        onClose?.Invoke();
        onHidden?.Invoke();
    }

    private void SetPrize(long amount)
    {
        if (textPrizeAmount is null)
        {
            return;
        }

        textPrizeAmount.text = "+" + amount.ToString(CultureInfo.InvariantCulture);
    }

    private void ShowNumber(long number)
    {
        if (textTileNumber is not null)
        {
            textTileNumber.text = Utils.FormatToItemString(number);
        }

        if (imageTile is not null && tileColors.Length > 0)
        {
            imageTile.color = tileColors[Math.Min(Utils.GetNumberTerm(number), tileColors.Length - 1)];
        }
    }

    private void StartRaySpin()
    {
        if (!showParticle || rayPicture is null || _raySpin is { IsActive: true } || rayTurnSeconds <= 0f)
        {
            return;
        }

        _raySpin = rayPicture.LocalRotateBy(new System.Numerics.Vector3(0f, 0f, -360f), rayTurnSeconds)
            .SetEase(Ease.Linear)
            .SetLoops(-1);
    }
}
