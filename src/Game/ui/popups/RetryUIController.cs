using Cairnix.UI;
using Engine.Tweening;
using Engine.UI;
using Tesk;

namespace Cairnix;

/// <summary>
/// The question behind the HUD's retry button: start the run over? It dims the screen and grows
/// its board in; yes raises <see cref="onButtonYesClicked"/> (its listener restarts the run, the
/// dialog stays meanwhile), no closes it: the board shrinks away, the overlay fades out, and play
/// and the power-up countdowns resume.
/// <para>
/// Lifecycle: one per game scene (a scene singleton). <see cref="IsShowing"/> is true from
/// <see cref="Show"/> to the start of <see cref="Hide"/>; the board is held paused, the game world
/// frozen (<see cref="BoardPause"/>; a no gives the run back as it stood) and the countdowns are
/// paused from the opening to the end of the closing. It runs on real time. An opening during the
/// closing first finishes the closing that is under way, then opens again, so the board stays
/// paused under the dialog. Enter or Space press the focused button (yes unless moved with
/// <see cref="Focus"/>, or with Left and Right), Escape answers no. Main thread only.
/// </para>
/// </summary>
public sealed class RetryUIController : SceneSingleton<RetryUIController>
{
    public const float BoardDelay = 0.25f;
    public const float CloseFadeDelay = 0.25f;
    public const float CloseFadeDuration = 0.25f;

    public float overlayOpacity = UiAnimation.DefaultOverlayOpacity;
    public Image? imageOverlay;
    public RectTransform? rectBoard;
    public Button? buttonYes;
    public Button? buttonNo;

    /// <summary>The HUD whose power-up countdowns wait while the dialog is open.</summary>
    public InGameUIController? hud;

    private bool _isShowing;
    private Action? _onClose;
    private Sequence? _sequenceShow;
    private Button? _focused;

    /// <summary>Yes was pressed.</summary>
    public event Action? onButtonYesClicked;

    public bool IsShowing => _isShowing;

    /// <summary>The button Enter and Space press.</summary>
    public Button? FocusedButton => _focused ?? buttonYes;

    /// <summary>Makes <paramref name="button"/> (yes or no) the one Enter and Space press.</summary>
    public void Focus(Button? button) => _focused = button;

    /// <summary>Opens the dialog; nothing while it is open. <paramref name="onClose"/> runs once it has closed again.</summary>
    public void Show(Action? onClose = null)
    {
        if (_isShowing)
        {
            return;
        }

        // A closing under way ends here, with its own close steps, before this opening counts.
        _sequenceShow?.Kill(complete: true);
        var overlay = Overlay;
        var board = Board;
        Tween.Kill(overlay, complete: true);
        board.KillTweens(complete: true);

        _onClose = onClose;
        _isShowing = true;
        _focused = null;
        BoardPause.Current.Hold(this, freezeWorld: true);
        Hud.PausePowerUpsTimer();

        var opacity = overlayOpacity;
        _sequenceShow = UiAnimation.Timeline()
            .InsertCallback(0f, () => UiAnimation.FadeIn(overlay, opacity))
            .InsertCallback(BoardDelay, () => UiAnimation.PopIn(board, () => SetButtons(true)));
    }

    /// <summary>Closes the dialog; nothing while it is closed.</summary>
    public void Hide()
    {
        if (!_isShowing)
        {
            return;
        }

        _isShowing = false;
        _sequenceShow?.Kill(complete: true);
        var overlay = Overlay;
        var board = Board;
        Tween.Kill(overlay, complete: true);
        board.KillTweens(complete: true);
        _sequenceShow = UiAnimation.Timeline()
            .InsertCallback(0f, () => UiAnimation.PopOut(board))
            .InsertCallback(CloseFadeDelay, () => UiAnimation.FadeOut(overlay, CloseFadeDuration, Closed));
    }

    /// <summary>Yes: both buttons are blocked and the restart is asked for.</summary>
    public void ButtonYesClick()
    {
        SetButtons(false);
        onButtonYesClicked?.Invoke();
    }

    /// <summary>No: both buttons are blocked and the dialog closes.</summary>
    public void ButtonNoClick()
    {
        SetButtons(false);
        Hide();
    }

    protected override void Awake()
    {
        base.Awake();
        Overlay.GameObject.SetActive(false);
        Board.GameObject.SetActive(false);
        SetButtons(false);
    }

    protected override void Start() => SceneWiring.Require(this, [(hud, nameof(hud))]);

    protected override void Update()
    {
        if (!_isShowing)
        {
            return;
        }

        if (DialogKeys.SidewaysPressed is var step and not 0)
        {
            Focus(step < 0 ? buttonYes : buttonNo);
        }
        else if (DialogKeys.Hovered is { } hovered && (hovered == buttonYes || hovered == buttonNo))
        {
            Focus(hovered);
        }

        if (DialogKeys.ConfirmPressed)
        {
            DialogKeys.Press(FocusedButton);
        }
        else if (DialogKeys.CancelPressed)
        {
            DialogKeys.Press(buttonNo);
        }
    }

    protected override void OnDestroy()
    {
        _sequenceShow?.Kill();
        base.OnDestroy();
    }

    private InGameUIController Hud => hud ?? throw SceneWiring.Missing(this, nameof(hud));

    private Image Overlay => imageOverlay ?? throw new InvalidOperationException("The retry dialog has no overlay.");

    private RectTransform Board => rectBoard ?? throw new InvalidOperationException("The retry dialog has no board.");

    private void SetButtons(bool interactable)
    {
        if (buttonYes is not null)
        {
            buttonYes.interactable = interactable;
        }

        if (buttonNo is not null)
        {
            buttonNo.interactable = interactable;
        }
    }

    private void Closed()
    {
        Overlay.GameObject.SetActive(false);
        BoardPause.Current.Release(this);
        var onClose = _onClose;
        _onClose = null;
        onClose?.Invoke();
        Hud.ContinuePowerUpsTimer();
    }
}
