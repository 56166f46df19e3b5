using Engine.Rendering;
using Engine.Tweening;
using Tesk;

namespace Cairnix;

/// <summary>
/// Shows and hides the oil puddles of the oil power-up by spreading blend shape 0 of each puddle
/// (a melt in, a faster melt out). Each show or hide takes over from the one before, from the spread
/// it had reached, so the last request always decides. One per game scene; main thread only.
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
    private float _weight;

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

        // The latest request wins: a hide still melting away stops where it is and spreads again.
        isShowingOil = true;
        Tween.Kill(this);
        SetActive(true);
        Tween.Value(_weight, 100f, oilMeltAnimationDuration, _spread).SetEase(Ease.OutSine).SetTarget(this);
    }

    public void HideOil()
    {
        if (!isShowingOil)
        {
            return;
        }

        // The latest request wins: a show still spreading stops where it is and melts away from there.
        isShowingOil = false;
        Tween.Kill(this);
        Tween.Value(_weight, 0f, oilMeltAnimationDuration * 0.5f, _spread).SetEase(Ease.OutSine).OnComplete(_hideDone).SetTarget(this);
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
        _weight = value;
        for (var i = 0; i < meshOils.Length; i++)
        {
            if (meshOils[i] is { BlendShapeCount: > 0 } oil)
            {
                oil.SetBlendShapeWeight(0, value);
            }
        }
    }
}
