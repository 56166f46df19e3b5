using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Takes out of every new contact normal the components that neither body can answer: along a world
/// axis that both bodies are locked in (no translation along it, no turn about the other two, or
/// static), a normal's component only adds rounding. Blocks in the x–y plane otherwise get normals
/// such as (−2e−8, 1, −1.8e−8) from the narrow phase; the solver derives the contact's tangents from
/// them, and after a few steps one tangent points along z up to a part in 10^23. Its effective mass
/// then comes out as a denormal, its reciprocal as infinity, and the first solver iteration in which
/// the pair's relative velocity along that tangent is exactly zero (a friction row stopping a block
/// whose turns are all locked does that) computes ∞ × 0: NaN, which every contact of the island
/// carries to every touching block within the same substep.
/// <para>
/// With the locked components exactly zero, every direction of the contact's basis lies exactly in
/// the bodies' free space or exactly along a locked axis, where the solver's effective mass is exactly
/// zero and the row does nothing. A normal with next to nothing left in the free space (less than
/// <see cref="MinFreePart"/>) would push hard in a direction made of rounding; it becomes the locked
/// axis it mostly points along, which leaves the contact inert.
/// </para>
/// Called by the solver world during collision detection, on the stepping thread.
/// </summary>
internal sealed class LockedAxesContactFilter(INarrowPhaseFilter? next) : INarrowPhaseFilter
{
    /// <summary>Length of a normal's part in the free axes below which the contact cannot push along it.</summary>
    public const float MinFreePart = 1e-3f;

    private const int AllAxes = 7;

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (next is not null && !next.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration))
        {
            return false;
        }

        var locked = LockedNormalAxes(shapeA.RigidBody) & LockedNormalAxes(shapeB.RigidBody);
        if (locked != 0)
        {
            normal = Restrict(normal, locked);
        }

        return true;
    }

    /// <summary>The normal without its components along the <paramref name="locked"/> axes (bit 0 x, 1 y, 2 z), of unit length.</summary>
    internal static JVector Restrict(JVector n, int locked)
    {
        var free = new JVector((locked & 1) != 0 ? 0f : n.X, (locked & 2) != 0 ? 0f : n.Y, (locked & 4) != 0 ? 0f : n.Z);
        var freeSquared = free.LengthSquared();
        if (freeSquared >= MinFreePart * MinFreePart)
        {
            return free * (1f / MathF.Sqrt(freeSquared));
        }

        // Nothing the bodies can do along this normal: make it exactly the locked axis it is closest to.
        var ax = MathF.Abs(n.X);
        var ay = MathF.Abs(n.Y);
        var az = MathF.Abs(n.Z);
        return ax >= ay && ax >= az ? new JVector(MathF.CopySign(1f, n.X), 0f, 0f)
            : ay >= az ? new JVector(0f, MathF.CopySign(1f, n.Y), 0f)
            : new JVector(0f, 0f, MathF.CopySign(1f, n.Z));
    }

    /// <summary>
    /// The world axes (bit 0 x, 1 y, 2 z) along which a normal's component cannot move the body: it may
    /// not translate along the axis nor turn about either of the other two.
    /// </summary>
    private static int LockedNormalAxes(RigidBody body)
    {
        if (body.MotionType == MotionType.Static)
        {
            return AllAxes;
        }

        var allowed = body.Data.AllowedMotion;
        if (allowed == MotionAxes.All)
        {
            return 0;
        }

        var axes = 0;
        if ((allowed & (MotionAxes.LinearX | MotionAxes.AngularY | MotionAxes.AngularZ)) == 0)
        {
            axes |= 1;
        }

        if ((allowed & (MotionAxes.LinearY | MotionAxes.AngularX | MotionAxes.AngularZ)) == 0)
        {
            axes |= 2;
        }

        if ((allowed & (MotionAxes.LinearZ | MotionAxes.AngularX | MotionAxes.AngularY)) == 0)
        {
            axes |= 4;
        }

        return axes;
    }
}
