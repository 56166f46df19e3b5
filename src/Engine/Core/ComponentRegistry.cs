namespace Engine.Core;

/// <summary>
/// Every live component of a runtime in creation order, and the per-frame passes over them.
/// Passes walk the list by index up to the count at the start of the pass: components created
/// during a pass wait for the next one. Removal is deferred to <see cref="Compact"/> at the end of
/// the frame, so no pass ever sees the list shift under it.
/// </summary>
internal sealed class ComponentRegistry
{
    private readonly List<Component> _all = [];
    private readonly List<Component> _pendingStart = [];
    private readonly List<object> _destroyQueue = [];
    private int _nextOrder;
    private bool _needsCompact;

    public int Count => _all.Count;

    public void Register(Component c)
    {
        c.CreationOrder = _nextOrder++;
        _all.Add(c);
        _pendingStart.Add(c);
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

    public void RunStarts()
    {
        // Start may create components that must start this frame too.
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c.IsDestroyed || c.Started)
            {
                continue;
            }

            if (!c.CallbacksEnabled)
            {
                continue;
            }

            c.Started = true;
            c.Start();
        }

        // Keep the ones still waiting (inactive or disabled) for a later frame.
        _pendingStart.RemoveAll(static c => c.Started || c.IsDestroyed);
    }

    public void RunFixedUpdate()
    {
        var n = _all.Count;
        for (var i = 0; i < n; i++)
        {
            var c = _all[i];
            if (c.CallbacksEnabled && c.Started)
            {
                c.FixedUpdate();
            }
        }
    }

    public void RunUpdate()
    {
        var n = _all.Count;
        for (var i = 0; i < n; i++)
        {
            var c = _all[i];
            if (c.CallbacksEnabled && c.Started)
            {
                c.Update();
            }
        }
    }

    public void RunLateUpdate()
    {
        var n = _all.Count;
        for (var i = 0; i < n; i++)
        {
            var c = _all[i];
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
}
