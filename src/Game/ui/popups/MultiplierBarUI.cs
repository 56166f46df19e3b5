using Engine.Core;
using Engine.Tweening;
using Engine.UI;

namespace Cairnix;

/// <summary>
/// The needle bar of the reward popup: a needle sweeps from <see cref="leftMultiplier"/> to
/// <see cref="rightMultiplier"/> and back, once per <see cref="needleLoopDuration"/>, over a row of
/// cells, and the multiplier of the cell under it is read one frame after each move (what the
/// player saw last) and announced through <see cref="onMultiplierChanged"/> when it changes.
/// <para>
/// Layout contract: the needle, the two ends and the cells are children of one rectangle (the
/// bar's track), and every position is compared in that track's units, so the bar reads the same
/// while it pops in (scaled to nothing) and in any window size. A needle between cells reads 1.
/// </para>
/// Lifecycle: created inactive or active with the popup; the loop runs from
/// <see cref="StartLoop"/> to <see cref="StopLoop"/> and allocates nothing per frame.
/// <see cref="Multiplier"/> and the last announced value survive between openings.
/// Main thread only.
/// </summary>
public sealed class MultiplierBarUI : Component
{
    /// <summary>Seconds of one whole sweep out and back.</summary>
    public float needleLoopDuration = 2f;

    /// <summary>The cells, in the order they are tested: at a shared edge the earlier one wins.</summary>
    public MultiplierElement[] elements = [];

    public RectTransform? leftMultiplier;
    public RectTransform? rightMultiplier;
    public RectTransform? rectNeedle;

    private readonly Action _scheduleCheck;
    private bool _isAnimate;
    private bool _checkPending;
    private int _multiplier = 1;
    private int _previousMultiplier = 1;
    private Sequence? _sequenceNeedle;

    public MultiplierBarUI() => _scheduleCheck = () => _checkPending = true;

    /// <summary>Told each new multiplier under the needle.</summary>
    public event Action<int>? onMultiplierChanged;

    /// <summary>The multiplier under the needle at the last check.</summary>
    public int Multiplier => _multiplier;

    public bool IsAnimating => _isAnimate;

    /// <summary>Starts the needle at the left end; it shows as its first sweep starts. Nothing while it already runs.</summary>
    public void StartLoop()
    {
        if (_isAnimate)
        {
            return;
        }

        _isAnimate = true;
        var needle = Needle;
        needle.GameObject.SetActive(false);
        var left = LeftX;
        var right = RightX;
        SetNeedleX(left);

        _sequenceNeedle?.Kill(complete: true);
        needle.KillTweens(complete: true);
        var half = needleLoopDuration * 0.5f;
        var go = needle.GameObject;
        _sequenceNeedle = Sequence.Create()
            .SetLoops(-1)
            .OnUpdate(_scheduleCheck)
            .Insert(0f, needle.LocalMoveXTo(right, half).SetEase(Ease.InOutSine).OnStart(() => go.SetActive(true)))
            .Insert(half, needle.LocalMoveXTo(left, half).SetEase(Ease.InOutSine));
    }

    /// <summary>
    /// Freezes the needle where it is and reads the cell under it at once, so the caption and the
    /// prize agree with the picture the player stopped. Nothing while it does not run.
    /// </summary>
    public void StopLoop()
    {
        if (!_isAnimate)
        {
            return;
        }

        _isAnimate = false;
        Needle.KillTweens();
        _sequenceNeedle?.Kill();
        _sequenceNeedle = null;
        _checkPending = false;
        CheckNeedle();
    }

    /// <summary>Puts the needle back at the left end, hidden.</summary>
    public void HideNeedle()
    {
        var needle = Needle;
        SetNeedleX(LeftX);
        needle.GameObject.SetActive(false);
    }

    /// <summary>The value of the first cell under the needle, or 1 between cells.</summary>
    public int GetNeedleValue()
    {
        for (var i = 0; i < elements.Length; i++)
        {
            if (IsNeedlePointingRect(elements[i].rect))
            {
                return elements[i].value;
            }
        }

        return 1;
    }

    /// <summary>Whether the needle's x lies within the cell's width (both edges included).</summary>
    public bool IsNeedlePointingRect(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var x = Needle.LocalPosition.X;
        var (left, right) = Span(rect);
        return x >= left && x <= right;
    }

    protected override void Awake()
    {
        var needle = Needle;
        var track = needle.Parent;
        if (LeftEnd.Parent != track || RightEnd.Parent != track)
        {
            throw new InvalidOperationException($"The multiplier bar \"{Name}\" needs its needle and both ends on one track.");
        }

        for (var i = 0; i < elements.Length; i++)
        {
            if (elements[i].rect is null || elements[i].rect.Parent != track)
            {
                throw new InvalidOperationException($"Cell {i} of the multiplier bar \"{Name}\" is missing or not on the needle's track.");
            }
        }

        SetNeedleX(LeftX);
        needle.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (_checkPending)
        {
            _checkPending = false;
            CheckNeedle();
        }
    }

    protected override void OnDestroy()
    {
        _sequenceNeedle?.Kill();
        _sequenceNeedle = null;
    }

    // Left and right edge of a cell in the track's units, its scale included.
    private static (float Left, float Right) Span(RectTransform rect)
    {
        var r = rect.Rect;
        var scale = rect.LocalScale.X;
        var x = rect.LocalPosition.X;
        var a = x + (r.X * scale);
        var b = x + (r.XMax * scale);
        return a <= b ? (a, b) : (b, a);
    }

    private RectTransform Needle => rectNeedle ?? throw new InvalidOperationException($"The multiplier bar \"{Name}\" has no needle.");

    private RectTransform LeftEnd => leftMultiplier ?? throw new InvalidOperationException($"The multiplier bar \"{Name}\" has no left end.");

    private RectTransform RightEnd => rightMultiplier ?? throw new InvalidOperationException($"The multiplier bar \"{Name}\" has no right end.");

    private float LeftX => LeftEnd.LocalPosition.X;

    private float RightX => RightEnd.LocalPosition.X;

    private void SetNeedleX(float x)
    {
        var needle = Needle;
        needle.LocalPosition = needle.LocalPosition with { X = x };
    }

    private void CheckNeedle()
    {
        var value = GetNeedleValue();
        _multiplier = value;
        if (value != _previousMultiplier)
        {
            _previousMultiplier = value;
            onMultiplierChanged?.Invoke(value);
        }
    }
}
