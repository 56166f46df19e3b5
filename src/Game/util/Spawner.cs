using System.Numerics;
using Engine.Core;

namespace Tesk;

/// <summary>
/// Pools of copies of spawnable templates, keyed by pool id. Copies are made on first need as
/// children of <see cref="Root"/>, handed out active and taken back inactive. One spawner may be
/// the default (<see cref="Default"/>) from <see cref="SetAsDefault"/> until it is disposed.
/// <para>
/// Each runtime has its own default (a service of the runtime, the runtime of the spawner's root),
/// so games on other threads never see it. Main thread only.
/// </para>
/// </summary>
public sealed class Spawner : IDisposable
{
    private readonly Dictionary<string, Pool<GameObject>> _poolDict = new(StringComparer.Ordinal);
    private readonly Transform _root;
    private Action<GameObject>? _onSpawn;

    public Spawner(Transform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        _root = root;
    }

    public static Spawner? Default =>
        Runtime.CurrentOrNull is { } runtime && runtime.TryGetService<DefaultSlot>(out var slot) ? slot.spawner : null;

    public Transform Root => _root;

    public Spawner SetAsDefault()
    {
        _root.GameObject.Runtime.Service<DefaultSlot>().spawner = this;
        return this;
    }

    /// <summary>Registers a pool for the template's pool id; an id already registered keeps its first template.</summary>
    public Spawner AddPool(Spawnable spawnable)
    {
        ArgumentNullException.ThrowIfNull(spawnable);
        if (string.IsNullOrEmpty(spawnable.poolId))
        {
            throw new InvalidOperationException("ID is required for Spawn Info.");
        }

        if (_poolDict.ContainsKey(spawnable.poolId))
        {
            return this;
        }

        var template = spawnable.GameObject;
        var root = _root;
        _poolDict.Add(spawnable.poolId, new Pool<GameObject>(
            () => GameObject.Instantiate(template, root),
            static go =>
            {
                if (!go.ActiveSelf)
                {
                    go.SetActive(true);
                }
            },
            static go =>
            {
                if (go.ActiveSelf)
                {
                    go.SetActive(false);
                }
            },
            static go => GameObject.Destroy(go)));
        return this;
    }

    public bool HasPool(string id) => _poolDict.ContainsKey(id);

    /// <summary>Sets the one listener told of every object handed out, replacing any earlier one.</summary>
    public Spawner AddSpawnListener(Action<GameObject>? listener)
    {
        _onSpawn = listener;
        return this;
    }

    /// <summary>Hands out a copy placed in the world, or null when no pool has <paramref name="id"/>.</summary>
    public GameObject? Spawn(string id, Vector3 position, Quaternion rotation, Transform? parent)
    {
        if (!_poolDict.TryGetValue(id, out var pool))
        {
            return null;
        }

        var go = pool.Get();
        go.Transform.SetParent(parent, worldPositionStays: true);
        go.Transform.SetPositionAndRotation(position, rotation);
        _onSpawn?.Invoke(go);
        return go;
    }

    public GameObject? Spawn(string id, Vector3 position, Quaternion rotation) => Spawn(id, position, rotation, _root);

    public GameObject? Spawn(string id, Transform? parent) => Spawn(id, Vector3.Zero, Quaternion.Identity, parent);

    public GameObject? Spawn(string id) => Spawn(id, Vector3.Zero, Quaternion.Identity, _root);

    public T Spawn<T>(string id, Vector3 position, Quaternion rotation, Transform? parent)
        where T : class
    {
        var go = Spawn(id, position, rotation, parent) ?? throw new InvalidOperationException($"No pool is registered under \"{id}\".");
        if (go.GetComponent<T>() is { } component)
        {
            return component;
        }

        Unspawn(go);
        throw new InvalidOperationException($"The pool \"{id}\" holds no {typeof(T).Name}.");
    }

    public T Spawn<T>(string id, Vector3 position, Quaternion rotation)
        where T : class => Spawn<T>(id, position, rotation, _root);

    public T Spawn<T>(string id, Transform? parent)
        where T : class => Spawn<T>(id, Vector3.Zero, Quaternion.Identity, parent);

    public T Spawn<T>(string id)
        where T : class => Spawn<T>(id, Vector3.Zero, Quaternion.Identity, _root);

    /// <summary>Takes back an object this spawner handed out; it keeps its parent and is deactivated.</summary>
    public void Unspawn(GameObject spawned)
    {
        ArgumentNullException.ThrowIfNull(spawned);
        var spawnable = spawned.GetComponent<Spawnable>()
            ?? throw new InvalidOperationException($"\"{spawned.Name}\" has no Spawnable; only spawned objects can be returned.");
        Unspawn(spawnable);
    }

    public void Unspawn(Spawnable spawnable)
    {
        ArgumentNullException.ThrowIfNull(spawnable);
        if (!_poolDict.TryGetValue(spawnable.poolId, out var pool))
        {
            throw new InvalidOperationException($"No pool is registered under \"{spawnable.poolId}\" to take back \"{spawnable.Name}\".");
        }

        pool.Recycle(spawnable.GameObject);
    }

    /// <summary>Destroys every idle copy and forgets the pools; objects handed out are left alone.</summary>
    public void Dispose()
    {
        foreach (var pool in _poolDict.Values)
        {
            pool.Dispose();
        }

        _poolDict.Clear();
        if (_root.GameObject.Runtime.TryGetService<DefaultSlot>(out var slot) && slot.spawner == this)
        {
            slot.spawner = null;
        }
    }

    /// <summary>One runtime's default spawner.</summary>
    private sealed class DefaultSlot
    {
        public Spawner? spawner;
    }
}
