/*
 * Plays one scripted push twice, each time in a fresh host, and compares the final poses. Run
 * builds the scene, drives it frame by frame and returns plain arrays, so nothing of a host is
 * needed after its disposal. It must take no input from time or chance, or the comparison means
 * nothing.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class DeterminismTests
{
    [Fact]
    public void The_same_scripted_push_run_twice_ends_in_the_same_place_to_the_bit()
    {
        var (positions, rotations) = Run();
        var (positionsAgain, rotationsAgain) = Run();
        // Compared without a tolerance: the smallest drift between runs is a failure.
        Assert.Equal(positions, positionsAgain);
        Assert.Equal(rotations, rotationsAgain);

        // The push really moved things: the pushed block left the column.
        Assert.True(MathF.Abs(positions[3].X) > 1f);
    }

    /// <summary>A swipe as the game makes one: slide a block out over frames, drag a frictionless neighbour, throw.</summary>
    private static (Vector3[] Positions, Quaternion[] Rotations) Run()
    {
        using var host = new HeadlessHost();
        PhysicsScene.UseColumnSettings(host);
        var material = PhysicsScene.ColumnMaterial();
        PhysicsScene.Floor(material);
        var column = PhysicsScene.Column(9, material);
        host.Run(1f);

        var pushed = column[3];
        // Changing Material leaves the shared one alone, so only block 4 loses its friction.
        var neighbour = column[4].GetComponent<BoxCollider>()!.Material;
        neighbour.DynamicFriction = 0f;
        for (var frame = 0; frame < 18; frame++)
        {
            // Over 18 frames this adds up to 2.7 units, against 0.072 for the neighbour.
            pushed.Transform.Position += new Vector3(0.15f, 0f, 0f);
            column[4].Transform.Position += new Vector3(0.004f, 0f, 0f);
            host.Step();
        }

        neighbour.DynamicFriction = 0.5f;
        pushed.AddForce(new Vector3(2f, 0f, 0f), ForceMode.VelocityChange);
        host.Run(3f);
        return ([.. column.Select(b => b.Transform.Position)], [.. column.Select(b => b.Transform.Rotation)]);
    }
}
