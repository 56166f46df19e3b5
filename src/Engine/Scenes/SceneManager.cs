using Engine.Core;

namespace Engine.Scenes;

/// <summary>
/// Scenes of one runtime. A scene is built by code: a builder registered under its name creates the
/// scene's objects, with the new scene as the build target for every object made meanwhile.
/// Loads are additive and asynchronous: asked in frame N, the scene is built at the end of frame
/// N+1 at the earliest (so callers see at least one frame pass). Unloads tear down every object of
/// the scene at the end of a later frame, the way destruction does. Objects survive loads and
/// unloads in <see cref="Persistent"/> (see <see cref="GameObject.DontDestroyOnLoad"/>).
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime _runtime;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<Scene> _loaded = [];
    private readonly List<SceneOperation> _pending = [];
    private readonly List<(SceneOperation Op, Scene Scene)> _pendingUnloads = [];
    private Scene? _buildTarget;

    internal SceneManager(Runtime runtime)
    {
        _runtime = runtime;
        Persistent = new Scene("DontDestroyOnLoad") { IsLoaded = true };
        ActiveScene = new Scene("Untitled") { IsLoaded = true };
        _loaded.Add(ActiveScene);
    }

    /// <summary>Raised after a scene has been built.</summary>
    public event Action<Scene>? sceneLoaded;

    /// <summary>Raised after a scene's objects have been torn down.</summary>
    public event Action<Scene>? sceneUnloaded;

    public Scene Persistent { get; }

    /// <summary>Where objects made outside any scene builder go.</summary>
    public Scene ActiveScene { get; set; }

    public int LoadedCount => _loaded.Count;

    public Scene GetLoaded(int index) => _loaded[index];

    internal Scene BuildTarget => _buildTarget ?? ActiveScene;

    public void Register(string name, Action<Scene> builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        if (!_builders.TryAdd(name, builder))
        {
            throw new InvalidOperationException($"A scene named \"{name}\" is registered already.");
        }
    }

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    public Scene? GetByName(string name)
    {
        foreach (var s in _loaded)
        {
            if (s.Name == name)
            {
                return s;
            }
        }

        return null;
    }

    public SceneOperation LoadAdditiveAsync(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            throw new InvalidOperationException($"No scene named \"{name}\" is registered.");
        }

        var op = new SceneOperation(name, isLoad: true) { AskedOnFrame = _runtime.Clock.FrameCount };
        _pending.Add(op);
        return op;
    }

    /// <summary>Builds a scene at once (start-up, tests); prefer <see cref="LoadAdditiveAsync"/> in play.</summary>
    public Scene LoadNow(string name)
    {
        if (!_builders.TryGetValue(name, out var builder))
        {
            throw new InvalidOperationException($"No scene named \"{name}\" is registered.");
        }

        var scene = new Scene(name);
        var previous = _buildTarget;
        _buildTarget = scene;
        try
        {
            builder(scene);
        }
        finally
        {
            _buildTarget = previous;
        }

        scene.IsLoaded = true;
        _loaded.Add(scene);
        sceneLoaded?.Invoke(scene);
        return scene;
    }

    public SceneOperation UnloadAsync(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var op = new SceneOperation(scene.Name, isLoad: false) { AskedOnFrame = _runtime.Clock.FrameCount };
        _pendingUnloads.Add((op, scene));
        return op;
    }

    /// <summary>First active component of type T in the loaded scenes (and the persistent one), or null.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class => _runtime.Components.FindFirst<T>(includeInactive);

    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class =>
        _runtime.Components.FindAll(results, includeInactive);

    /// <summary>Runs due loads and unloads; called by the frame loop at the end of each frame.</summary>
    internal void ProcessPending()
    {
        var frame = _runtime.Clock.FrameCount;
        for (var i = 0; i < _pendingUnloads.Count; i++)
        {
            var (op, scene) = _pendingUnloads[i];
            if (op.AskedOnFrame >= frame)
            {
                continue;
            }

            _pendingUnloads.RemoveAt(i--);
            for (var r = scene.RootCount - 1; r >= 0; r--)
            {
                GameObject.Destroy(scene.GetRoot(r));
            }

            _runtime.Components.FlushDestroyed();
            scene.IsLoaded = false;
            _loaded.Remove(scene);
            if (ActiveScene == scene)
            {
                if (_loaded.Count == 0)
                {
                    _loaded.Add(new Scene("Untitled") { IsLoaded = true });
                }

                ActiveScene = _loaded[^1];
            }

            sceneUnloaded?.Invoke(scene);
            op.Complete();
        }

        for (var i = 0; i < _pending.Count; i++)
        {
            var op = _pending[i];
            if (op.AskedOnFrame >= frame)
            {
                continue;
            }

            _pending.RemoveAt(i--);
            op.Scene = LoadNow(op.SceneName);
            op.Complete();
        }
    }
}
