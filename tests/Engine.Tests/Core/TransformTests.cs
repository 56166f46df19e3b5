/*
 * Checks world and local placement of transforms across a change of parent, and the conversion
 * between Euler angles and quaternions. Both AssertNear overloads compare with a tolerance, since
 * the results go through float arithmetic.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;

namespace Engine.Tests.Core;

public sealed class TransformTests
{
    [Fact]
    public void Reparenting_keeps_the_world_placement()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(2, 3, 4);
        parent.Rotation = MathUtil.Euler(0, 0, 90);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("child").Transform;
        child.Position = new Vector3(1, 1, 1);
        child.Rotation = MathUtil.Euler(0, 0, 30);

        child.SetParent(parent);
        AssertNear(new Vector3(1, 1, 1), child.Position);
        AssertNear(MathUtil.Euler(0, 0, 30), child.Rotation);
        // Under a parent scaled by 2, the child's local scale has to become 0.5 for its world
        // scale to stay 1.
        AssertNear(Vector3.One, child.LossyScale);

        parent.Position += new Vector3(0, 10, 0);
        AssertNear(new Vector3(1, 11, 1), child.Position);

        child.SetParent(null, worldPositionStays: false);
        // Without a parent, the kept local position is itself the world position.
        AssertNear(child.LocalPosition, child.Position);
    }

    [Fact]
    public void Euler_angles_round_trip_in_degrees()
    {
        foreach (var e in new[] { new Vector3(0, 0, 90), new Vector3(10, 20, 30), new Vector3(0, 180, 0) })
        {
            // Rotations are compared, not angles, because different triples can name one rotation:
            // (0, 180, 0) equals (180, 0, 180).
            AssertNear(MathUtil.Euler(e), MathUtil.Euler(MathUtil.ToEuler(MathUtil.Euler(e))));
        }
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negation are the same rotation, hence the absolute value. The limit
    /// allows about half a degree of difference.
    /// </summary>
    private static void AssertNear(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");
}
