using System.Diagnostics.CodeAnalysis;

namespace Engine.Core;

/// <summary>
/// Every live component of a runtime in creation order, and the per-frame passes over them.
/// Passes walk the list by index up to the count at the start of the pass: components created
/// during a pass wait for the next one. Removal is deferred to <see cref="Compact"/> at the end of
/// the frame, so no pass ever sees the list shift under it. The update passes walk only the
/// components whose class writes that callback (kept in creation order beside the full list): a
/// scene holds hundreds of components, most of them inactive or without per-frame work, and
/// calling every one's empty method cost more than the board's own work.
/// </summary>
internal sealed class ComponentRegistry
{
    private readonly List<Component> _all = [];
    private readonly List<Component> _pendingStart = [];
    private readonly List<Component> _fixedUpdates = [];
    private readonly List<Component> _updates = [];
    private readonly List<Component> _lateUpdates = [];
    private readonly Dictionary<Type, Callbacks> _callbacksOf = [];
    private readonly List<object> _destroyQueue = [];
    private int _nextOrder;
    private bool _startsDue;
    private bool _needsCompact;

    public int Count => _all.Count;

    public void Register(Component c)
    {
        c.CreationOrder = _nextOrder++;
        _all.Add(c);
        _pendingStart.Add(c);
        _startsDue = true;
        var callbacks = CallbacksOf(c.GetType());
        if ((callbacks & Callbacks.FixedUpdate) != 0)
        {
            _fixedUpdates.Add(c);
        }

        if ((callbacks & Callbacks.Update) != 0)
        {
            _updates.Add(c);
        }

        if ((callbacks & Callbacks.LateUpdate) != 0)
        {
            _lateUpdates.Add(c);
        }
    }

    public void Unregister(Component c)
    {
        c.GameObject.RemoveComponentAfterTearDown(c);
        _needsCompact = true;
    }

    public void Awaken(Component c)
    {
        if (c.Awoken || c.MarkedForDestroy)
        {
            return;
        }

        c.Awoken = true;
        c.Awake();
    }

    public void QueueDestroy(object target) => _destroyQueue.Add(target);

    /// <summary>A component that has not started began to run: the next frame's <see cref="RunStarts"/> looks for it.</summary>
    public void StartMayBeDue() => _startsDue = true;

    public void RunStarts()
    {
        // The waiting list is walked only when a component was made or began to run since the
        // last walk: most of it waits for an activation that may never come.
        if (!_startsDue)
        {
            return;
        }

        // Start may create components that must start this frame too; the ones still waiting
        // (inactive or disabled) move down to stay for a later frame.
        _startsDue = false;
        var kept = 0;
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (!c.IsDestroyed && !c.Started && c.CallbacksEnabled)
            {
                c.Started = true;
                c.Start();
            }

            if (!c.Started && !c.IsDestroyed)
            {
                if (kept != i)
                {
                    _pendingStart[kept] = c;
                }

                kept++;
            }
        }

        _pendingStart.RemoveRange(kept, _pendingStart.Count - kept);
    }

    public void RunFixedUpdate()
    {
        var n = _fixedUpdates.Count;
        for (var i = 0; i < n; i++)
        {
            var c = _fixedUpdates[i];
            if (c.CallbacksEnabled && c.Started)
            {
                c.FixedUpdate();
            }
        }
    }

    public void RunUpdate()
    {
        var n = _updates.Count;
        for (var i = 0; i < n; i++)
        {
            var c = _updates[i];
            if (c.CallbacksEnabled && c.Started)
            {
                c.Update();
            }
        }
    }

    public void RunLateUpdate()
    {
        var n = _lateUpdates.Count;
        for (var i = 0; i < n; i++)
        {
            var c = _lateUpdates[i];
            if (c.CallbacksEnabled && c.Started)
            {
                c.LateUpdate();
            }
        }
    }

    public void Broadcast(Action<Component> callback)
    {
        var n = _all.Count;
        for (var i = 0; i < n; i++)
        {
            var c = _all[i];
            if (c.CallbacksEnabled)
            {
                callback(c);
            }
        }
    }

    /// <summary>Tears down everything destroyed this frame (destruction may queue more; they go too).</summary>
    public void FlushDestroyed()
    {
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case GameObject go when !go.IsDestroyed:
                    go.TearDown();
                    break;
                case Component c when !c.IsDestroyed && !c.GameObject.IsDestroyed:
                    c.GameObject.TearDownComponent(c);
                    break;
            }
        }

        _destroyQueue.Clear();
    }

    public void Compact()
    {
        if (!_needsCompact)
        {
            return;
        }

        _all.RemoveAll(static c => c.IsDestroyed);
        _fixedUpdates.RemoveAll(static c => c.IsDestroyed);
        _updates.RemoveAll(static c => c.IsDestroyed);
        _lateUpdates.RemoveAll(static c => c.IsDestroyed);
        _needsCompact = false;
    }

    public void FindAll<T>(List<T> results, bool includeInactive) where T : class
    {
        foreach (var c in _all)
        {
            if (c is T t && !c.IsDestroyed && !c.MarkedForDestroy && (includeInactive || c.IsActiveAndEnabled))
            {
                results.Add(t);
            }
        }
    }

    public T? FindFirst<T>(bool includeInactive) where T : class
    {
        foreach (var c in _all)
        {
            if (c is T t && !c.IsDestroyed && !c.MarkedForDestroy && (includeInactive || c.IsActiveAndEnabled))
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>The update callbacks <paramref name="type"/> writes, worked out once per class.</summary>
    private Callbacks CallbacksOf([DynamicallyAccessedMembers(Component.ClassMembers)] Type type)
    {
        if (!_callbacksOf.TryGetValue(type, out var callbacks))
        {
            callbacks = (Writes(type, nameof(Component.FixedUpdate)) ? Callbacks.FixedUpdate : 0)
                | (Writes(type, nameof(Component.Update)) ? Callbacks.Update : 0)
                | (Writes(type, nameof(Component.LateUpdate)) ? Callbacks.LateUpdate : 0);
            _callbacksOf[type] = callbacks;
        }

        return callbacks;
    }

    /// <summary>Whether <paramref name="type"/> or a class between it and <see cref="Component"/> overrides the callback.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every class from a component up to Component is a component class, and Component's annotation keeps these members on all of them.")]
    private static bool Writes([DynamicallyAccessedMembers(Component.ClassMembers)] Type type, string callback)
    {
        const System.Reflection.BindingFlags declared = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public
            | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            if (t.GetMethod(callback, declared, Type.EmptyTypes) is { IsVirtual: true } m && m.GetBaseDefinition().DeclaringType == typeof(Component))
            {
                return true;
            }
        }

        return false;
    }

    [Flags]
    private enum Callbacks
    {
        FixedUpdate = 1,
        Update = 2,
        LateUpdate = 4,
    }
}
