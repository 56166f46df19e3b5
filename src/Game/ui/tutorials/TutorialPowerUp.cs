using System.Numerics;
using Cairnix.UI;
using Engine.Tweening;
using Engine.UI;

namespace Cairnix;

/// <summary>
/// A power-up's first use: it unlocks the power-up, dims the screen over the board and the HUD
/// (whose power-up row goes away meanwhile and whose countdowns wait), and presents the lesson's
/// own button with a title, the power-up's picture and an instruction; the button pulses every
/// 2 s. Pressing it (its price is 0: free) closes the lesson, stores it as done, gives the row back
/// to the HUD with this power-up now in it, starts the HUD button's countdown and applies the
/// power-up to the board. A lesson asked for while the reward popup shows is dropped for that call;
/// otherwise it appears in the frame after it was asked for.
/// <para>
/// Lifecycle: lives with the game scene; the board is held paused while the lesson shows
/// (<see cref="BoardPause"/>). Enter or Space press the lesson's button once it is on screen.
/// Main thread only.
/// </para>
/// </summary>
public sealed class TutorialPowerUp : Tutorial
{
    public const float PulseEvery = 2f;

    public float overlayOpacity = UiAnimation.DefaultOverlayOpacity;
    public Image? imageOverlay;

    /// <summary>The power-up's picture.</summary>
    public Image? imagePowerUpType;

    public Label? textInstruction;
    public Label? labelTitle;

    /// <summary>The lesson's own button (not one of the HUD's); its data says which power-up it teaches.</summary>
    public PowerUpUI? powerUp;

    /// <summary>The board the power-up is applied to.</summary>
    public LevelController? board;

    /// <summary>The HUD whose power-up row the lesson takes over meanwhile.</summary>
    public InGameUIController? hud;

    /// <summary>The reward popup, when the scene has one: a lesson is not started over it. Optional.</summary>
    public HighestBlockUI? reward;

    private readonly Action<PowerUpData> _activatePowerUp;
    private bool _isShowing;
    private bool _subscribed;
    private Sequence? _sequenceShow;
    private Sequence? _sequencePulsatingPowerUp;

    public TutorialPowerUp() => _activatePowerUp = ActivatePowerUp;

    public bool IsShowing => _isShowing;

    /// <summary>Dims the screen and presents the button; nothing while it shows.</summary>
    public void Show()
    {
        if (_isShowing)
        {
            return;
        }

        _isShowing = true;
        BoardPause.Current.Hold(this);
        _sequenceShow?.Kill(complete: true);
        var button = Button;
        var sequence = UiAnimation.Opening(imageOverlay, overlayOpacity)
            .PopInAt(0.25f, labelTitle?.Transform)
            .PopInAt(0.375f, imagePowerUpType?.Transform)
            .PopInAt(0.5f, textInstruction?.Transform);
        sequence.InsertCallback(0.75f, () =>
        {
            button.GameObject.SetActive(true);
            button.Show();
        });
        sequence.InsertCallback(1.25f, PulsatingPowerUp);
        _sequenceShow = sequence;
    }

    /// <summary>Takes the lesson off the screen at once and lets the board play; nothing while it does not show.</summary>
    public void Hide()
    {
        if (!_isShowing)
        {
            return;
        }

        _isShowing = false;
        _sequenceShow?.Kill(complete: true);
        _sequencePulsatingPowerUp?.Kill(complete: true);
        _sequenceShow = null;
        _sequencePulsatingPowerUp = null;
        imageOverlay?.GameObject.SetActive(false);
        Button.GameObject.SetActive(false);
        textInstruction?.GameObject.SetActive(false);
        labelTitle?.GameObject.SetActive(false);
        imagePowerUpType?.GameObject.SetActive(false);
        BoardPause.Current.Release(this);
    }

    /// <summary>Punches the button's scale once every 2 s, until the lesson closes.</summary>
    public void PulsatingPowerUp()
    {
        _sequencePulsatingPowerUp?.Kill(complete: true);
        _sequencePulsatingPowerUp = Sequence.Create()
            .SetLoops(-1)
            .Insert(0f, Button.Transform.PunchScale(new Vector3(0.15f), 0.25f, vibrato: 10, elasticity: 1f))
            .AppendInterval(PulseEvery);
    }

    /// <summary>The lesson's button was pressed: the free first use, and the power-up handed over to the HUD.</summary>
    public void ActivatePowerUp(PowerUpData data)
    {
        Hide();
        AppController.TrackPowerup(data.type, isTutorial: true);
        End();
        var hud = Hud;
        hud.ShowPowerUps();
        hud.ShowPowerUp(data.type);
        hud.ContinuePowerUpsTimer();
        hud.StartPowerUpTimer(data.type);
        Board.SetPowerup(new Powerup(data.type));
    }

    protected override void OnBegin()
    {
        if (reward is { IsShowing: true })
        {
            return;
        }

        StartRoutine(Present());
    }

    protected override void OnEnd()
    {
    }

    protected override void Awake()
    {
        base.Awake();
        imageOverlay?.GameObject.SetActive(false);
        Button.GameObject.SetActive(false);
        labelTitle?.GameObject.SetActive(false);
        textInstruction?.GameObject.SetActive(false);
        imagePowerUpType?.GameObject.SetActive(false);
        Button.OnClicked += _activatePowerUp;
        _subscribed = true;
    }

    protected override void Start() => SceneWiring.Require(this, [(board, nameof(board)), (hud, nameof(hud))]);

    protected override void Update()
    {
        if (_isShowing && DialogKeys.ConfirmPressed)
        {
            Button.Press();
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribed && powerUp is not null)
        {
            powerUp.OnClicked -= _activatePowerUp;
        }

        _sequenceShow?.Kill();
        _sequencePulsatingPowerUp?.Kill();
    }

    // A level's start is also when the HUD first shows its row (after the start's listeners), so
    // the lesson takes the row one frame later.
    private IEnumerator<object?> Present()
    {
        yield return null;
        UserData.UnlockPowerUp(Button.data.type);
        var hud = Hud;
        hud.PausePowerUpsTimer();
        hud.HidePowerUps();
        Show();
    }

    private InGameUIController Hud => hud ?? throw SceneWiring.Missing(this, nameof(hud));

    private LevelController Board => board ?? throw SceneWiring.Missing(this, nameof(board));

    private PowerUpUI Button => powerUp ?? throw new InvalidOperationException($"The power-up lesson \"{Name}\" has no button.");
}
