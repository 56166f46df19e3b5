using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Tesk;

namespace Cairnix.UI;

/// <summary>
/// One power-up button: the power-up's icon and its gem price, drawn in colour while the player can
/// afford it and in grey while not, shown only once the power-up is unlocked, and covered by a
/// shrinking overlay with the seconds left while the bought effect lasts. A press does not buy
/// anything itself: it raises <see cref="OnClicked"/> with the button's data, and the board pays and
/// applies it. A press the button cannot take (too few gems, a countdown running) shakes it.
/// <para>
/// Lifecycle: when it wakes it hides itself at once (the hide completes in the next tween update);
/// in its first frame it writes its price and icon; while a countdown runs each frame redraws the
/// time left from scaled time, so a paused game or a paused timer freezes it. Main thread only.
/// </para>
/// </summary>
public sealed class PowerUpUI : Component
{
    public const float ShowSeconds = 0.25f;
    public const float ShowOvershoot = 2f;
    public const float OverlayOpacity = 0.8f;
    public const float OverlayFadeSeconds = 0.15f;

    public PowerUpData data;

    /// <summary>The power-up's picture, put on <see cref="iconPowerUp"/> at its own size.</summary>
    public Sprite? icon;

    public Image? iconPowerUp;
    public Image? imagePriceBg;
    public Image? iconGem;

    /// <summary>Filled image over the button while the countdown runs; its fill is the share of time left.</summary>
    public Image? overlay;

    public Label? textPrice;
    public Label? textCooldown;
    public PowerUpButton? buttonUse;

    /// <summary>Draws the icon, price tag and gem grey while the price is out of reach.</summary>
    public UiMaterial? materialGrayscale;

    /// <summary>How far (canvas units) a refused press knocks the button sideways.</summary>
    public float refusalShake = 16f;

    public float refusalSeconds = 0.35f;

    private readonly Action _onClick;
    private readonly Action _onRefused;
    private readonly Action _activate;
    private readonly Action _deactivate;
    private readonly Action _activateOverlay;
    private readonly PointerEventData _shortcutPress = new();
    private bool _isShowing = true;
    private bool _isCountingDown;
    private bool _isTimerPaused;
    private float _totalCountDownDuration;
    private float _countDownDuration;
    private Tween? _refusal;

    public PowerUpUI()
    {
        _onClick = OnClick;
        _onRefused = OnRefused;
        _activate = () => GameObject.SetActive(true);
        _deactivate = () => GameObject.SetActive(false);
        _activateOverlay = () => Need(overlay, nameof(overlay)).GameObject.SetActive(true);
    }

#pragma warning disable IDE1006 // The board subscribes to the name the game's data binding uses.
    /// <summary>An accepted press, with this button's type and price.</summary>
    public event Action<PowerUpData>? OnClicked;
#pragma warning restore IDE1006

    /// <summary>A press was refused (the shake starts with it).</summary>
    public event Action? onRefused;

    public PowerUpData Powerup => data;

    public bool IsUnlocked => UserData.IsPowerUpUnlocked(data.type);

    /// <summary>Shown, or on its way in.</summary>
    public bool IsShowing => _isShowing;

    public bool IsCountingDown => _isCountingDown;

    public bool IsTimerPaused => _isTimerPaused;

    /// <summary>Seconds of the running countdown left.</summary>
    public float CountDownLeft => _countDownDuration;

    /// <summary>Pressable now (affordable and no countdown running).</summary>
    public bool IsPressable => buttonUse is { interactable: true };

    /// <summary>Pops the button in; nothing when it is already shown.</summary>
    public void Show()
    {
        if (_isShowing)
        {
            return;
        }

        _isShowing = true;
        StopRefusal();
        Transform.KillTweens();
        Transform.ScaleTo(Vector3.One, ShowSeconds)
            .From(Vector3.Zero)
            .SetEase(Ease.OutBack, ShowOvershoot)
            .OnStart(_activate);
    }

    /// <summary>Shrinks the button away (or at once, in the next tween update); nothing unless it is shown.</summary>
    public void Hide(bool animate)
    {
        if (!_isShowing)
        {
            return;
        }

        _isShowing = false;
        StopRefusal();
        Transform.KillTweens();
        Transform.ScaleTo(Vector3.Zero, animate ? ShowSeconds : 0f)
            .SetEase(Ease.OutBack, ShowOvershoot)
            .OnComplete(_deactivate);
    }

    /// <summary>Colour and pressable when the player has the price, grey otherwise.</summary>
    public void UpdateState()
    {
        if (UserData.Gems >= data.price)
        {
            Activate();
        }
        else
        {
            Deactivate();
        }
    }

    /// <summary>
    /// Normal look; pressable unless a countdown runs (a second purchase of an effect that still
    /// lasts would only restart it, so the button waits for the countdown to end).
    /// </summary>
    public void Activate()
    {
        SetMaterial(null);
        Need(buttonUse, nameof(buttonUse)).interactable = !_isCountingDown;
    }

    public void Deactivate()
    {
        SetMaterial(materialGrayscale);
        Need(buttonUse, nameof(buttonUse)).interactable = false;
    }

    /// <summary>Starts the countdown of a bought effect; one that runs already keeps its length.</summary>
    public void StartTimer(float duration)
    {
        if (_isCountingDown)
        {
            return;
        }

        Activate();
        _totalCountDownDuration = _countDownDuration = duration;
        _isCountingDown = true;
        ShowOverlay();
    }

    public void PauseTimer() => _isTimerPaused = true;

    public void ContinueTimer() => _isTimerPaused = false;

    public void ShowOverlay()
    {
        var image = Need(overlay, nameof(overlay));
        Need(buttonUse, nameof(buttonUse)).interactable = false;
        Need(textCooldown, nameof(textCooldown)).GameObject.SetActive(true);
        iconGem?.GameObject.SetActive(false);
        Need(textPrice, nameof(textPrice)).GameObject.SetActive(false);
        Tween.Kill(image);
        Tween.Fade(image, static i => i.color, static (i, c) => i.color = c, OverlayOpacity, OverlayFadeSeconds)
            .From(0f)
            .OnStart(_activateOverlay);
    }

    /// <summary>Back to the price; whether the button may be pressed is left to <see cref="UpdateState"/>.</summary>
    public void HideOverlay()
    {
        iconGem?.GameObject.SetActive(true);
        Need(textPrice, nameof(textPrice)).GameObject.SetActive(true);
        Need(textCooldown, nameof(textCooldown)).GameObject.SetActive(false);
        var image = Need(overlay, nameof(overlay));
        Tween.Kill(image);
        image.GameObject.SetActive(false);
    }

    /// <summary>Writes the price: the localized "free" for 0, else plain digits.</summary>
    public void SetPrice(int amount)
    {
        var price = LocalizedText.Of(Need(textPrice, nameof(textPrice)), "price_free", TextCase.UpperCase);
        if (amount == 0)
        {
            price.Refresh();
        }
        else
        {
            price.SetPlain(amount.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Overlay fill = the share of time left, clamped to 0..1.</summary>
    public void SetCooldown(float value) => Need(overlay, nameof(overlay)).fillAmount = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);

    public void SetIcon(Sprite? picture)
    {
        var image = Need(iconPowerUp, nameof(iconPowerUp));
        image.sprite = picture;
        image.SetNativeSize();
    }

    /// <summary>The button's click handler: raises <see cref="OnClicked"/> when the player can afford the price.</summary>
    public void OnClick()
    {
        if (UserData.Gems < data.price)
        {
            OnRefused();
            return;
        }

        OnClicked?.Invoke(data);
    }

    /// <summary>
    /// A shortcut key's press: a click at the middle of the button, so it is taken exactly when a
    /// click there would be (shown, not covered by a dialog or a fade, pressable) and refused the
    /// same way. False when no click could reach the button.
    /// </summary>
    public bool Press()
    {
        if (buttonUse is not { IsActiveAndEnabled: true } button || !_isShowing)
        {
            return false;
        }

        var hit = Runtime.Ui.RaycastNow(button.GetRectTransform().ScreenRect.Center);
        if (!IsOnButton(hit, button.Transform))
        {
            return false;
        }

        button.OnPointerClick(_shortcutPress);
        return true;
    }

    protected override void Awake()
    {
        var button = Need(buttonUse, nameof(buttonUse));
        button.onClick += _onClick;
        button.onRefused += _onRefused;
        Need(overlay, nameof(overlay)).GameObject.SetActive(false);
        Need(textCooldown, nameof(textCooldown)).GameObject.SetActive(false);
        Hide(false);
    }

    protected override void Start()
    {
        SetPrice(data.price);
        SetIcon(icon);
    }

    protected override void OnDestroy()
    {
        if (buttonUse is not null)
        {
            buttonUse.onClick -= _onClick;
            buttonUse.onRefused -= _onRefused;
        }
    }

    protected override void Update()
    {
        if (!_isCountingDown || _isTimerPaused)
        {
            return;
        }

        Need(textCooldown, nameof(textCooldown)).text = Utils.ToTimeString(_countDownDuration);
        SetCooldown(_totalCountDownDuration > 0f ? _countDownDuration / _totalCountDownDuration : 0f);
        if (_countDownDuration <= 0f)
        {
            _isCountingDown = false;
            textCooldown!.GameObject.SetActive(false);
            HideOverlay();
            UpdateState();
            return;
        }

        _countDownDuration -= Runtime.Clock.DeltaTime;
    }

    private static bool IsOnButton(Graphic? hit, Transform button)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            if (t == button)
            {
                return true;
            }
        }

        return false;
    }

    private static T Need<T>(T? part, string name)
        where T : class =>
        part ?? throw new InvalidOperationException($"The power-up button has no {name}; the scene must give it one.");

    private void OnRefused()
    {
        StopRefusal();
        _refusal = Transform.PunchPosition(new Vector3(refusalShake, 0f, 0f), refusalSeconds, vibrato: 8, elasticity: 0.8f);
        onRefused?.Invoke();
    }

    private void StopRefusal()
    {
        _refusal?.Kill(complete: true);
        _refusal = null;
    }

    private void SetMaterial(UiMaterial? material)
    {
        Need(iconPowerUp, nameof(iconPowerUp)).material = material;
        if (imagePriceBg is not null)
        {
            imagePriceBg.material = material;
        }

        if (iconGem is not null)
        {
            iconGem.material = material;
        }
    }
}
