using Engine.Core;
using Engine.Platform;

namespace Tesk;

/// <summary>
/// Base of a component that exists once per scene and is reached through <see cref="Instance"/>.
/// The instance registers in Awake and unregisters in OnDestroy; a subclass that needs work done
/// around that (before registering, after unregistering) overrides Awake/OnDestroy and calls the
/// base at the right point. A second instance that registers only logs: the first one stays.
/// <para>
/// The static slot is shared by every runtime of the process (tests run one after another), so an
/// instance owned by a runtime other than the calling thread's current one counts as absent.
/// Main thread only.
/// </para>
/// </summary>
public abstract class SceneSingleton<T> : Component
    where T : SceneSingleton<T>
{
    private static T? s_instance;

    /// <summary>The registered instance of the current runtime, or null.</summary>
    public static T? Instance => IsLive(s_instance) ? s_instance : null;

    protected override void Awake() => RegisterInstance();

    protected override void OnDestroy() => UnregisterInstance();

    protected void RegisterInstance()
    {
        var current = Instance;
        if (current is not null && current != this)
        {
            Log.Error("Only one scene singleton instance can exist.");
            return;
        }

        s_instance = (T)this;
    }

    protected void UnregisterInstance()
    {
        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    private static bool IsLive(T? candidate) =>
        candidate is not null && !candidate.IsDestroyed && candidate.GameObject.Runtime == Runtime.CurrentOrNull;
}
