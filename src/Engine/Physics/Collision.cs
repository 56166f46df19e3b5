using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// A contact reported to a component: the other object, and the contact's first point and normal.
/// The physics world reuses one instance for every report, so read it inside the callback and keep
/// copies of what you need, not the instance.
/// </summary>
public sealed class Collision
{
    /// <summary>The object of the other collider.</summary>
    public GameObject GameObject { get; internal set; } = null!;

    public string Tag => GameObject.Tag;

    public Transform Transform => GameObject.Transform;

    /// <summary>The other collider.</summary>
    public BoxCollider Collider { get; internal set; } = null!;

    /// <summary>The other collider's body; null when it is static.</summary>
    public Rigidbody? Rigidbody { get; internal set; }

    /// <summary>First contact point in world space, when known (zero on exit reports).</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>Contact normal pointing from the other object towards this one, when known (zero on exit reports).</summary>
    public Vector3 Normal { get; internal set; }
}
