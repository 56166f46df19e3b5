using Engine.Input;
using Engine.Platform;
using Engine.Tweening;
using Engine.UI;
using Qorv;
using Tesk;

namespace Cairnix.UI;

/// <summary>
/// The settings, a page of the pause menu: music, sound effects and vibration (the hub's toggles),
/// full screen (asked of the window through <see cref="WindowMode"/>; faded, and changing nothing,
/// where no window can switch), the language (<see cref="LanguageChoice.Select"/>), the swipe measure
/// (<see cref="SwipeSetting"/>) and analytics recording (the hub's toggle). The hub keeps its
/// settings in the player store, and the store is saved when the page closes, so a change
/// outlives the run at once.
/// <para>
/// A click on a row switches it or steps its choice on; the chooser's arrows step back and on.
/// From the keyboard or gamepad, Up and Down move the focus (<see cref="MenuFocus"/>, shown by a
/// <see cref="FocusMarker"/>), Enter, Space or the lower face button press the focused row, Left
/// and Right switch a row off and on or step its choice, and Escape, the right face button or
/// Start go back.
/// </para>
/// <para>
/// Lifecycle: one per game scene (a scene singleton); the pause menu opens it over its dimmed
/// screen (<see cref="Show"/>) and gets the word when it has closed. The rows show what is
/// stored whenever the page opens and after each change (<see cref="Refresh"/>; the mute key
/// calls it too). The hub must exist when a row is pressed. Main thread only.
/// </para>
/// </summary>
public sealed class SettingsMenu : SceneSingleton<SettingsMenu>
{
    public RectTransform? rectBoard;
    public SettingRow? rowMusic;
    public SettingRow? rowSound;
    public SettingRow? rowVibration;
    public SettingRow? rowFullscreen;
    public SettingRow? rowLanguage;
    public SettingRow? rowSwipe;
    public SettingRow? rowAnalytics;
    public Button? buttonBack;

    /// <summary>The chosen language's name, as its speakers write it.</summary>
    public LocalizedText? textLanguage;

    /// <summary>The swipe measure's two captions; the chosen one shows.</summary>
    public LocalizedText? textSwipeClassic;
    public LocalizedText? textSwipePrecise;

    private MenuFocus? _focus;
    private Sequence? _sequence;
    private Action? _onClosed;
    private bool _isShowing;
    private bool _interactable;

    public bool IsShowing => _isShowing;

    /// <summary>The row or button Enter presses.</summary>
    public Button? FocusedButton => _isShowing ? _focus?.Focused : null;

    /// <summary>Pops the page in, focus on its first row; <paramref name="onClosed"/> runs once it has gone again. Nothing while it shows.</summary>
    public void Show(Action? onClosed = null)
    {
        if (_isShowing)
        {
            return;
        }

        _isShowing = true;
        _onClosed = onClosed;
        Refresh();
        var focus = Focus;
        focus.Focus(focus.Buttons[0]);
        _sequence?.Kill(complete: true);
        var board = Board;
        _sequence = UiAnimation.Timeline().InsertCallback(0f, () => UiAnimation.PopIn(board, () => SetInteractable(true)));
    }

    /// <summary>Saves the settings and pops the page out; the close callback runs when it has gone.</summary>
    public void Hide()
    {
        if (!_isShowing)
        {
            return;
        }

        _isShowing = false;
        SetInteractable(false);
        if (QorvController.HasInstance)
        {
            QorvController.Instance.SaveProgress();
        }

        _sequence?.Kill(complete: true);
        var board = Board;
        _sequence = UiAnimation.Timeline().InsertCallback(0f, () => UiAnimation.PopOut(board, () =>
        {
            var closed = _onClosed;
            _onClosed = null;
            closed?.Invoke();
        }));
    }

    /// <summary>Shows what is stored now on every row.</summary>
    public void Refresh()
    {
        Row(rowMusic).ShowOn(!QorvController.IsMuted);
        Row(rowSound).ShowOn(!QorvController.IsSFXMuted);
        Row(rowVibration).ShowOn(QorvController.IsVibrationEnabled);
        Row(rowAnalytics).ShowOn(QorvController.IsAnalyticsEnabled);
        var window = WindowMode.Of(Runtime);
        Row(rowFullscreen).ShowOn(window.IsFullscreen);
        ApplyAvailability();

        if (Localization.Instance is { languages.Length: > 0 } table)
        {
            Need(textLanguage, nameof(textLanguage)).SetPlain(table.languages[Math.Clamp(table.currentLanguage, 0, table.languages.Length - 1)].name);
        }

        var precise = SwipeSetting.Current.Measure == SwipeMeasure.Precise;
        Need(textSwipeClassic, nameof(textSwipeClassic)).GameObject.SetActive(!precise);
        Need(textSwipePrecise, nameof(textSwipePrecise)).GameObject.SetActive(precise);
    }

    /// <summary>A row's click: switches it, or steps its choice on.</summary>
    public void Press(SettingRow row) => Step(row, 0);

    /// <summary>
    /// Changes <paramref name="row"/>: a switch goes on for +1, off for −1 and over for 0; a
    /// chooser steps its choice by <paramref name="step"/> (0 counts as one on).
    /// </summary>
    public void Step(SettingRow row, int step)
    {
        ArgumentNullException.ThrowIfNull(row);
        if (!row.Button.IsInteractable)
        {
            return;
        }

        // A click moves the focus too, so the brackets show the row last used.
        Focus.Focus(row.Button);

        if (row.toggle is { } toggle && step != 0 && toggle.IsOn == step > 0)
        {
            return;
        }

        if (row == rowMusic)
        {
            Hub.ToggleMuteMusic();
        }
        else if (row == rowSound)
        {
            Hub.ToggleMuteSFX();
        }
        else if (row == rowVibration)
        {
            Hub.ToggleVibration();
        }
        else if (row == rowAnalytics)
        {
            Hub.ToggleAnalytics();
        }
        else if (row == rowFullscreen)
        {
            var window = WindowMode.Of(Runtime);
            if (window.CanSwitch)
            {
                window.RequestFullscreen(!window.IsFullscreen);
            }
        }
        else if (row == rowLanguage)
        {
            var table = Localization.Instance ?? throw new InvalidOperationException("The settings need the game's texts to choose a language.");
            var n = table.languages.Length;
            LanguageChoice.Select((((table.currentLanguage + (step == 0 ? 1 : step)) % n) + n) % n);
        }
        else if (row == rowSwipe)
        {
            var setting = SwipeSetting.Current;
            setting.Select(setting.Measure == SwipeMeasure.Precise ? SwipeMeasure.Classic : SwipeMeasure.Precise);
        }

        Refresh();
    }

    protected override void Awake()
    {
        base.Awake();
        Board.GameObject.SetActive(false);
        SetInteractable(false);
        _focus = new MenuFocus(Row(rowMusic).Button, Row(rowSound).Button, Row(rowVibration).Button, Row(rowFullscreen).Button, Row(rowLanguage).Button, Row(rowSwipe).Button, Row(rowAnalytics).Button, Need(buttonBack, nameof(buttonBack)));
    }

    protected override void Start()
    {
        foreach (var row in Rows)
        {
            var r = row;
            r.Button.onClick += () => Press(r);
            if (r.previous is not null)
            {
                r.previous.onClick += () => Step(r, -1);
            }

            if (r.next is not null)
            {
                r.next.onClick += () => Step(r, 1);
            }
        }

        buttonBack!.onClick += Hide;
    }

    protected override void Update()
    {
        if (!_isShowing)
        {
            return;
        }

        var focus = Focus;
        var step = focus.Read(Runtime.Input, Runtime.Clock.UnscaledDeltaTime);
        if (DialogKeys.Hovered is { } hovered)
        {
            focus.Focus(hovered);
        }

        if (step != 0 && RowOf(focus.Focused) is { } row)
        {
            Step(row, step);
        }

        if (DialogKeys.ConfirmPressed)
        {
            DialogKeys.Press(focus.Focused);
        }
        else if (DialogKeys.CancelPressed || (!DialogKeys.Taken && Runtime.Input.GetButtonDown(GamepadButton.Start)))
        {
            DialogKeys.Take();
            Hide();
        }
    }

    protected override void OnDestroy()
    {
        _sequence?.Kill();
        base.OnDestroy();
    }

    private static QorvController Hub =>
        QorvController.HasInstance ? QorvController.Instance : throw new InvalidOperationException("The settings need the app's hub to change its settings.");

    private MenuFocus Focus => _focus ?? throw new InvalidOperationException("The settings have not started yet.");

    private RectTransform Board => Need(rectBoard, nameof(rectBoard));

    private IEnumerable<SettingRow> Rows => [Row(rowMusic), Row(rowSound), Row(rowVibration), Row(rowFullscreen), Row(rowLanguage), Row(rowSwipe), Row(rowAnalytics)];

    private T Need<T>(T? part, string name)
        where T : class => part ?? throw SceneWiring.Missing(this, name);

    private SettingRow Row(SettingRow? row) => row ?? throw SceneWiring.Missing(this, "a settings row");

    private SettingRow? RowOf(Button button)
    {
        foreach (var row in Rows)
        {
            if (row.Button == button)
            {
                return row;
            }
        }

        return null;
    }

    private void SetInteractable(bool on)
    {
        _interactable = on;
        ApplyAvailability();
    }

    // Pressable once the page has popped in; full screen faded where no window can switch.
    private void ApplyAvailability()
    {
        Need(buttonBack, nameof(buttonBack)).interactable = _interactable;
        var canSwitch = WindowMode.Of(Runtime).CanSwitch;
        Row(rowMusic).SetState(_interactable);
        Row(rowSound).SetState(_interactable);
        Row(rowVibration).SetState(_interactable);
        Row(rowFullscreen).SetState(_interactable, canSwitch);
        Row(rowLanguage).SetState(_interactable);
        Row(rowSwipe).SetState(_interactable);
        Row(rowAnalytics).SetState(_interactable);
    }
}
