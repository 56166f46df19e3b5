namespace Engine.Tweening;

/// <summary>The tweens of one runtime (placeholder until the tweening layer lands).</summary>
public sealed class TweenManager
{
    internal void Update(float scaledDeltaTime, float unscaledDeltaTime)
    {
        _ = scaledDeltaTime;
        _ = unscaledDeltaTime;
    }
}
