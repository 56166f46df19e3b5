namespace Engine.Core;

/// <summary>
/// A template that builds a fresh hierarchy each time it is instantiated: the code form of a
/// designer's prefab. The builder runs with the new object's scene as the build target and must
/// return the root it made; the root is then placed under the given parent.
/// </summary>
public sealed class Prefab
{
    private readonly Func<Runtime, GameObject> _build;

    public Prefab(string name, Func<Runtime, GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    public GameObject Instantiate(Transform? parent = null)
    {
        var runtime = Runtime.Current;
        var root = _build(runtime);
        if (parent is not null)
        {
            root.Transform.SetParent(parent, worldPositionStays: false);
        }

        return root;
    }
}
