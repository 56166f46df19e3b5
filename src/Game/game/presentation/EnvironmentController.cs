using Engine.Rendering;
using Engine.Tweening;
using Tesk;

namespace Cairnix;

/// <summary>
/// Shows and hides the oil puddles of the oil power-up by spreading blend shape 0 of each puddle
/// (a melt in, a faster melt out). One per game scene; main thread only.
/// </summary>
public sealed class EnvironmentController : SceneSingleton<EnvironmentController>
{
    public bool isShowingOil;

    /// <summary>Seconds of the melt in; the melt out takes half.</summary>
    public float oilMeltAnimationDuration = 0.25f;

    /// <summary>Scene data: the puddles.</summary>
    public BlendShapeRenderer[] meshOils = [];

    private readonly Action<float> _spread;
    private readonly Action _hideDone;

    public EnvironmentController()
    {
        _spread = SetSpread;
        _hideDone = () => SetActive(false);
    }

    public void ShowOil()
    {
        if (isShowingOil)
        {
            return;
        }

        isShowingOil = true;
        SetActive(true);
        Tween.Value(0f, 100f, oilMeltAnimationDuration, _spread).SetEase(Ease.OutSine).SetTarget(this);
    }

    public void HideOil()
    {
        if (!isShowingOil)
        {
            return;
        }

        // A show still spreading is left to run; the hide always starts from full.
        isShowingOil = false;
        Tween.Value(100f, 0f, oilMeltAnimationDuration * 0.5f, _spread).SetEase(Ease.OutSine).OnComplete(_hideDone).SetTarget(this);
    }

    protected override void Start() => SetActive(false);

    private void SetActive(bool active)
    {
        for (var i = 0; i < meshOils.Length; i++)
        {
            meshOils[i]?.GameObject.SetActive(active);
        }
    }

    private void SetSpread(float value)
    {
        for (var i = 0; i < meshOils.Length; i++)
        {
            if (meshOils[i] is { BlendShapeCount: > 0 } oil)
            {
                oil.SetBlendShapeWeight(0, value);
            }
        }
    }
}
