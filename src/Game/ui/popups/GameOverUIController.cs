using System.Globalization;
using Cairnix.UI;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Tesk;

namespace Cairnix;

/// <summary>
/// The board shown when a run is lost: it dims the screen, pops in its title and the level
/// reached, the run's score and the high score one after another, and a second later the retry
/// button, which can be pressed once it has fully grown. Retry raises
/// <see cref="onButtonRetryClick"/>; its listener restarts the run, the board stays meanwhile.
/// <para>
/// Lifecycle: one per game scene (a scene singleton). It is shown once and never closes: the
/// scene reload that the retry leads to takes it away, together with its hold on the board
/// (<see cref="BoardPause"/>). The layout switches are read when it is created. Enter or Space
/// press the retry button once it can be pressed. Main thread only.
/// </para>
/// </summary>
public sealed class GameOverUIController : SceneSingleton<GameOverUIController>
{
    public const float RetryDelay = 1f;

    /// <summary>Text id of the level row; its placeholder n is the level.</summary>
    public const string LevelTextId = "gameover_level";

    public float overlayOpacity = UiAnimation.DefaultOverlayOpacity;
    public bool showLevel = true;
    public bool showScore = true;
    public bool showHighScore = true;
    public bool showButtonRetry = true;

    public Image? imageOverlay;
    public RectTransform? rectBoard;
    public RectTransform? rectTitle;
    public RectTransform? rectLevel;
    public RectTransform? rectScore;
    public RectTransform? rectHighScore;
    public RectTransform? rectButtonRetry;
    public Label? textLevel;
    public Label? textScore;
    public Label? textHighScore;
    public Button? buttonRetry;

    private readonly List<Transform> _rectsToScale = [];
    private bool _isShowing;
    private Sequence? _sequenceShow;

    /// <summary>Retry was pressed.</summary>
    public event Action? onButtonRetryClick;

    public bool IsShowing => _isShowing;

    /// <summary>The parts that pop in one after another, in order (the retry button comes apart, later).</summary>
    public IReadOnlyList<Transform> RectsToScale => _rectsToScale;

    /// <summary>The button Enter and Space press.</summary>
    public Button? FocusedButton => buttonRetry;

    public void SetLevel(int level)
    {
        if (textLevel is not null)
        {
            ScreenText.Localized(textLevel, LevelTextId).SetValue("n", level.ToString(CultureInfo.InvariantCulture));
        }
    }

    public void SetScore(long value) => SetDigits(textScore, value);

    public void SetHighScore(long value) => SetDigits(textHighScore, value);

    /// <summary>Shows the board; only the first call does anything.</summary>
    public void Show()
    {
        if (_isShowing)
        {
            return;
        }

        _isShowing = true;
        BoardPause.Current.Hold(this);
        _sequenceShow?.Kill(complete: true);
        var sequence = UiAnimation.Opening(imageOverlay, overlayOpacity);
        var t = UiAnimation.OverlayFadeDuration;
        for (var i = 0; i < _rectsToScale.Count; i++)
        {
            sequence.PopInAt(t, _rectsToScale[i]);
            t += UiAnimation.ShowStagger;
        }

        if (showButtonRetry && rectButtonRetry is { } retry)
        {
            sequence.InsertCallback(t + RetryDelay, () => UiAnimation.PopIn(retry, () =>
            {
                if (buttonRetry is not null)
                {
                    buttonRetry.interactable = true;
                }
            }));
        }

        _sequenceShow = sequence;
    }

    /// <summary>The retry button: blocks a second press, then asks for the restart.</summary>
    public void ButtonRetryClick()
    {
        if (buttonRetry is not null)
        {
            buttonRetry.interactable = false;
        }

        onButtonRetryClick?.Invoke();
    }

    protected override void Awake()
    {
        base.Awake();
        imageOverlay?.GameObject.SetActive(false);
        Deactivate(rectBoard);
        Deactivate(rectTitle);
        Deactivate(rectLevel);
        Deactivate(rectScore);
        Deactivate(rectHighScore);
        Deactivate(rectButtonRetry);

        _rectsToScale.Clear();
        Add(rectBoard);
        Add(rectTitle);
        if (showLevel)
        {
            Add(rectLevel);
        }

        if (showScore)
        {
            Add(rectScore);
        }

        if (showHighScore)
        {
            Add(rectHighScore);
        }

        if (buttonRetry is not null)
        {
            buttonRetry.interactable = false;
        }
    }

    protected override void Update()
    {
        if (_isShowing && DialogKeys.ConfirmPressed)
        {
            DialogKeys.Press(buttonRetry);
        }
    }

    protected override void OnDestroy()
    {
        _sequenceShow?.Kill();
        base.OnDestroy();
    }

    private static void Deactivate(Transform? t) => t?.GameObject.SetActive(false);

    private static void SetDigits(Label? label, long value)
    {
        if (label is not null)
        {
            label.text = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void Add(Transform? t)
    {
        if (t is not null)
        {
            _rectsToScale.Add(t);
        }
    }
}
