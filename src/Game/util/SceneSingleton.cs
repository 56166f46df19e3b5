using Engine.Core;
using Engine.Platform;

namespace Tesk;

/// <summary>
/// Base of a component that exists once per scene and is reached through <see cref="Instance"/>.
/// The instance registers in Awake and unregisters in OnDestroy; a subclass that needs work done
/// around that (before registering, after unregistering) overrides Awake/OnDestroy and calls the
/// base at the right point. A second instance that registers only logs: the first one stays.
/// <para>
/// Each runtime has its own slot (a service of the runtime), so <see cref="Instance"/> answers the
/// calling thread's current game and games on other threads never see it. Main thread only.
/// </para>
/// </summary>
public abstract class SceneSingleton<T> : Component
    where T : SceneSingleton<T>
{
    /// <summary>The registered instance of the current runtime, or null.</summary>
    public static T? Instance => Runtime.CurrentOrNull is { } runtime ? Live(runtime) : null;

    protected override void Awake() => RegisterInstance();

    protected override void OnDestroy() => UnregisterInstance();

    protected void RegisterInstance()
    {
        var runtime = GameObject.Runtime;
        var current = Live(runtime);
        if (current is not null && current != this)
        {
            Log.Error("Only one scene singleton instance can exist.");
            return;
        }

        runtime.Service<Slot>().instance = (T)this;
    }

    protected void UnregisterInstance()
    {
        if (GameObject.Runtime.TryGetService<Slot>(out var slot) && slot.instance == this)
        {
            slot.instance = null;
        }
    }

    private static T? Live(Runtime runtime) =>
        runtime.TryGetService<Slot>(out var slot) && slot.instance is { IsDestroyed: false } live ? live : null;

    /// <summary>One runtime's registered <typeparamref name="T"/>.</summary>
    private sealed class Slot
    {
        public T? instance;
    }
}
