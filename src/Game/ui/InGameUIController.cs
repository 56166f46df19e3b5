using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Qorv;
using Tesk;

namespace Cairnix.UI;

/// <summary>
/// The heads-up display over the board: score, best, the gem panel, the level bar, the power-up
/// buttons, the retry button, the combo counter, and the short effects of play (a burst at each
/// fusion, an encouragement picture with an emoji, confetti and the rising level-up label). The
/// board and the game flow call it at fixed moments; score, best and gems follow the player data's
/// change events, so a change shows wherever it comes from. The scene hands it the board and the
/// tuning, checked when the scene starts.
/// <para>
/// Every element has a switch; an element switched off is never shown and its operations do
/// nothing, so a layout may leave it out. An element switched on must be in the scene: a missing
/// one fails loudly when it is first needed.
/// </para>
/// <para>
/// Lifecycle: one per game scene (a scene singleton). When it wakes it hides every element and
/// starts listening to the player data; in its first frame it registers its effect pools with the
/// scene's default spawner; <see cref="Show"/> (the board's start) reveals the permanent elements.
/// Main thread only.
/// </para>
/// </summary>
public sealed class InGameUIController : SceneSingleton<InGameUIController>
{
    public const float LevelUpRise = 100f;
    public const float EncouragementSpread = 100f;

    /// <summary>The board, for the combo at a fusion.</summary>
    public LevelController? board;

    /// <summary>The tuning, for the power-up durations.</summary>
    public GameController? gameController;

    public bool showButtonRetry = true;
    public bool showHighScore = true;
    public bool showGem = true;
    public bool showScore = true;
    public bool showProgressBar = true;
    public bool showPowerUps = true;
    public bool showEncouragement = true;
    public bool showConfetti = true;
    public bool showLevelUp = true;
    public bool showCombo = true;

    public RectTransform? rectButtonRetry;
    public RectTransform? rectHighScore;
    public RectTransform? rectScore;
    public RectTransform? rectGem;
    public RectTransform? rectPowerUps;

    /// <summary>Where earned gems fly from.</summary>
    public RectTransform? rectGemSpawn;

    public RectTransform? rectLevelUpParent;
    public RectTransform? rectLevelUpLabel;
    public RectTransform? rectTransformCombo;

    public Label? textHighScore;
    public Label? textGem;
    public Label? textScore;
    public Label? textCombo;
    public CanvasGroup? canvasGroupCombo;

    /// <summary>The gem counter the earned gems fly into.</summary>
    public PanelCurrency? panelGem;

    /// <summary>Templates of the encouragement pictures, one pool each (at least one while <see cref="showEncouragement"/> is on).</summary>
    public Spawnable[] encouragements = [];

    /// <summary>Where encouragements appear, and their parent.</summary>
    public Transform? encouragementParent;

    public Spawnable? confetti;
    public Spawnable? emoji;

    /// <summary>The level-up banner's object; it is hidden again when the label has risen.</summary>
    public Spawnable? levelUp;

    /// <summary>Optional: the banner's opacity, faded out as the label reaches the top.</summary>
    public CanvasGroup? levelUpGroup;

    public ProgressBarUI? progressBar;
    public PowerUpUI? powerUpSlick;
    public PowerUpUI? powerUpGlue;
    public PowerUpUI? powerUpOrganize;

    /// <summary>Fusion bursts: plain, and during a combo. Both or neither.</summary>
    public Spawnable? mergeBasic;
    public Spawnable? mergeCombo;

    private readonly List<PowerUpUI> _powerUpsUI = [];
    private readonly Action _gemsAdded;
    private readonly Action _gemsReduced;
    private readonly Action _highScoreChanged;
    private readonly Action _scoreChanged;
    private readonly Action _activateProgressBar;
    private readonly Action _activateLevelUp;
    private readonly Action _levelUpDone;
    private long _currentGems;
    private long _shownScore;
    private CultureInfo? _scoreCulture;
    private int _previousSwapMessageIndex;
    private Sequence? _sequenceCombo;
    private Sequence? _sequenceLevelUp;

    public InGameUIController()
    {
        _gemsAdded = UserDataGemsAdded;
        _gemsReduced = UserDataGemsReduced;
        _highScoreChanged = UserDataHighScoreChanged;
        _scoreChanged = UserDataScoreChanged;
        _activateProgressBar = () => Need(progressBar, nameof(progressBar)).GameObject.SetActive(true);
        _activateLevelUp = () => Need(rectLevelUpParent, nameof(rectLevelUpParent)).GameObject.SetActive(true);
        // The banner is put away by hand: it never came out of its pool, and returning it there
        // at every level-up would stack it in the pool's bin once per level.
        _levelUpDone = () => Need(rectLevelUpParent, nameof(rectLevelUpParent)).GameObject.SetActive(false);
    }

    /// <summary>The power-up buttons in the order oil, glue, organize.</summary>
    public IReadOnlyList<PowerUpUI> PowerUpUIs => _powerUpsUI;

    /// <summary>The gem count the HUD last showed.</summary>
    public long CurrentGems => _currentGems;

    public int PreviousSwapMessageIndex => _previousSwapMessageIndex;

    public Sequence? SequenceCombo => _sequenceCombo;

    public Sequence? SequenceLevelUp => _sequenceLevelUp;

    /// <summary>Reveals the permanent elements (the board calls it once, after its first level is set up).</summary>
    public void Show()
    {
        ShowButtonRetry();
        ShowHighScore();
        ShowGem();
        ShowScore();
        ShowProgressBar();
        ShowPowerUps();
        ShowCombo();
    }

    public void ShowButtonRetry()
    {
        if (showButtonRetry)
        {
            Need(rectButtonRetry, nameof(rectButtonRetry)).GameObject.SetActive(true);
        }
    }

    /// <summary>Shows the best score, but only once there is one: a best of 0 keeps it hidden until the scene loads again.</summary>
    public void ShowHighScore()
    {
        if (showHighScore && UserData.HighScore >= 1)
        {
            Need(rectHighScore, nameof(rectHighScore)).GameObject.SetActive(true);
            SetHighScore(UserData.HighScore);
        }
    }

    public void ShowGem()
    {
        if (showGem)
        {
            Need(rectGem, nameof(rectGem)).GameObject.SetActive(true);
            _currentGems = UserData.Gems;
            SetGem(_currentGems);
        }
    }

    public void ShowScore()
    {
        if (showScore)
        {
            Need(rectScore, nameof(rectScore)).GameObject.SetActive(true);
            SetScore(UserData.Score);
        }
    }

    public void ShowProgressBar()
    {
        if (showProgressBar)
        {
            var bar = Need(progressBar, nameof(progressBar)).Transform;
            bar.KillTweens();
            bar.ScaleTo(Vector3.One, PowerUpUI.ShowSeconds).From(Vector3.Zero).SetEase(Ease.OutBack, PowerUpUI.ShowOvershoot).OnStart(_activateProgressBar);
        }
    }

    /// <summary>Shows the row and, in it, every button whose power-up is unlocked, lit or greyed by the balance.</summary>
    public void ShowPowerUps()
    {
        if (!showPowerUps)
        {
            return;
        }

        Need(rectPowerUps, nameof(rectPowerUps)).GameObject.SetActive(true);
        for (var i = 0; i < _powerUpsUI.Count; i++)
        {
            if (_powerUpsUI[i].IsUnlocked)
            {
                _powerUpsUI[i].Show();
                _powerUpsUI[i].UpdateState();
            }
        }
    }

    /// <summary>Puts the combo counter in place; it stays clear until the first combo fades it in.</summary>
    public void ShowCombo()
    {
        if (showCombo)
        {
            Need(rectTransformCombo, nameof(rectTransformCombo)).GameObject.SetActive(true);
        }
    }

    public void SetLevel(int level)
    {
        if (!showProgressBar)
        {
            return;
        }

        var bar = Need(progressBar, nameof(progressBar));
        bar.SetCurrentLevel(level);
        bar.SetNextLevel(level + 1);
    }

    public void SetProgress(float value)
    {
        if (showProgressBar)
        {
            Need(progressBar, nameof(progressBar)).SetProgressValue(Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f));
        }
    }

    /// <summary>The combo counter pops up with the chain's length (the board's counter plus one) and fades 2 s later.</summary>
    public void ShowCombo(int combo)
    {
        if (!showCombo)
        {
            return;
        }

        var rect = Need(rectTransformCombo, nameof(rectTransformCombo));
        var group = Need(canvasGroupCombo, nameof(canvasGroupCombo));
        _sequenceCombo?.Kill();
        LocalizedText.Of(Need(textCombo, nameof(textCombo)), "hud_combo").SetValue("n", (combo + 1).ToString(CultureInfo.InvariantCulture));
        _sequenceCombo = Sequence.Create()
            .Insert(0f, rect.ScaleTo(1f, 0.25f).From(new Vector3(2.5f)).SetEase(Ease.OutBack, 1.5f))
            .Insert(0f, Tween.To(group, static g => g.alpha, static (g, a) => g.alpha = a, 1f, 0.1f))
            .Insert(2f, Tween.To(group, static g => g.alpha, static (g, a) => g.alpha = a, 0f, 0.15f));
    }

    /// <summary>A burst at a fused block's world position: the combo burst during a combo, else the plain one.</summary>
    public void ShowMergeFX(Vector3 position)
    {
        if (mergeBasic is null || mergeCombo is null)
        {
            return;
        }

        var template = board!.Combo > 0 ? mergeCombo : mergeBasic;
        if (Spawner.Default?.Spawn(template.poolId) is { } burst)
        {
            burst.Transform.Position = position;
        }
    }

    /// <summary>An encouragement picture near its place, never the same one twice running, and the emoji.</summary>
    public void ShowEncouragement()
    {
        if (!showEncouragement)
        {
            return;
        }

        var n = encouragements.Length;
        if (n == 0)
        {
            throw new InvalidOperationException("The HUD shows encouragements but has no encouragement pictures.");
        }

        var parent = Need(encouragementParent, nameof(encouragementParent));
        var random = Runtime.Random;

        // The upper bound is left out, so the last picture only comes by stepping past a repeat.
        var pick = random.Range(0, n - 1);
        if (pick == _previousSwapMessageIndex)
        {
            pick = (pick + 1) % n;
        }

        _previousSwapMessageIndex = pick;
        var offset = RandomPoints.InsideUnitCircle(random) * (EncouragementSpread * CanvasScale());
        var at = parent.Position + new Vector3(offset.X, offset.Y, 0f);
        var spawner = Spawner.Default ?? throw new InvalidOperationException("The HUD needs the game scene's default spawner.");
        if (spawner.Spawn(encouragements[pick].poolId, at, Quaternion.Identity, parent) is { } picture)
        {
            // A first copy is made under the spawner's root and comes over with that root's scale.
            picture.Transform.LocalScale = Vector3.One;
            picture.GetComponent<CommentaryController>()?.Show();
        }

        if (emoji is not null)
        {
            emoji.GameObject.SetActive(false);
            emoji.GameObject.SetActive(true);
        }
    }

    /// <summary>Restarts the confetti's burst.</summary>
    public void ShowConfetti()
    {
        if (showConfetti)
        {
            var go = Need(confetti, nameof(confetti)).GameObject;
            go.SetActive(false);
            go.SetActive(true);
        }
    }

    /// <summary>The level-up banner shows and its label rises; then the banner hides.</summary>
    public void ShowLevelUp()
    {
        if (!showLevelUp)
        {
            return;
        }

        var parent = Need(rectLevelUpParent, nameof(rectLevelUpParent));
        var label = Need(rectLevelUpLabel, nameof(rectLevelUpLabel));
        var startY = parent.Position.Y;
        var stopY = startY + (LevelUpRise * CanvasScale());
        _sequenceLevelUp?.Kill(complete: true);
        _sequenceLevelUp = Sequence.Create()
            .Insert(0f, label.MoveYTo(stopY, 1f).From(startY).OnStart(_activateLevelUp).OnComplete(_levelUpDone));
        if (levelUpGroup is { } group)
        {
            group.alpha = 1f;
            parent.LocalScale = new Vector3(0.6f);
            _sequenceLevelUp
                .Insert(0f, parent.ScaleTo(1f, 0.3f).SetEase(Ease.OutBack, 2f))
                .Insert(0.7f, Tween.To(group, static g => g.alpha, static (g, a) => g.alpha = a, 0f, 0.3f));
        }
    }

    public void HidePowerUps()
    {
        if (showPowerUps)
        {
            Need(rectPowerUps, nameof(rectPowerUps)).GameObject.SetActive(false);
        }
    }

    /// <summary>Shows one button (the power-up tutorial's hand-over); other types do nothing.</summary>
    public void ShowPowerUp(PowerupType type)
    {
        if (showPowerUps)
        {
            ButtonOf(type)?.Show();
        }
    }

    /// <summary>Starts the countdown of a bought effect on its button; organize has none and only refreshes.</summary>
    public void StartPowerUpTimer(PowerupType type)
    {
        if (!showPowerUps)
        {
            return;
        }

        switch (type)
        {
            case PowerupType.Organize:
                Need(powerUpOrganize, nameof(powerUpOrganize)).UpdateState();
                break;
            case PowerupType.SuperGlue:
                Need(powerUpGlue, nameof(powerUpGlue)).StartTimer(Game.superGlueDuration);
                break;
            case PowerupType.Slick:
                Need(powerUpSlick, nameof(powerUpSlick)).StartTimer(Game.slickDuration);
                break;
        }
    }

    public void PausePowerUpsTimer()
    {
        if (showPowerUps)
        {
            Utils.PauseTimer(_powerUpsUI);
        }
    }

    public void ContinuePowerUpsTimer()
    {
        if (showPowerUps)
        {
            Utils.ContinueTimer(_powerUpsUI);
        }
    }

    /// <summary>Score with the shown language's group separators.</summary>
    public void SetScore(long score)
    {
        _shownScore = score;
        _scoreCulture = Localization.NumberCulture;
        Need(textScore, nameof(textScore)).text = score.ToString("n0", _scoreCulture);
    }

    public void SetHighScore(long highScore) => Need(textHighScore, nameof(textHighScore)).text = highScore.ToString(CultureInfo.InvariantCulture);

    public void SetGem(long gems) => Need(textGem, nameof(textGem)).text = gems.ToString(CultureInfo.InvariantCulture);

    /// <summary>Earned gems fly from the middle of the screen into the gem panel, which counts up as they land.</summary>
    public void AddGem(long amount)
    {
        if (!showGem)
        {
            return;
        }

        var from = Need(rectGemSpawn, nameof(rectGemSpawn)).Position;
        CurrencyEffectController.Instance.SpawnCurrency((int)amount, new Vector2(from.X, from.Y), Need(panelGem, nameof(panelGem)), false, "");
    }

    protected override void Awake()
    {
        base.Awake();
        AddButton(powerUpSlick);
        AddButton(powerUpGlue);
        AddButton(powerUpOrganize);
        rectButtonRetry?.GameObject.SetActive(false);
        rectHighScore?.GameObject.SetActive(false);
        rectGem?.GameObject.SetActive(false);
        rectScore?.GameObject.SetActive(false);
        rectPowerUps?.GameObject.SetActive(false);
        progressBar?.GameObject.SetActive(false);
        confetti?.GameObject.SetActive(false);
        emoji?.GameObject.SetActive(false);
        rectLevelUpParent?.GameObject.SetActive(false);
        rectTransformCombo?.GameObject.SetActive(false);
        UserData.onGemsAdded += _gemsAdded;
        UserData.onGemsReduced += _gemsReduced;
        UserData.onHighScoreChanged += _highScoreChanged;
        UserData.onScoreChanged += _scoreChanged;
    }

    /// <summary>A language chosen in the settings regroups the score's digits at once, not at the next fusion.</summary>
    protected override void Update()
    {
        if (_scoreCulture is not null && _scoreCulture != Localization.NumberCulture)
        {
            SetScore(_shownScore);
        }
    }

    protected override void Start()
    {
        SceneWiring.Require(this, [(board, nameof(board)), (gameController, nameof(gameController))]);
        var spawner = Spawner.Default ?? throw new InvalidOperationException("The HUD needs the game scene's default spawner.");
        for (var i = 0; i < encouragements.Length; i++)
        {
            spawner.AddPool(encouragements[i]);
        }

        AddPool(spawner, confetti);
        AddPool(spawner, emoji);
        AddPool(spawner, levelUp);
        AddPool(spawner, mergeBasic);
        AddPool(spawner, mergeCombo);
    }

    protected override void OnDestroy()
    {
        UserData.onGemsAdded -= _gemsAdded;
        UserData.onGemsReduced -= _gemsReduced;
        UserData.onHighScoreChanged -= _highScoreChanged;
        UserData.onScoreChanged -= _scoreChanged;
        base.OnDestroy();
    }

    private static void AddPool(Spawner spawner, Spawnable? template)
    {
        if (template is not null)
        {
            spawner.AddPool(template);
        }
    }

    /// <summary>The game flow the HUD's retry button asks for the retry question.</summary>
    internal GameController Game => gameController ?? throw SceneWiring.Missing(this, nameof(gameController));

    private static T Need<T>(T? part, string name)
        where T : class =>
        part ?? throw new InvalidOperationException($"The HUD has no {name}; the scene must give it one or switch the element off.");

    private void UserDataScoreChanged() => SetScore(UserData.Score);

    private void UserDataHighScoreChanged() => SetHighScore(UserData.HighScore);

    private void UserDataGemsAdded()
    {
        var gems = UserData.Gems;
        if (_currentGems == gems)
        {
            return;
        }

        var gain = gems - _currentGems;
        _currentGems = gems;
        if (showGem)
        {
            AddGem(gain);
        }

        if (showPowerUps)
        {
            Utils.UpdateState(_powerUpsUI);
        }
    }

    private void UserDataGemsReduced()
    {
        var gems = UserData.Gems;
        if (_currentGems == gems)
        {
            return;
        }

        _currentGems = gems;
        if (showGem)
        {
            SetGem(gems);
        }

        if (showPowerUps)
        {
            Utils.UpdateState(_powerUpsUI);
        }
    }

    private PowerUpUI? ButtonOf(PowerupType type) => type switch
    {
        PowerupType.Slick => Need(powerUpSlick, nameof(powerUpSlick)),
        PowerupType.SuperGlue => Need(powerUpGlue, nameof(powerUpGlue)),
        PowerupType.Organize => Need(powerUpOrganize, nameof(powerUpOrganize)),
        _ => null,
    };

    /// <summary>Window pixels per canvas unit, for the distances written in canvas units.</summary>
    private float CanvasScale() => (Transform as RectTransform)?.FindRootCanvas()?.ScaleFactor ?? 1f;

    private void AddButton(PowerUpUI? button)
    {
        if (button is not null)
        {
            _powerUpsUI.Add(button);
        }
    }
}
