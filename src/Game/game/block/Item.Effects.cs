using System.Numerics;
using Engine.Core;
using Engine.Routines;
using Engine.Tweening;

namespace Cairnix;

public sealed partial class Item
{
    public const string EmissionKeyword = "_EMISSION";
    public const string EmissionColorProperty = "_EmissionColor";

    /// <summary>Seconds into the explosion when the block stops under physics and the blast sounds.</summary>
    public const float ExplodeBlastTime = 0.25f;

    /// <summary>Seconds into the explosion when the block starts to swell and tremble.</summary>
    public const float ExplodeSwellTime = 0.3125f;

    public const float ExplodeSwellDuration = 0.9f;

    private const float SlickShowDuration = 0.25f;
    private const float SlickHideTime = 0.5f;
    private const float SlickHideDuration = 0.15f;
    private const float SlickOvershoot = 2f;

    private Routine? _glueRoutine;

    /// <summary>The running oil-ring sequence, if any.</summary>
    public Sequence? SequenceSlick => _sequenceSlick;

    public void PlayParticleSparkle()
    {
        if (particleSparkle is null)
        {
            return;
        }

        particleSparkle.GameObject.SetActive(true);
        particleSparkle.Play();
    }

    /// <summary>Lights the block's own material copy; the board passes its blink colours and black for off.</summary>
    public void SetEmission(Vector3 value)
    {
        if (_materialUsed is null || _meshRenderer is null)
        {
            return;
        }

        _materialUsed.EnableKeyword(EmissionKeyword);
        _materialUsed.SetColor(EmissionColorProperty, new Color(value.X, value.Y, value.Z, 0f));
        _meshRenderer.Material = _materialUsed;
    }

    public void ShowGlue()
    {
        _isShowingGlue = true;
        RestartGlueRoutine(GlueShow());
    }

    public void HideGlue()
    {
        if (_isShowingGlue)
        {
            RestartGlueRoutine(GlueHide());
        }

        _isShowingGlue = false;
    }

    /// <summary>The automatic glue test: while glue is on, an upper neighbour offset far enough sideways shows the coat.</summary>
    public void UpdateGlue()
    {
        if (_isShowingGlue || !(Board.SuperGlueDuration > 0f))
        {
            return;
        }

        if (UpperItem is { } upper && !upper._shouldRemove
            && MathF.Abs(upper.Transform.Position.X - Transform.Position.X) > _itemSize.X * Tuning.glueDistanceThreshold)
        {
            _isShowingGlue = true;
            RestartGlueRoutine(GlueShow());
        }
    }

    public void ShowSlick()
    {
        if (slickEffect is null)
        {
            return;
        }

        // The old ring's pending steps run first (its hide tween among them), and only then are
        // the ring's tweens stopped: otherwise that hide would switch the new ring off mid-show.
        _sequenceSlick?.Complete(playPendingSteps: true);
        slickEffect.KillTweens();

        var ring = slickEffect;
        _sequenceSlick = Sequence.Create()
            .InsertCallback(0f, () => ring.ScaleTo(Vector3.One, SlickShowDuration)
                .SetEase(Ease.OutBack, SlickOvershoot)
                .OnStart(() => ring.GameObject.SetActive(true)))
            .InsertCallback(SlickHideTime, () => ring.ScaleTo(Vector3.Zero, SlickHideDuration)
                .OnComplete(() => ring.GameObject.SetActive(false)));
    }

    /// <summary>Plays the explosion; <paramref name="onComplete"/> runs at its end. The caller destroys the block.</summary>
    public Sequence AnimateExplode(Action? onComplete)
    {
        var body = _rigidBody;
        return Sequence.Create()
            .InsertCallback(ExplodeBlastTime, () =>
            {
                if (body is not null)
                {
                    body.IsKinematic = true;
                }

                Sounds.PlayExplode();
            })
            .Insert(ExplodeSwellTime, Transform.ScaleTo(1.25f, ExplodeSwellDuration).SetEase(Ease.Linear))
            .Insert(ExplodeSwellTime, Transform.ShakePosition(ExplodeSwellDuration, 0.1f, 25, 90f, snapping: false, fadeOut: false).SetEase(Ease.InQuint))
            .OnComplete(onComplete);
    }

    private void RestartGlueRoutine(IEnumerator<object?> body)
    {
        // One coat animation at a time: the latest request wins.
        StopRoutine(_glueRoutine);
        _glueRoutine = StartRoutine(body);
    }

    private bool BoardPlaying => Board.PlayGoesOn;

    private float GlueHalfDuration => Tuning.glueAnimationDuration * 0.5f;

    private IEnumerator<object?> GlueShow()
    {
        var glue = glueMeshRenderer;
        if (glue is null)
        {
            yield break;
        }

        glue.GameObject.SetActive(true);
        glue.SetBlendShapeWeight(0, 0f);
        glue.SetBlendShapeWeight(1, 0f);
        var half = GlueHalfDuration;
        for (var shape = 0; shape < 2; shape++)
        {
            var time = 0f;
            while (BoardPlaying && time < half)
            {
                time += Runtime.Clock.DeltaTime;
                glue.SetBlendShapeWeight(shape, Fraction(time, half) * 100f);
                yield return null;
            }
        }
    }

    private IEnumerator<object?> GlueHide()
    {
        var glue = glueMeshRenderer;
        if (glue is null)
        {
            yield break;
        }

        var from1 = glue.GetBlendShapeWeight(1);
        var from0 = glue.GetBlendShapeWeight(0);
        var half = GlueHalfDuration;
        for (var step = 0; step < 2; step++)
        {
            var shape = step == 0 ? 1 : 0;
            var from = step == 0 ? from1 : from0;
            var time = 0f;
            while (BoardPlaying && time < half)
            {
                time += Runtime.Clock.DeltaTime;
                glue.SetBlendShapeWeight(shape, from * (1f - Fraction(time, half)));
                yield return null;
            }
        }

        glue.GameObject.SetActive(false);
    }

    private static float Fraction(float time, float duration) => duration > 0f ? Math.Clamp(time / duration, 0f, 1f) : 1f;
}
