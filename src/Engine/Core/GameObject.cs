using Engine.Scenes;

namespace Engine.Core;

/// <summary>
/// A named node of a scene: a <see cref="Transform"/>, a tag, an active flag and components.
/// A new object joins the runtime's current build scene (the scene being built, else the active
/// scene) as a root. <see cref="Destroy(GameObject)"/> only marks; the object, its children and their
/// components are torn down at the end of the frame (OnDisable, then OnDestroy, children first).
/// Main thread only; one <see cref="Runtime"/> owns every object it creates.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    public GameObject(string name = "GameObject", Transform? transform = null)
        : this(Runtime.Current, name, transform)
    {
    }

    public GameObject(Runtime runtime, string name, Transform? transform = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Runtime = runtime;
        Name = name;
        Transform = transform ?? new Transform();
        Transform.GameObject = this;
        Scene = runtime.Scenes.BuildTarget;
        Scene.AddRoot(this);
    }

    public Runtime Runtime { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public int Layer { get; set; }

    public Transform Transform { get; }

    public Scene Scene { get; private set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeSelf && !MarkedForDestroy && (Transform.Parent?.GameObject.ActiveInHierarchy ?? true);

    /// <summary>True once the object has been torn down at the end of a frame.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True from the call to Destroy until the teardown, and after it.</summary>
    public bool MarkedForDestroy { get; private set; }

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.GameObject is not null)
        {
            throw new InvalidOperationException("A component belongs to one object only.");
        }

        component.GameObject = this;
        _components.Add(component);
        Runtime.Components.Register(component);
        if (ActiveInHierarchy)
        {
            Runtime.Components.Awaken(component);
            RefreshComponentState(component);
        }

        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.MarkedForDestroy)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        foreach (var c in _components)
        {
            if (c is T t && !c.MarkedForDestroy)
            {
                results.Add(t);
            }
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        if (GetComponent<T>() is { } own)
        {
            return own;
        }

        for (var i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetComponents(results);
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }

        var was = ActiveInHierarchy;
        _activeSelf = value;
        OnHierarchyActiveMaybeChanged(was);
    }

    /// <summary>Keeps this root object alive across scene loads and unloads.</summary>
    public void DontDestroyOnLoad()
    {
        if (Transform.Parent is not null)
        {
            Transform.SetParent(null);
        }

        MoveToScene(Runtime.Scenes.Persistent);
    }

    /// <summary>Marks an object and its children for teardown at the end of this frame.</summary>
    public static void Destroy(GameObject? gameObject)
    {
        if (gameObject is null || gameObject.MarkedForDestroy)
        {
            return;
        }

        var was = gameObject.ActiveInHierarchy;
        gameObject.MarkedForDestroy = true;
        gameObject.OnHierarchyActiveMaybeChanged(was);
        gameObject.Runtime.Components.QueueDestroy(gameObject);
    }

    /// <summary>Marks one component for teardown at the end of this frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component.MarkedForDestroy)
        {
            return;
        }

        component.MarkedForDestroy = true;
        component.GameObject.RefreshComponentState(component);
        component.GameObject.Runtime.Components.QueueDestroy(component);
    }

    /// <summary>
    /// Copies <paramref name="original"/> and its children with every component under
    /// <paramref name="parent"/> (or as a root of the current build scene), keeping its local placement.
    /// Fields that point into the original hierarchy point into the copy afterwards.
    /// </summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        return ObjectCloner.Clone(original, parent);
    }

    /// <summary>Builds a fresh object from a template under <paramref name="parent"/>.</summary>
    public static GameObject Instantiate(Prefab template, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        return template.Instantiate(parent);
    }

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        var copy = ObjectCloner.Clone(original.GameObject, parent);
        var index = original.GameObject.Components.ToList().IndexOf(original);
        return (T)copy.Components[index];
    }

    public override string ToString() => Name;

    internal void MoveToScene(Scene scene)
    {
        if (Scene == scene)
        {
            return;
        }

        if (Transform.Parent is null)
        {
            Scene.RemoveRoot(this);
            scene.AddRoot(this);
        }

        Scene = scene;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.MoveToScene(scene);
        }
    }

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        var now = ActiveInHierarchy;
        if (now == wasActive)
        {
            return;
        }

        if (now)
        {
            foreach (var c in _components)
            {
                Runtime.Components.Awaken(c);
            }
        }
        else
        {
            Runtime.Routines.StopAllOf(this);
        }

        for (var i = 0; i < _components.Count; i++)
        {
            RefreshComponentState(_components[i]);
        }

        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            if (child._activeSelf && !child.MarkedForDestroy)
            {
                child.OnHierarchyActiveMaybeChanged(wasActive);
            }
        }
    }

    internal void RefreshComponentState(Component c)
    {
        var shouldRun = c.Enabled && !c.MarkedForDestroy && ActiveInHierarchy;
        if (shouldRun == c.CallbacksEnabled)
        {
            return;
        }

        if (shouldRun && !c.Awoken)
        {
            // Awake may change the object; decide again once it has run.
            Runtime.Components.Awaken(c);
            RefreshComponentState(c);
            return;
        }

        c.CallbacksEnabled = shouldRun;
        if (shouldRun)
        {
            if (!c.Started)
            {
                Runtime.Components.StartMayBeDue();
            }

            c.OnEnable();
        }
        else
        {
            c.OnDisable();
        }
    }

    internal void TearDown()
    {
        for (var i = Transform.ChildCount - 1; i >= 0; i--)
        {
            Transform.GetChild(i).GameObject.TearDown();
        }

        for (var i = _components.Count - 1; i >= 0; i--)
        {
            TearDownComponent(_components[i]);
        }

        _components.Clear();
        Runtime.Routines.StopAllOf(this);
        if (Transform.Parent is null)
        {
            Scene.RemoveRoot(this);
        }

        Transform.DetachFromParentForDestroy();
        MarkedForDestroy = true;
        IsDestroyed = true;
    }

    internal void TearDownComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (c.CallbacksEnabled)
        {
            c.CallbacksEnabled = false;
            c.OnDisable();
        }

        c.MarkedForDestroy = true;
        if (c.Awoken)
        {
            c.OnDestroy();
        }

        c.IsDestroyed = true;
        Runtime.Routines.StopAll(c);
        Runtime.Components.Unregister(c);
    }

    internal void RemoveComponentAfterTearDown(Component c) => _components.Remove(c);

    internal void AttachClonedComponent(Component c)
    {
        c.GameObject = this;
        _components.Add(c);
        Runtime.Components.Register(c);
    }

    internal void SetActiveSilently(bool value) => _activeSelf = value;
}
