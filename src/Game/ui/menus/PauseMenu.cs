using Engine.Input;
using Engine.Tweening;
using Engine.UI;
using Tesk;

namespace Cairnix.UI;

/// <summary>
/// The pause menu: Escape, P, the gamepad's Start or the HUD's pause button stop play (the board
/// goes into <see cref="GameState.PopUp"/> through <see cref="BoardPause"/>, which also freezes the
/// game world: a swaying column hangs where it is and sways on after resume; the power-up
/// countdowns stand still) and open it over the dimmed screen: resume, settings, restart, quit.
/// The menu and its pages run on real time.
/// The window losing focus or being minimised opens it too, so the player comes back to a paused
/// game with the menu up. Resume (or Escape, P, Start, the right face button) closes it and play
/// goes on; settings turn the menu into the settings page (<see cref="SettingsMenu"/>) and back;
/// restart hands over to the retry question (<see cref="RetryUIController"/>), whose no goes back
/// to play and whose yes starts over; quit ends the game as closing the window does (the store is
/// saved).
/// <para>
/// It opens only while the board is in play and no other screen holds it (a popup answers its own
/// Escape), and only when the keys of the frame were not taken by a screen already. Up and Down
/// move the focus (<see cref="MenuFocus"/>, shown by a <see cref="FocusMarker"/>), and so does the
/// mouse moved over a button; Enter, Space or the lower face button press the focused button.
/// </para>
/// <para>
/// Lifecycle: one per game scene (a scene singleton); the scene hands in the board, the HUD, the
/// retry question and the settings page, checked when it starts. <see cref="IsShowing"/> is true
/// from <see cref="Show"/> to the start of <see cref="Hide"/>; the board stays held until the
/// closing has ended, and so does the freeze. Main thread only.
/// </para>
/// </summary>
public sealed class PauseMenu : SceneSingleton<PauseMenu>
{
    /// <summary>Seconds into the closing at which the overlay starts to fade.</summary>
    public const float CloseFadeDelay = 0.1f;

    public float overlayOpacity = UiAnimation.DefaultOverlayOpacity;
    public Image? imageOverlay;
    public RectTransform? rectBoard;
    public Button? buttonResume;
    public Button? buttonSettings;
    public Button? buttonRestart;
    public Button? buttonQuit;

    /// <summary>The HUD's pause button.</summary>
    public Button? buttonPause;

    public LevelController? board;
    public InGameUIController? hud;
    public RetryUIController? retry;
    public SettingsMenu? settings;

    private MenuFocus? _focus;
    private Sequence? _sequence;
    private bool _isShowing;
    private bool _handOver;

    public bool IsShowing => _isShowing;

    /// <summary>The button Enter presses (none while the settings page is up).</summary>
    public Button? FocusedButton => _isShowing && settings is not { IsShowing: true } ? _focus?.Focused : null;

    /// <summary>Whether the menu may open now: the board is in play and no other screen holds it.</summary>
    public bool CanOpen => !_isShowing && board is { CurrentState: GameState.Play } && !BoardPause.Current.IsHeldByOther(this);

    /// <summary>Pauses play and opens the menu, focus on resume; false when it cannot open now.</summary>
    public bool Show()
    {
        if (!CanOpen)
        {
            return false;
        }

        // A closing under way ends here, with its own close steps, before this opening counts.
        _sequence?.Kill(complete: true);
        var overlay = Overlay;
        var panel = Board;
        Tween.Kill(overlay, complete: true);
        panel.KillTweens(complete: true);

        _isShowing = true;
        _handOver = false;
        BoardPause.Current.Hold(this, freezeWorld: true);
        Hud.PausePowerUpsTimer();
        Focus.Focus(Need(buttonResume, nameof(buttonResume)));
        var opacity = overlayOpacity;
        _sequence = UiAnimation.Timeline()
            .InsertCallback(0f, () => UiAnimation.FadeIn(overlay, opacity))
            .InsertCallback(0f, () => UiAnimation.PopIn(panel, () => SetButtons(true)));
        return true;
    }

    /// <summary>Closes the menu; play and the countdowns go on once it has gone.</summary>
    public void Hide()
    {
        if (!_isShowing)
        {
            return;
        }

        _isShowing = false;
        SetButtons(false);
        Settings.Hide();
        _sequence?.Kill(complete: true);
        var overlay = Overlay;
        var panel = Board;
        Tween.Kill(overlay, complete: true);
        _sequence = UiAnimation.Timeline()
            .InsertCallback(0f, () =>
            {
                if (panel.GameObject.ActiveSelf)
                {
                    UiAnimation.PopOut(panel);
                }
            })
            .InsertCallback(CloseFadeDelay, () => UiAnimation.FadeOut(overlay, UiAnimation.OverlayFadeDuration, Closed));
    }

    public void ButtonResumeClick() => Hide();

    /// <summary>The settings page takes the menu's place until it goes back.</summary>
    public void ButtonSettingsClick()
    {
        var page = Settings;
        SetButtons(false);
        UiAnimation.PopOut(Board);
        page.Show(() =>
        {
            if (_isShowing)
            {
                UiAnimation.PopIn(Board, () => SetButtons(true));
                Focus.Focus(Need(buttonSettings, nameof(buttonSettings)));
            }
        });
    }

    /// <summary>The retry question takes over: it holds the board and the countdowns from now on.</summary>
    public void ButtonRestartClick()
    {
        Retry.Show();
        _handOver = true;
        Hide();
    }

    /// <summary>Ends the game as closing the window does.</summary>
    public void ButtonQuitClick()
    {
        SetButtons(false);
        Engine.Platform.Log.Info("Quit from the pause menu.");
        Runtime.Lifecycle.RequestQuit();
    }

    protected override void Awake()
    {
        base.Awake();
        Overlay.GameObject.SetActive(false);
        Board.GameObject.SetActive(false);
        _focus = new MenuFocus(Need(buttonResume, nameof(buttonResume)), Need(buttonSettings, nameof(buttonSettings)), Need(buttonRestart, nameof(buttonRestart)), Need(buttonQuit, nameof(buttonQuit)));
        SetButtons(false);
    }

    protected override void Start()
    {
        SceneWiring.Require(this, [(board, nameof(board)), (hud, nameof(hud)), (retry, nameof(retry)), (settings, nameof(settings)), (buttonPause, nameof(buttonPause))]);
        buttonResume!.onClick += ButtonResumeClick;
        buttonSettings!.onClick += ButtonSettingsClick;
        buttonRestart!.onClick += ButtonRestartClick;
        buttonQuit!.onClick += ButtonQuitClick;
        buttonPause!.onClick += () => Show();
    }

    protected override void Update()
    {
        var input = Runtime.Input;
        var pauseKey = input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.P) || input.GetButtonDown(GamepadButton.Start);
        if (!_isShowing)
        {
            if (pauseKey && !DialogKeys.Taken && CanOpen)
            {
                DialogKeys.Take();
                Show();
            }

            return;
        }

        if (settings is { IsShowing: true })
        {
            return;
        }

        Focus.Read(input, Runtime.Clock.UnscaledDeltaTime);
        if (DialogKeys.Hovered is { } hovered)
        {
            Focus.Focus(hovered);
        }

        if (DialogKeys.ConfirmPressed)
        {
            DialogKeys.Press(Focus.Focused);
        }
        else if (!DialogKeys.Taken && (pauseKey || DialogKeys.CancelPressed))
        {
            DialogKeys.Take();
            Hide();
        }
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
        {
            Show();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            Show();
        }
    }

    protected override void OnDestroy()
    {
        _sequence?.Kill();
        base.OnDestroy();
    }

    private InGameUIController Hud => hud ?? throw SceneWiring.Missing(this, nameof(hud));

    private RetryUIController Retry => retry ?? throw SceneWiring.Missing(this, nameof(retry));

    private SettingsMenu Settings => settings ?? throw SceneWiring.Missing(this, nameof(settings));

    private MenuFocus Focus => _focus ?? throw new InvalidOperationException("The pause menu has not started yet.");

    private Image Overlay => Need(imageOverlay, nameof(imageOverlay));

    private RectTransform Board => Need(rectBoard, nameof(rectBoard));

    private T Need<T>(T? part, string name)
        where T : class => part ?? throw SceneWiring.Missing(this, name);

    private void SetButtons(bool interactable)
    {
        foreach (var button in (ReadOnlySpan<Button?>)[buttonResume, buttonSettings, buttonRestart, buttonQuit])
        {
            if (button is not null)
            {
                button.interactable = interactable;
            }
        }
    }

    private void Closed()
    {
        Overlay.GameObject.SetActive(false);
        BoardPause.Current.Release(this);

        // Handed over to the retry question, the countdowns stay paused under it; it resumes them.
        if (!_handOver)
        {
            Hud.ContinuePowerUpsTimer();
        }

        _handOver = false;
    }
}
