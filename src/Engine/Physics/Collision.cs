using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>A contact reported to a component: the other object, and the contact's first point and normal.</summary>
public sealed class Collision
{
    public GameObject GameObject { get; internal set; } = null!;

    public string Tag => GameObject.Tag;

    public Transform Transform => GameObject.Transform;

    /// <summary>First contact point in world space, when known.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>Contact normal pointing from the other object towards this one, when known.</summary>
    public Vector3 Normal { get; internal set; }
}
