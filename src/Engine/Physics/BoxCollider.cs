using System.Numerics;
using Engine.Core;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// A box-shaped collider. It belongs to the nearest enabled <see cref="Rigidbody"/> on its object or
/// an ancestor; without one it is static and gets a fixed body of its own (the floor). It takes part
/// in contacts and ray casts only while it is active and enabled.
/// <para>
/// The box is <see cref="Size"/> (times the object's scale) around <see cref="Center"/>, both in the
/// object's own space. Size, centre and scale changes resize the live shape in place, so the contacts
/// it has go on. A collider on a child of its body takes its placement relative to the body when it
/// is enabled or resized; moving the child alone afterwards does not move the shape.
/// </para>
/// <see cref="Material"/> is this collider's own material: the first read makes a private copy of the
/// shared one, so changing it changes this collider only; <see cref="SharedMaterial"/> is the one
/// the collider started with, possibly shared by many. Main thread only.
/// </summary>
public sealed class BoxCollider : Component
{
    private Vector3 _size = Vector3.One;
    private Vector3 _center;
    private PhysicMaterial? _material;
    private bool _ownsMaterial;

    /// <summary>Full extents of the box in the object's own space; every component is positive.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!(value.X > 0f && value.Y > 0f && value.Z > 0f) || !float.IsFinite(value.X + value.Y + value.Z))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A box collider's size must be positive and finite.");
            }

            if (_size != value)
            {
                _size = value;
                RefreshShape();
            }
        }
    }

    /// <summary>Centre of the box in the object's own space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (!float.IsFinite(value.X + value.Y + value.Z))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A box collider's centre must be finite.");
            }

            if (_center != value)
            {
                _center = value;
                RefreshShape();
            }
        }
    }

    /// <summary>The material as assigned; null means the engine default (friction 0.6, no bounce, average combine).</summary>
    public PhysicMaterial? SharedMaterial
    {
        get => _material;
        set
        {
            _material = value;
            _ownsMaterial = false;
        }
    }

    /// <summary>This collider's own material (see the class remarks); assigning one makes it this collider's own.</summary>
    public PhysicMaterial Material
    {
        get
        {
            if (!_ownsMaterial)
            {
                _material = (_material ?? PhysicMaterial.Default).Clone();
                _ownsMaterial = true;
            }

            return _material!;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _material = value;
            _ownsMaterial = true;
        }
    }

    /// <summary>The body this collider moves with; null while it is static or not in the world.</summary>
    public Rigidbody? AttachedRigidbody => Owner;

    /// <summary>True while the collider's shape is in the physics world.</summary>
    public bool IsInWorld => Shape is not null;

    internal PhysicMaterial EffectiveMaterial => _material ?? PhysicMaterial.Default;

    /// <summary>The Rigidbody whose body holds the shape; null for a static collider.</summary>
    internal Rigidbody? Owner { get; set; }

    /// <summary>The body holding the shape: the owner's, or the collider's own static one.</summary>
    internal JBody? Body { get; set; }

    internal RigidBodyShape? Shape { get; set; }

    internal BoxShape? Box { get; set; }

    /// <summary>Scale of the object when the shape was last sized.</summary>
    internal Vector3 ScaleUsed { get; set; }

    /// <summary>For a static collider: the transform version its body was last placed from.</summary>
    internal int SyncedVersion { get; set; }

    /// <summary>Sets the box to bounds measured in the object's own space, such as a mesh's bounds.</summary>
    public void FitToBounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Size = size;
    }

    protected internal override void OnEnable() => Runtime.Physics.AttachCollider(this);

    protected internal override void OnDisable() => Runtime.Physics.DetachCollider(this);

    protected internal override void OnCloned(CloneMap map)
    {
        // The copy starts outside the world and shares whatever material the original had.
        Owner = null;
        Body = null;
        Shape = null;
        Box = null;
        _ownsMaterial = false;
    }

    private void RefreshShape()
    {
        if (Shape is not null)
        {
            Runtime.Physics.RefreshGeometry(this);
        }
    }
}
