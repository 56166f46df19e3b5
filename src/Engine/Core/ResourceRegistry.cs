namespace Engine.Core;

/// <summary>
/// Resources by path ("Singletons/AudioManager", "Effects/Sparkle"): templates and data that scene
/// builders register at start-up and game code loads by name. Unknown paths return null.
/// </summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, object> _items = new(StringComparer.Ordinal);

    public void Register(string path, object resource)
    {
        ArgumentNullException.ThrowIfNull(resource);
        _items[path] = resource;
    }

    public bool Contains(string path) => _items.ContainsKey(path);

    public T? Load<T>(string path) where T : class => _items.TryGetValue(path, out var r) ? r as T : null;
}
