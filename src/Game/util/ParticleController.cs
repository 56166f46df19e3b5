using Engine.Core;
using Engine.Routines;
using Engine.Timing;

namespace Tesk;

/// <summary>
/// Sends a spawned effect back to its spawner once <see cref="duration"/> seconds of scaled game
/// time have passed since it was activated, and can make it follow another object meanwhile. Each
/// activation (each spawn) restarts the timer and starts without a custom spawner or follow target.
/// Main thread only.
/// </summary>
public sealed class ParticleController : Component
{
    public Spawner? customSpawner;
    public Transform? followTransform;
    public float duration;

    private Routine? _followRoutine;

    public void SetCustomSpawner(Spawner? spawner) => customSpawner = spawner;

    /// <summary>Follows <paramref name="target"/>'s world position at the end of every frame while it is active.</summary>
    public void SetFollowTransform(Transform? target)
    {
        StopRoutine(_followRoutine);
        followTransform = target;
        _followRoutine = target is null ? null : StartRoutine(Follow(target));
    }

    protected override void OnEnable() => StartRoutine(ReturnAfterDuration());

    protected override void OnDisable()
    {
        customSpawner = null;
        followTransform = null;
        _followRoutine = null;
    }

    private static bool IsFollowable(Transform target) => !target.GameObject.IsDestroyed && target.GameObject.ActiveInHierarchy;

    private IEnumerator<object?> ReturnAfterDuration()
    {
        if (duration <= 0f)
        {
            // Activation happens inside Spawn; returning before Spawn has finished would hand the
            // caller an object that is already back in the bin.
            yield return WaitForEndOfFrame.Instance;
        }

        var t = 0f;
        while (t < duration)
        {
            t += Time.DeltaTime;
            yield return null;
        }

        Return();
    }

    private IEnumerator<object?> Follow(Transform target)
    {
        while (IsFollowable(target))
        {
            yield return WaitForEndOfFrame.Instance;
            if (!IsFollowable(target))
            {
                break;
            }

            Transform.Position = target.Position;
        }

        if (followTransform == target)
        {
            followTransform = null;
        }
    }

    private void Return()
    {
        var spawner = customSpawner ?? Spawner.Default;
        var spawnable = GetComponent<Spawnable>();
        if (spawner is not null && spawnable is not null && spawner.HasPool(spawnable.poolId))
        {
            spawner.Unspawn(spawnable);
            return;
        }

        // The spawner is gone (the scene is ending) or never made this object: end the effect for good.
        GameObject.Destroy(GameObject);
    }
}
