using Engine.Core;
using Engine.UI;
using Tesk;

namespace Cairnix.UI;

/// <summary>
/// One power-up button: its price, greyed out while the player cannot afford it, and a countdown
/// while the bought effect lasts. A press does not buy anything itself: it raises
/// <see cref="OnClicked"/> with the button's data, and the board pays and applies it. Main thread only.
/// </summary>
public sealed class PowerUpUI : Component
{
    public PowerUpData data;
    public Button? buttonUse;
    public Label? textPrice;
    public Label? textCooldown;

    /// <summary>Covers the button while the countdown runs; its fill is the share of time left.</summary>
    public Image? overlay;

    private readonly Action _onClick;
    private bool _isCountingDown;
    private bool _isTimerPaused;
    private float _totalCountDownDuration;
    private float _countDownDuration;

    public PowerUpUI() => _onClick = OnClick;

#pragma warning disable IDE1006 // The board subscribes to the name the game's data binding uses.
    /// <summary>An accepted press, with this button's type and price.</summary>
    public event Action<PowerUpData>? OnClicked;
#pragma warning restore IDE1006

    public PowerUpData Powerup => data;

    public bool IsUnlocked => UserData.IsPowerUpUnlocked(data.type);

    public bool IsCountingDown => _isCountingDown;

    public float CountDownLeft => _countDownDuration;

    /// <summary>Pressable by the gem balance alone.</summary>
    public void UpdateState()
    {
        if (buttonUse is not null)
        {
            buttonUse.interactable = UserData.Gems >= data.price;
        }
    }

    public void StartTimer(float duration)
    {
        if (_isCountingDown)
        {
            return;
        }

        _totalCountDownDuration = _countDownDuration = duration;
        _isCountingDown = true;
        SetCountdownShown(true);
    }

    public void PauseTimer() => _isTimerPaused = true;

    public void ContinueTimer() => _isTimerPaused = false;

    public void SetPrice(int amount)
    {
        if (textPrice is null)
        {
            return;
        }

        var price = LocalizedText.Of(textPrice, "price_free", TextCase.UpperCase);
        if (amount == 0)
        {
            price.Refresh();
        }
        else
        {
            price.SetPlain(amount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    /// <summary>The press handler: raises <see cref="OnClicked"/> when the player can afford the price.</summary>
    public void OnClick()
    {
        if (UserData.Gems < data.price)
        {
            return;
        }

        OnClicked?.Invoke(data);
    }

    protected override void Awake()
    {
        if (buttonUse is not null)
        {
            buttonUse.onClick += _onClick;
        }

        SetCountdownShown(false);
    }

    protected override void Start()
    {
        SetPrice(data.price);
        UpdateState();
    }

    protected override void OnDestroy()
    {
        if (buttonUse is not null)
        {
            buttonUse.onClick -= _onClick;
        }
    }

    protected override void Update()
    {
        if (!_isCountingDown || _isTimerPaused)
        {
            return;
        }

        if (textCooldown is not null)
        {
            textCooldown.text = Utils.ToTimeString(_countDownDuration);
        }

        if (overlay is not null)
        {
            overlay.fillAmount = _totalCountDownDuration > 0f ? Math.Clamp(_countDownDuration / _totalCountDownDuration, 0f, 1f) : 0f;
        }

        if (_countDownDuration <= 0f)
        {
            _isCountingDown = false;
            SetCountdownShown(false);
            UpdateState();
            return;
        }

        _countDownDuration -= Runtime.Clock.DeltaTime;
    }

    private void SetCountdownShown(bool shown)
    {
        overlay?.GameObject.SetActive(shown);
        textCooldown?.GameObject.SetActive(shown);
        textPrice?.GameObject.SetActive(!shown);
    }
}
