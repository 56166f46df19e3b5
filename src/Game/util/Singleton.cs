using Engine.Core;
using Engine.Platform;

namespace Tesk;

/// <summary>
/// Base of an app-wide component that exists once and survives scene loads. <see cref="Instance"/>
/// finds or makes it, in this order: a copy of the resource "Singletons/" + the type's name (a
/// <see cref="Prefab"/> or a template <see cref="GameObject"/>), the first active one in the loaded
/// scenes, and last a new object named after the type. An instance registers in Awake; a second one
/// destroys its own object. The registered instance's root object is moved to the persistent scene,
/// so the whole hierarchy it sits in survives (keep app-wide singletons on root objects).
/// <para>
/// Each runtime has its own slot (a service of the runtime), so <see cref="Instance"/> answers the
/// calling thread's current game and games on other threads never see it. Main thread only.
/// </para>
/// </summary>
public abstract class Singleton<T> : Component
    where T : Singleton<T>, new()
{
    /// <summary>The instance of the current runtime, made on first use.</summary>
    public static T Instance => Live(Runtime.Current) ?? Create(Runtime.Current);

    /// <summary>Whether an instance exists in the current runtime (never creates one).</summary>
    public static bool HasInstance => Runtime.CurrentOrNull is { } runtime && Live(runtime) is not null;

    /// <summary>The resource path of the template tried first.</summary>
    public static string ResourcePath => "Singletons/" + typeof(T).Name;

    protected override void Awake() => RegisterInstance();

    protected override void OnDestroy()
    {
        if (GameObject.Runtime.TryGetService<Slot>(out var slot) && slot.instance == this)
        {
            slot.instance = null;
        }
    }

    /// <summary>Registers this instance, or destroys its object when another one is registered.</summary>
    protected void RegisterInstance()
    {
        var registered = Live(GameObject.Runtime);
        if (registered is not null && registered != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }

        Adopt((T)this);
    }

    private static T Create(Runtime runtime)
    {
        SlotOf(runtime).instance = null;

        var fromResource = InstantiateResource(runtime);
        if (fromResource is not null)
        {
            return fromResource;
        }

        var found = runtime.Scenes.FindObjectOfType<T>();
        if (found is not null)
        {
            Adopt(found);
            return found;
        }

        var created = new GameObject(runtime, typeof(T).Name).AddComponent<T>();

        // Awake registered it already; this covers a subclass whose Awake skips the base.
        Adopt(created);
        return created;
    }

    private static T? InstantiateResource(Runtime runtime)
    {
        GameObject? copy = null;
        if (runtime.Resources.Load<Prefab>(ResourcePath) is { } prefab)
        {
            copy = GameObject.Instantiate(prefab);
        }
        else if (runtime.Resources.Load<GameObject>(ResourcePath) is { } template)
        {
            copy = GameObject.Instantiate(template);
        }

        if (copy is null)
        {
            return null;
        }

        // Templates kept in a scene are inactive so they never run themselves; the copy is live.
        copy.SetActive(true);

        var component = copy.GetComponentInChildren<T>(includeInactive: true);
        if (component is null)
        {
            Log.Error($"The resource \"{ResourcePath}\" has no {typeof(T).Name}; it is ignored.");
            GameObject.Destroy(copy);
            return null;
        }

        // Awake registered it unless it sits on an inactive child or its Awake skips the base.
        Adopt(component);
        return component;
    }

    private static void Adopt(T instance)
    {
        SlotOf(instance.GameObject.Runtime).instance = instance;
        var root = instance.Transform;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        root.GameObject.DontDestroyOnLoad();
    }

    private static T? Live(Runtime runtime) => SlotOf(runtime).instance is { IsDestroyed: false } live ? live : null;

    private static Slot SlotOf(Runtime runtime) => runtime.Service<Slot>();

    /// <summary>One runtime's instance of <typeparamref name="T"/>.</summary>
    private sealed class Slot
    {
        public T? instance;
    }
}
