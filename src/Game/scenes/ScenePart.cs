using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Cairnix;

/// <summary>Scene building block: a named, drawn-only child (no body, no behaviour) placed under a parent.</summary>
internal static class ScenePart
{
    public static GameObject Add(Transform parent, string name, Mesh mesh, Vector3 position, Vector3 scale, Material material)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.SharedMaterial = material;
        return go;
    }
}
