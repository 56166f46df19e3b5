using System.Numerics;
using Cairnix.UI;
using Engine.Core;
using Engine.Rendering;
using Engine.Routines;
using Engine.Tweening;
using Engine.UI;

namespace Cairnix;

/// <summary>
/// The first lesson: an instruction pops in and a hand slides from a block of the column to the
/// right and fades, then to the left and fades, every 3 s, until the player swipes. The board is
/// paused only for the 0.1 s set-up; the player swipes on the running board. The hand's path is
/// fixed where the block was seen when the lesson began.
/// <para>
/// Lifecycle: lives with the game scene, on a screen-space canvas whose world units are window
/// pixels; <see cref="slideDistance"/> is in canvas units and follows the canvas's scale. The hand
/// loop allocates nothing per frame. Main thread only.
/// </para>
/// </summary>
public sealed class TutorialSwipe : Tutorial
{
    private static readonly WaitForSeconds SetUpWait = new(0.1f);

    /// <summary>Which block the hand starts from, counted from the top of the column.</summary>
    public int itemFromTheTop = 3;

    /// <summary>How far the hand slides each way, in canvas units.</summary>
    public float slideDistance = 500f;

    public Image? iconHand;

    /// <summary>The hand's rectangle, its pivot at the fingertip.</summary>
    public RectTransform? rectHand;

    public Label? textInstruction;

    /// <summary>What pops in with the instruction (its panel); the label itself when unset.</summary>
    public RectTransform? rectInstruction;

    /// <summary>The board whose column the hand points at.</summary>
    public LevelController? board;

    private readonly Action _showIcon;
    private Sequence? _sequenceHand;
    private bool _isShowing;

    public TutorialSwipe() => _showIcon = () => SetIconAlpha(1f);

    public bool IsShowing => _isShowing;

    /// <summary>Starts the hand's loop from the screen point of <paramref name="block"/>; nothing while it shows.</summary>
    public void ShowSwipingHand(Vector3 block)
    {
        if (_isShowing)
        {
            return;
        }

        _isShowing = true;
        var hand = Hand;
        var camera = Camera.Main ?? throw new InvalidOperationException("The swipe tutorial needs the main camera.");
        var p = camera.WorldToScreenPoint(block);
        var s = new Vector3(p.X, p.Y, 0f);
        var reach = slideDistance * (hand.FindRootCanvas()?.ScaleFactor ?? 1f);
        var right = s + new Vector3(reach, 0f, 0f);
        var left = s - new Vector3(reach, 0f, 0f);
        var go = hand.GameObject;

        _sequenceHand?.Kill(complete: true);
        _sequenceHand = Sequence.Create()
            .SetLoops(-1)
            .InsertCallback(0f, _showIcon)
            .Insert(0f, hand.MoveTo(right, 0.5f).From(s).SetEase(Ease.InSine).OnStart(() => go.SetActive(true)))
            .Insert(0.5f, FadeIcon(0f, 0.25f))
            .InsertCallback(1.5f, _showIcon)
            .Insert(1.5f, hand.MoveTo(left, 0.5f).From(s).SetEase(Ease.InSine))
            .Insert(1.5f, hand.ScaleTo(Vector3.One, 0.25f).SetEase(Ease.OutBack, UiAnimation.PopOvershoot))
            .Insert(2f, FadeIcon(0f, 0.25f));
        _sequenceHand.AppendInterval(3f - _sequenceHand.Duration);
    }

    /// <summary>Shrinks the hand and the instruction away; nothing while they do not show.</summary>
    public void HideSwipingHand()
    {
        if (!_isShowing)
        {
            return;
        }

        _isShowing = false;
        _sequenceHand?.Kill(complete: true);
        _sequenceHand = null;
        UiAnimation.PopOut(Hand);
        if (Instruction is { } instruction)
        {
            UiAnimation.PopOut(instruction);
        }
    }

    protected override void OnBegin()
    {
        BoardPause.Current.Hold(this);
        StartRoutine(SetUp());
    }

    protected override void OnEnd() => HideSwipingHand();

    protected override void Awake()
    {
        base.Awake();
        Hand.GameObject.SetActive(false);
        Instruction?.GameObject.SetActive(false);
    }

    protected override void Start() => SceneWiring.Require(this, [(board, nameof(board))]);

    protected override void OnDestroy() => _sequenceHand?.Kill();

    private RectTransform Hand => rectHand ?? iconHand?.RectTransform ?? throw new InvalidOperationException("The swipe tutorial has no hand.");

    private Transform? Instruction => rectInstruction ?? textInstruction?.Transform;

    private IEnumerator<object?> SetUp()
    {
        yield return SetUpWait;
        if (Instruction is { } instruction)
        {
            UiAnimation.PopIn(instruction);
        }

        var board = this.board ?? throw SceneWiring.Missing(this, nameof(this.board));
        if (board.Items.Count > 0)
        {
            ShowSwipingHand(board.ItemAtIndexFromTheTop(itemFromTheTop).Transform.Position);
        }

        BoardPause.Current.Release(this);
    }

    private Tween FadeIcon(float alpha, float duration)
    {
        var icon = iconHand ?? throw new InvalidOperationException("The swipe tutorial has no hand picture.");
        return Tween.Fade(icon, static i => i.color, static (i, c) => i.color = c, alpha, duration);
    }

    private void SetIconAlpha(float alpha)
    {
        if (iconHand is not null)
        {
            iconHand.color = iconHand.color.WithAlpha(alpha);
        }
    }
}
