using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Rendering.Particles;
using Engine.Tweening;
using Engine.UI;
using Tesk;

namespace Cairnix.UI;

/// <summary>
/// The heads-up display over the board: score, high score, gems, the level and its progress, the
/// power-up buttons, the combo counter and a short burst and word of praise at each fusion. It
/// follows the player data through its change events, so every change shows wherever it comes
/// from. Everything starts hidden; <see cref="Show"/> reveals it. One per game scene; main thread only.
/// </summary>
public sealed class InGameUIController : SceneSingleton<InGameUIController>
{
    /// <summary>Text ids of the words of praise.</summary>
    public static readonly string[] Encouragements = ["encouragement_nice", "encouragement_great", "encouragement_awesome", "encouragement_sweet", "encouragement_amazing"];

    public Label? textScore;
    public Label? textHighScore;
    public Label? textGem;
    public Label? textCurrentLevel;
    public Label? textNextLevel;
    public Label? textCombo;
    public Label? textEncouragement;

    /// <summary>Filled horizontally with the level's progress.</summary>
    public Image? progressFill;

    /// <summary>Parents of the elements <see cref="Show"/> reveals.</summary>
    public GameObject[] permanentElements = [];

    public PowerUpUI? powerUpSlick;
    public PowerUpUI? powerUpGlue;
    public PowerUpUI? powerUpOrganize;

    /// <summary>Burst played at each fusion, moved to the new block.</summary>
    public ParticleSystem? mergeBurst;

    private readonly List<PowerUpUI> _powerUpsUI = [];
    private readonly Action _scoreChanged;
    private readonly Action _highScoreChanged;
    private readonly Action _gemsChanged;
    private int _previousEncouragement;
    private Sequence? _sequenceCombo;
    private Sequence? _sequenceEncouragement;

    public InGameUIController()
    {
        _scoreChanged = () => SetScore(UserData.Score);
        _highScoreChanged = () => SetHighScore(UserData.HighScore);
        _gemsChanged = () =>
        {
            SetGem(UserData.Gems);
            for (var i = 0; i < _powerUpsUI.Count; i++)
            {
                _powerUpsUI[i].UpdateState();
            }
        };
    }

    /// <summary>The power-up buttons in the order oil, glue, organize.</summary>
    public IReadOnlyList<PowerUpUI> PowerUpUIs => _powerUpsUI;

    public void Show()
    {
        for (var i = 0; i < permanentElements.Length; i++)
        {
            permanentElements[i]?.SetActive(true);
        }

        SetScore(UserData.Score);
        SetHighScore(UserData.HighScore);
        SetGem(UserData.Gems);
        for (var i = 0; i < _powerUpsUI.Count; i++)
        {
            _powerUpsUI[i].GameObject.SetActive(true);
            _powerUpsUI[i].UpdateState();
        }
    }

    public void SetLevel(int level)
    {
        SetText(textCurrentLevel, level.ToString(CultureInfo.InvariantCulture));
        SetText(textNextLevel, (level + 1).ToString(CultureInfo.InvariantCulture));
    }

    public void SetProgress(float value)
    {
        if (progressFill is null)
        {
            return;
        }

        var target = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
        Tween.Kill(progressFill);
        Tween.To(progressFill, static i => i.fillAmount, static (i, v) => i.fillAmount = v, target, 0.25f).SetEase(Ease.OutSine);
    }

    /// <summary>The combo counter pops up with the chain's length (the board's counter plus one).</summary>
    public void ShowCombo(int combo)
    {
        if (textCombo is null)
        {
            return;
        }

        var label = textCombo;
        _sequenceCombo?.Kill();
        LocalizedText.Of(label, "hud_combo").SetValue("n", (combo + 1).ToString(CultureInfo.InvariantCulture));
        label.GameObject.SetActive(true);
        label.color = label.color.WithAlpha(0f);
        label.Transform.LocalScale = new Vector3(2.5f);
        _sequenceCombo = Sequence.Create()
            .Insert(0f, label.Transform.ScaleTo(1f, 0.25f).SetEase(Ease.OutBack, 1.5f))
            .Insert(0f, Tween.Fade(label, static l => l.color, static (l, c) => l.color = c, 1f, 0.1f))
            .Insert(2f, Tween.Fade(label, static l => l.color, static (l, c) => l.color = c, 0f, 0.15f));
    }

    public void ShowMergeFX(Vector3 position)
    {
        if (mergeBurst is null)
        {
            return;
        }

        mergeBurst.Transform.Position = position;
        mergeBurst.GameObject.SetActive(true);
        mergeBurst.Stop(clear: true);
        mergeBurst.Play();
    }

    /// <summary>A word of praise rises and fades; never the same one twice running.</summary>
    public void ShowEncouragement()
    {
        if (textEncouragement is null)
        {
            return;
        }

        var n = Encouragements.Length;
        var pick = Runtime.Random.Range(0, n - 1);
        if (pick == _previousEncouragement)
        {
            pick = (pick + 1) % n;
        }

        _previousEncouragement = pick;
        var label = textEncouragement;
        _sequenceEncouragement?.Kill();
        LocalizedText.Of(label, Encouragements[pick]).Refresh();
        label.GameObject.SetActive(true);
        var rect = label.RectTransform;
        var start = new Vector2(Runtime.Random.Range(-60f, 60f), 0f);
        rect.AnchoredPosition = start;
        label.color = label.color.WithAlpha(1f);
        _sequenceEncouragement = Sequence.Create()
            .Insert(0f, Tween.To(rect, static r => r.AnchoredPosition, static (r, p) => r.AnchoredPosition = p, start + new Vector2(0f, 60f), 1f).SetEase(Ease.OutSine))
            .Insert(0.75f, Tween.Fade(label, static l => l.color, static (l, c) => l.color = c, 0f, 0.15f))
            .OnComplete(() => label.GameObject.SetActive(false));
    }

    public void StartPowerUpTimer(PowerupType type)
    {
        var game = GameController.Instance;
        switch (type)
        {
            case PowerupType.Slick:
                powerUpSlick?.StartTimer(game?.slickDuration ?? 5);
                break;
            case PowerupType.SuperGlue:
                powerUpGlue?.StartTimer(game?.superGlueDuration ?? 5);
                break;
            case PowerupType.Organize:
                powerUpOrganize?.UpdateState();
                break;
            default:
                break;
        }
    }

    public void PausePowerUpsTimer()
    {
        for (var i = 0; i < _powerUpsUI.Count; i++)
        {
            _powerUpsUI[i].PauseTimer();
        }
    }

    public void ContinuePowerUpsTimer()
    {
        for (var i = 0; i < _powerUpsUI.Count; i++)
        {
            _powerUpsUI[i].ContinueTimer();
        }
    }

    public void SetScore(long score) => SetText(textScore, score.ToString("n0", CultureInfo.CurrentCulture));

    public void SetHighScore(long highScore) => SetText(textHighScore, highScore.ToString(CultureInfo.InvariantCulture));

    public void SetGem(long gems) => SetText(textGem, gems.ToString(CultureInfo.InvariantCulture));

    protected override void Awake()
    {
        base.Awake();
        AddButton(powerUpSlick);
        AddButton(powerUpGlue);
        AddButton(powerUpOrganize);
        for (var i = 0; i < permanentElements.Length; i++)
        {
            permanentElements[i]?.SetActive(false);
        }

        textCombo?.GameObject.SetActive(false);
        textEncouragement?.GameObject.SetActive(false);
        UserData.onScoreChanged += _scoreChanged;
        UserData.onHighScoreChanged += _highScoreChanged;
        UserData.onGemsAdded += _gemsChanged;
        UserData.onGemsReduced += _gemsChanged;
    }

    protected override void OnDestroy()
    {
        UserData.onScoreChanged -= _scoreChanged;
        UserData.onHighScoreChanged -= _highScoreChanged;
        UserData.onGemsAdded -= _gemsChanged;
        UserData.onGemsReduced -= _gemsChanged;
        base.OnDestroy();
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.text = text;
        }
    }

    private void AddButton(PowerUpUI? button)
    {
        if (button is not null)
        {
            _powerUpsUI.Add(button);
            button.GameObject.SetActive(false);
        }
    }
}
