using Engine.Physics;
using Tesk;

namespace Cairnix;

/// <summary>
/// Keeps a straight column standing through a swipe and a refill, and lets a ragged one fall. It
/// does five things, each there because the column misbehaves without it:
/// <list type="number">
/// <item>Wakes every block when a swipe starts, so none of them hangs asleep in the air while the
/// swiped block slides out from under it (the body written first is held one step more by the
/// engine itself).</item>
/// <item>Locks every column block's turn about z from the start of a swipe on a column at rest.
/// While a block slides out, the part above otherwise tips backwards over its trailing edge, lands a
/// few degrees tilted and kicks the column over. The turn is given back <see cref="lockReleaseDelay"/>
/// after the part above lands on the block below the swiped one (or the floor), at the end of the
/// slide when nothing is above, and never later than <see cref="lockMaxDuration"/> after the swipe.
/// The lock is for one careful swipe: a swipe into a column that is still moving from the last move,
/// or still locked for it, gets none and leaves the running lock to end on its own swipe's terms, so
/// hasty swipes shake the column and can topple it, and no run of swipes holds it rigid.</item>
/// <item>Takes the body's damping off blocks in free flight (refills on their way down, swiped
/// blocks on their way out), so only the block's own damping slows them and throws and falls go as
/// far and as fast as the game's rules say; the column's resting blocks keep the body's linear and
/// angular damping, which calms the column after an impact so it falls asleep again.</item>
/// <item>Locks a falling block's turn about z until <see cref="landingLockDuration"/> after it first
/// touches something. A refill drops from high above the column and lands hard; landing a little
/// off-centre on a block that sits a little askew, it otherwise spins up, tips over the top block's
/// edge and rolls off the column. A block whose centre lands beyond its support still tips once the
/// lock is gone (and the sleep guard wakes it if it fell asleep first).</item>
/// <item>Guards sleep: when blocks fall asleep, every upper part of the column whose centre of mass
/// is not over the block it stands on is woken and kept awake for <see cref="keepAwakeDuration"/>,
/// so an overhang still tips instead of freezing in place.</item>
/// </list>
/// Blocks with a body register themselves while they are enabled. One per game scene; everything
/// runs in the fixed step (and the swipe call) on the main thread, without allocating.
/// </summary>
public sealed class ColumnStabilizer : SceneSingleton<ColumnStabilizer>
{
    public float lockReleaseDelay = 0.1f;
    public float lockMaxDuration = 1.2f;
    public float keepAwakeDuration = 1f;

    /// <summary>Seconds a new block's turn stays locked after it first lands.</summary>
    public float landingLockDuration = 0.25f;

    /// <summary>How far past its support's edge an upper part's centre of mass may sit before it is woken.</summary>
    public float supportMargin;

    /// <summary>Scene wiring: the holder of the tuning values (the slide's length).</summary>
    public GameController? gameController;

    private const RigidbodyConstraints TurnLock = RigidbodyConstraints.FreezeRotationZ;

    private static readonly Func<Tracked, float> TrackedHeight = static t => t.item.Transform.Position.Y;

    private readonly List<Tracked> _tracked = [];
    private readonly Stack<Tracked> _pool = new();
    private readonly List<Tracked> _sorted = [];
    private bool _locking;
    private double _lockStart;
    private double _releaseAt;
    private Item? _falling;
    private Item? _support;

    /// <summary>Whether the turn lock of a swipe is on.</summary>
    public bool IsLocking => _locking;

    /// <summary>Blocks currently registered.</summary>
    public int Count => _tracked.Count;

    /// <summary>Called by the board at the very start of a swipe, before the block is moved.</summary>
    public void OnSwipeStarted(Item item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var careful = !_locking && ColumnAtRest();
        for (var i = 0; i < _tracked.Count; i++)
        {
            _tracked[i].item.RigidBody?.WakeUp();
        }

        if (!careful)
        {
            return;
        }

        var now = Runtime.Clock.TimeAsDouble;
        _falling = item.UpperItem;
        _support = item.LowerItem;
        _lockStart = now;
        var slide = (gameController ?? throw SceneWiring.Missing(this, nameof(gameController))).itemFrictionMoveSpeed;
        _releaseAt = _falling is null ? now + slide : now + lockMaxDuration;
        _locking = true;
        for (var i = 0; i < _tracked.Count; i++)
        {
            var t = _tracked[i];
            if (t.item != item && !t.item.IsShouldRemove)
            {
                Lock(t);
            }
        }
    }

    internal void Register(Item item)
    {
        if (Find(item) >= 0)
        {
            return;
        }

        var t = _pool.Count > 0 ? _pool.Pop() : new Tracked();
        t.item = item;
        t.locked = false;
        t.wasSleeping = false;
        t.awakeUntil = -1;
        t.landedUntil = -1;
        t.restingDamping = item.RigidBody?.LinearDamping ?? 0f;
        t.restingAngularDamping = item.RigidBody?.AngularDamping ?? 0f;
        _tracked.Add(t);
        if (_locking && item.RigidBody is { } body)
        {
            t.saved = body.Constraints;
            Lock(t);
        }
    }

    internal void Unregister(Item item)
    {
        var index = Find(item);
        if (index < 0)
        {
            return;
        }

        var t = _tracked[index];
        if (!t.item.IsDestroyed)
        {
            Unlock(t);
            RestoreSleep(t);
            if (t.item.RigidBody is { } body)
            {
                body.LinearDamping = t.restingDamping;
                body.AngularDamping = t.restingAngularDamping;
            }
        }

        _tracked[index] = _tracked[^1];
        _tracked.RemoveAt(_tracked.Count - 1);
        t.item = null!;
        _pool.Push(t);
        if (item == _falling)
        {
            _falling = null;
        }
    }

    /// <summary>A block's contact began; <paramref name="other"/> is the block it touched, null for the floor.</summary>
    internal void OnItemLanded(Item item, Item? other, bool onGround)
    {
        if (!_locking || item != _falling)
        {
            return;
        }

        var onSupport = _support is null ? onGround : other == _support;
        if (onSupport)
        {
            _releaseAt = Math.Min(_releaseAt, Runtime.Clock.TimeAsDouble + lockReleaseDelay);
        }
    }

    protected override void Start() => SceneWiring.Require(this, [(gameController, nameof(gameController))]);

    protected override void FixedUpdate()
    {
        var now = Runtime.Clock.TimeAsDouble;
        if (_locking && (now >= _releaseAt - 1e-6 || now >= _lockStart + lockMaxDuration - 1e-6))
        {
            Release();
        }

        var fellAsleep = false;
        for (var i = 0; i < _tracked.Count; i++)
        {
            var t = _tracked[i];
            if (t.item.RigidBody is not { } body)
            {
                continue;
            }

            if (t.awakeUntil >= 0 && now >= t.awakeUntil)
            {
                RestoreSleep(t);
            }

            UpdateLandingLock(t, now);
            var free = t.item.IsNewSpawn || t.item.IsShouldRemove;
            var damping = free ? 0f : t.restingDamping;
            if (body.LinearDamping != damping)
            {
                body.LinearDamping = damping;
            }

            var angularDamping = free ? 0f : t.restingAngularDamping;
            if (body.AngularDamping != angularDamping)
            {
                body.AngularDamping = angularDamping;
            }

            var sleeping = body.IsSleeping;
            fellAsleep |= sleeping && !t.wasSleeping;
            t.wasSleeping = sleeping;
        }

        if (fellAsleep)
        {
            GuardSupports(now);
        }
    }

    private void Release()
    {
        _locking = false;
        _falling = null;
        _support = null;
        for (var i = 0; i < _tracked.Count; i++)
        {
            var t = _tracked[i];
            if (t.landedUntil < 0)
            {
                Unlock(t);
            }
        }
    }

    /// <summary>Locks a falling new block's turn, and gives it back a moment after it has landed.</summary>
    private void UpdateLandingLock(Tracked t, double now)
    {
        if (t.item.IsNewSpawn && !t.item.IsShouldRemove)
        {
            t.landedUntil = double.MaxValue;
            Lock(t);
        }
        else if (t.landedUntil == double.MaxValue)
        {
            t.landedUntil = now + landingLockDuration;
        }
        else if (t.landedUntil >= 0 && now >= t.landedUntil - 1e-6)
        {
            t.landedUntil = -1;
            if (!_locking)
            {
                Unlock(t);
            }
        }
    }

    private static void Lock(Tracked t)
    {
        if (t.locked || t.item.RigidBody is not { } body)
        {
            return;
        }

        t.saved = body.Constraints;
        t.locked = true;
        body.Constraints = t.saved | TurnLock;
    }

    private static void Unlock(Tracked t)
    {
        if (!t.locked)
        {
            return;
        }

        t.locked = false;
        if (t.item.RigidBody is { } body)
        {
            body.Constraints = t.saved;
        }
    }

    /// <summary>No block of the column (refills still on their way down aside) moves by the board's own movement test.</summary>
    private bool ColumnAtRest()
    {
        const float limit = Item.MovingThreshold * Item.MovingThreshold;
        for (var i = 0; i < _tracked.Count; i++)
        {
            var item = _tracked[i].item;
            if (!item.IsShouldRemove && !item.IsNewSpawn && item.RigidBody is { IsInWorld: true } body && body.Velocity.LengthSquared() >= limit)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Wakes every upper part of the column that overhangs the block it stands on.</summary>
    private void GuardSupports(double now)
    {
        _sorted.Clear();
        for (var i = 0; i < _tracked.Count; i++)
        {
            var t = _tracked[i];
            if (t.item.RigidBody is { IsInWorld: true, IsKinematic: false } && !t.item.IsShouldRemove)
            {
                _sorted.Add(t);
            }
        }

        HeightOrder.Sort(_sorted, TrackedHeight);
        var sumX = 0f;
        var count = 0;
        for (var k = _sorted.Count - 1; k >= 1; k--)
        {
            sumX += _sorted[k].item.Transform.Position.X;
            count++;
            var support = _sorted[k - 1].item;
            var centre = sumX / count;
            var half = (support.ItemSize.X * 0.5f) + supportMargin;
            if (MathF.Abs(centre - support.Transform.Position.X) > half)
            {
                for (var j = k; j < _sorted.Count; j++)
                {
                    KeepAwake(_sorted[j], now);
                }
            }
        }
    }

    private void KeepAwake(Tracked t, double now)
    {
        if (t.item.RigidBody is not { } body)
        {
            return;
        }

        if (t.awakeUntil < 0)
        {
            t.sleepLinear = body.SleepLinearVelocity;
            t.sleepAngular = body.SleepAngularVelocity;
        }

        t.awakeUntil = now + keepAwakeDuration;
        body.SleepLinearVelocity = 0f;
        body.SleepAngularVelocity = 0f;
        body.WakeUp();
        t.wasSleeping = false;
    }

    private static void RestoreSleep(Tracked t)
    {
        if (t.awakeUntil < 0)
        {
            return;
        }

        t.awakeUntil = -1;
        if (t.item.RigidBody is { } body)
        {
            body.SleepLinearVelocity = t.sleepLinear;
            body.SleepAngularVelocity = t.sleepAngular;
        }
    }

    private int Find(Item item)
    {
        for (var i = 0; i < _tracked.Count; i++)
        {
            if (_tracked[i].item == item)
            {
                return i;
            }
        }

        return -1;
    }

    private sealed class Tracked
    {
        public Item item = null!;
        public bool locked;
        public RigidbodyConstraints saved;
        public bool wasSleeping;
        public double awakeUntil = -1;

        /// <summary>-1: no landing lock; MaxValue: still falling; else when the landing lock ends.</summary>
        public double landedUntil = -1;
        public float sleepLinear;
        public float sleepAngular;
        public float restingDamping;
        public float restingAngularDamping;
    }
}
