using Engine.Core;
using Engine.Rendering.Particles;
using Engine.Timing;

namespace Tesk;

/// <summary>
/// Runs the particle system on its object (and the systems below it) on real time, so the effect
/// keeps playing while the game's time scale is 0. Starts each time the object is activated and
/// stops with its deactivation. Main thread only.
/// </summary>
public sealed class UnscaledTimeParticleSystem : Component
{
    public ParticleSystem? particles;

    protected override void OnEnable() => StartRoutine(AdvanceOnRealTime());

    private IEnumerator<object?> AdvanceOnRealTime()
    {
        particles ??= GetComponent<ParticleSystem>();
        if (particles is null)
        {
            yield break;
        }

        while (true)
        {
            // Simulating leaves the systems paused, so their own scaled-time step does not add to it.
            particles.Simulate(Time.UnscaledDeltaTime, withChildren: true, restart: false);
            yield return null;
        }
    }
}
