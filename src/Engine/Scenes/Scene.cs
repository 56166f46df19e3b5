/*
 * Keeps one scene's root objects in an ordered list, which SceneManager walks from the end when it
 * unloads the scene.
 */
using Engine.Core;

namespace Engine.Scenes;

/// <summary>A named set of root objects. Main thread only.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = [];

    internal Scene(string name) => Name = name;

    public string Name { get; }

    public bool IsLoaded { get; internal set; }

    public int RootCount => _roots.Count;

    public GameObject GetRoot(int index) => _roots[index];

    public void GetRootObjects(List<GameObject> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.AddRange(_roots);
    }

    public override string ToString() => Name;

    internal void AddRoot(GameObject go) => _roots.Add(go);

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    /// <summary>
    /// Removal comes first, so the index counts positions without the object itself: with roots A,
    /// B, C, moving A to 2 gives B, C, A. An index out of range is clamped to either end.
    /// </summary>
    internal void SetRootIndex(GameObject go, int index)
    {
        _roots.Remove(go);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }
}
