using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Jitter2;
using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>
/// Live contacts between colliders and the begin/end reports owed to their components.
/// <para>
/// The solver announces a contact on both bodies, once per shape pair, from inside its step. The
/// handlers here only record (one entry per pair) and write the pair's combined friction and bounce
/// into the new contact, which the solver then uses from the same step on. Reports go out after the
/// step (<see cref="Dispatch"/>), when game code may change the world again.
/// </para>
/// <para>
/// The solver finds new contacts by walking a hash set whose hash is seeded afresh in every process,
/// so the order it announces them in, and the order of the live list built from it, differ from one
/// process to the next. Reports therefore go out sorted by the pair's shape ids, which the solver
/// numbers in the order shapes are made: a block landing on two others hears of them in the same
/// order in every run, which a replay needs. Reports of one pair keep their own order.
/// </para>
/// <para>
/// The solver drops contacts silently when a shape or body is removed or a body stops being
/// dynamic; such contacts are ended here too (removals at once, the rest after each step by
/// checking that every live pair still has its arbiter), so every enter report gets its exit.
/// </para>
/// Main thread only. Steady state allocates nothing: contacts are pooled, reports are structs in a
/// reused list, and one <see cref="Collision"/> instance carries every report.
/// </summary>
internal sealed class ContactTracker
{
    // Sized for a full board with room to spare, so a game never grows them mid-play.
    private const int ExpectedContacts = 64;

    private readonly Dictionary<ulong, BoxCollider> _colliderByShape;
    private readonly Dictionary<(ulong, ulong), LiveContact> _byKey = new(ExpectedContacts);
    private readonly Dictionary<Arbiter, LiveContact> _byArbiter = new(ExpectedContacts, ReferenceEqualityComparer.Instance);
    private readonly List<LiveContact> _live = new(ExpectedContacts);
    private readonly Stack<LiveContact> _pool = new(ExpectedContacts);
    private readonly List<ContactReport> _pending = new(ExpectedContacts);
    private readonly Collision _collision = new();

    public ContactTracker(Dictionary<ulong, BoxCollider> colliderByShape)
    {
        _colliderByShape = colliderByShape;
        OnBegin = Begin;
        OnEnd = End;
    }

    /// <summary>Subscribed to every body's begin event (cached so subscribing allocates nothing).</summary>
    public Action<Arbiter> OnBegin { get; }

    public Action<Arbiter> OnEnd { get; }

    public int LiveCount => _live.Count;

    /// <summary>Rewrites friction and bounce of live contacts whose materials changed since they were written.</summary>
    public void RefreshMaterials()
    {
        for (var i = 0; i < _live.Count; i++)
        {
            var c = _live[i];
            var ma = c.A.EffectiveMaterial;
            var mb = c.B.EffectiveMaterial;
            if (!ReferenceEquals(ma, c.MaterialA) || !ReferenceEquals(mb, c.MaterialB) || ma.Version != c.VersionA || mb.Version != c.VersionB)
            {
                ApplyMaterials(c, ref c.Arbiter.Handle.Data);
            }
        }
    }

    /// <summary>Ends live pairs whose arbiter the solver dropped without telling.</summary>
    public void Validate(World world)
    {
        for (var i = _live.Count - 1; i >= 0; i--)
        {
            var c = _live[i];
            if (!world.GetArbiter(c.Key.Item1, c.Key.Item2, out var arbiter))
            {
                Finish(c);
            }
            else if (!ReferenceEquals(arbiter, c.Arbiter))
            {
                Rebind(c, arbiter);
            }
        }
    }

    /// <summary>Ends every live pair of a collider that is leaving the world.</summary>
    public void EndAllOf(BoxCollider collider)
    {
        for (var i = _live.Count - 1; i >= 0; i--)
        {
            var c = _live[i];
            if (c.A == collider || c.B == collider)
            {
                Finish(c);
            }
        }
    }

    /// <summary>Delivers the reports collected since the last dispatch, including ones their callbacks cause.</summary>
    public void Dispatch()
    {
        var sortedUpTo = 0;
        for (var i = 0; i < _pending.Count; i++)
        {
            if (i == sortedUpTo)
            {
                // Reports the callbacks cause (an object destroyed) form a batch of their own, after these.
                SortByPair(_pending, i);
                sortedUpTo = _pending.Count;
            }

            var r = _pending[i];
            Deliver(r.A, r.BodyA, r.B, r.BodyB, r.Enter, r.Point, -r.NormalTowardsB);
            Deliver(r.B, r.BodyB, r.A, r.BodyA, r.Enter, r.Point, r.NormalTowardsB);
        }

        _pending.Clear();
    }

    /// <summary>Sorts <paramref name="reports"/> from <paramref name="start"/> on by pair, keeping the order within a pair: an insertion sort, allocation-free and quick on a step's handful.</summary>
    private static void SortByPair(List<ContactReport> reports, int start)
    {
        for (var i = start + 1; i < reports.Count; i++)
        {
            var entry = reports[i];
            var j = i - 1;
            while (j >= start && ComparePairs(reports[j].Key, entry.Key) > 0)
            {
                reports[j + 1] = reports[j];
                j--;
            }

            reports[j + 1] = entry;
        }
    }

    private static int ComparePairs((ulong, ulong) a, (ulong, ulong) b) =>
        a.Item1 != b.Item1 ? a.Item1.CompareTo(b.Item1) : a.Item2.CompareTo(b.Item2);

    /// <summary>The game's combine rule, not the solver's (which keeps the larger body value, fixed at the start).</summary>
    private static void ApplyMaterials(LiveContact c, ref ContactData data)
    {
        var ma = c.A.EffectiveMaterial;
        var mb = c.B.EffectiveMaterial;
        data.Friction = PhysicMaterial.CombineFriction(ma, mb);
        data.Restitution = PhysicMaterial.CombineBounce(ma, mb);
        c.MaterialA = ma;
        c.MaterialB = mb;
        c.VersionA = ma.Version;
        c.VersionB = mb.Version;
    }

    /// <summary>
    /// The solver turns restitution into a bounce velocity when it creates a contact point, which is
    /// before the begin report, with the bodies' own restitution (left at 0 here). Redo that for the
    /// points just created, with the combined value now in the contact.
    /// </summary>
    private static void ApplyBounce(Arbiter arbiter, ref ContactData data)
    {
        var restitution = data.Restitution;
        if (restitution <= 0f)
        {
            return;
        }

        ref var b1 = ref arbiter.Body1.Data;
        ref var b2 = ref arbiter.Body2.Data;
        var mask = data.UsageMask;
        if ((mask & ContactData.MaskContact0) != 0)
        {
            ApplyBounce(ref data.Contact0, ref b1, ref b2, restitution);
        }

        if ((mask & ContactData.MaskContact1) != 0)
        {
            ApplyBounce(ref data.Contact1, ref b1, ref b2, restitution);
        }

        if ((mask & ContactData.MaskContact2) != 0)
        {
            ApplyBounce(ref data.Contact2, ref b1, ref b2, restitution);
        }

        if ((mask & ContactData.MaskContact3) != 0)
        {
            ApplyBounce(ref data.Contact3, ref b1, ref b2, restitution);
        }
    }

    private static void ApplyBounce(ref ContactData.Contact contact, ref RigidBodyData b1, ref RigidBodyData b2, float restitution)
    {
        if ((contact.Flag & ContactData.Contact.Flags.NewContact) == 0)
        {
            return;
        }

        Vector3 r1 = contact.RelativePosition1;
        Vector3 r2 = contact.RelativePosition2;
        Vector3 v1 = b1.Velocity;
        Vector3 w1 = b1.AngularVelocity;
        Vector3 v2 = b2.Velocity;
        Vector3 w2 = b2.AngularVelocity;
        Vector3 normal = contact.Normal;
        var relative = v2 + Vector3.Cross(w2, r2) - (v1 + Vector3.Cross(w1, r1));
        var approach = Vector3.Dot(relative, normal);

        // Same cut-off as the solver's own: slow touches do not bounce.
        if (approach < -1f)
        {
            contact.Bias = -restitution * approach;
        }
    }

    private static (Vector3 Point, Vector3 Normal) FirstContact(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var mask = data.UsageMask;
        ref var contact = ref data.Contact0;
        if ((mask & ContactData.MaskContact0) == 0)
        {
            if ((mask & ContactData.MaskContact1) != 0)
            {
                contact = ref data.Contact1;
            }
            else if ((mask & ContactData.MaskContact2) != 0)
            {
                contact = ref data.Contact2;
            }
            else if ((mask & ContactData.MaskContact3) != 0)
            {
                contact = ref data.Contact3;
            }
            else
            {
                return default;
            }
        }

        Vector3 basePosition = arbiter.Body1.Data.Position;
        Vector3 offset = contact.RelativePosition1;
        Vector3 normal = contact.Normal;

        // The solver's normal points from the first body towards the second.
        return (basePosition + offset, normal);
    }

    private void Begin(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var key = (data.Key.Key1, data.Key.Key2);
        if (_byKey.TryGetValue(key, out var known))
        {
            // The second body's copy of the same report, or a pair the solver re-created after
            // dropping it silently: either way the colliders never stopped touching.
            if (!ReferenceEquals(known.Arbiter, arbiter))
            {
                Rebind(known, arbiter);
                ApplyMaterials(known, ref data);
            }

            return;
        }

        if (_byArbiter.TryGetValue(arbiter, out var recycled))
        {
            // The solver reused this arbiter after dropping its old pair without an end report.
            Finish(recycled);
        }

        if (!_colliderByShape.TryGetValue(key.Item1, out var first) || !_colliderByShape.TryGetValue(key.Item2, out var second))
        {
            return;
        }

        var (a, b) = ReferenceEquals(first.Body, arbiter.Body1) ? (first, second) : (second, first);
        var c = _pool.Count > 0 ? _pool.Pop() : new LiveContact();
        c.Key = key;
        c.Arbiter = arbiter;
        c.A = a;
        c.B = b;
        c.BodyA = a.Owner;
        c.BodyB = b.Owner;
        c.Index = _live.Count;
        _live.Add(c);
        _byKey.Add(key, c);
        _byArbiter[arbiter] = c;
        ApplyMaterials(c, ref data);
        ApplyBounce(arbiter, ref data);

        var (point, normal) = FirstContact(arbiter);
        _pending.Add(new ContactReport(key, true, a, c.BodyA, b, c.BodyB, point, normal));
    }

    private void End(Arbiter arbiter)
    {
        // The arbiter's contact data is already freed here: find the pair by the arbiter itself.
        if (_byArbiter.TryGetValue(arbiter, out var c))
        {
            Finish(c);
        }
    }

    private void Rebind(LiveContact c, Arbiter arbiter)
    {
        if (_byArbiter.TryGetValue(c.Arbiter, out var old) && ReferenceEquals(old, c))
        {
            _byArbiter.Remove(c.Arbiter);
        }

        c.Arbiter = arbiter;
        _byArbiter[arbiter] = c;
    }

    /// <summary>Forgets a live pair and owes its exit report.</summary>
    private void Finish(LiveContact c)
    {
        _byKey.Remove(c.Key);
        if (_byArbiter.TryGetValue(c.Arbiter, out var mapped) && ReferenceEquals(mapped, c))
        {
            _byArbiter.Remove(c.Arbiter);
        }

        var last = _live[^1];
        _live[c.Index] = last;
        last.Index = c.Index;
        _live.RemoveAt(_live.Count - 1);

        _pending.Add(new ContactReport(c.Key, false, c.A, c.BodyA, c.B, c.BodyB, default, default));
        c.Arbiter = null!;
        c.A = null!;
        c.B = null!;
        c.BodyA = null;
        c.BodyB = null;
        c.MaterialA = null;
        c.MaterialB = null;
        _pool.Push(c);
    }

    private void Deliver(BoxCollider self, Rigidbody? selfBody, BoxCollider other, Rigidbody? otherBody, bool enter, Vector3 point, Vector3 normal)
    {
        var c = _collision;
        c.GameObject = other.GameObject;
        c.Collider = other;
        c.Rigidbody = otherBody;
        c.Point = point;
        c.Normal = normal;
        DeliverTo(self.GameObject, enter);
        if (selfBody is not null && selfBody.GameObject != self.GameObject)
        {
            DeliverTo(selfBody.GameObject, enter);
        }
    }

    private void DeliverTo(GameObject target, bool enter)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.CallbacksEnabled)
            {
                continue;
            }

            try
            {
                if (enter)
                {
                    component.OnCollisionEnter(_collision);
                }
                else
                {
                    component.OnCollisionExit(_collision);
                }
            }
            catch (Exception e)
            {
                // One failing handler must not leave the other reports undelivered.
                Log.Exception(e, $"{(enter ? "OnCollisionEnter" : "OnCollisionExit")} of {component.GetType().Name} on \"{target.Name}\"");
            }
        }
    }

    private sealed class LiveContact
    {
        public (ulong, ulong) Key { get; set; }

        public Arbiter Arbiter { get; set; } = null!;

        public BoxCollider A { get; set; } = null!;

        public BoxCollider B { get; set; } = null!;

        public Rigidbody? BodyA { get; set; }

        public Rigidbody? BodyB { get; set; }

        public PhysicMaterial? MaterialA { get; set; }

        public PhysicMaterial? MaterialB { get; set; }

        public int VersionA { get; set; }

        public int VersionB { get; set; }

        public int Index { get; set; }
    }

    private readonly record struct ContactReport(
        (ulong, ulong) Key, bool Enter, BoxCollider A, Rigidbody? BodyA, BoxCollider B, Rigidbody? BodyB, Vector3 Point, Vector3 NormalTowardsB);
}
