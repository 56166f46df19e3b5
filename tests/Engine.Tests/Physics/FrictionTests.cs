/*
 * Checks how friction and bounciness act on contacts, both in running scenes and directly on the
 * combine functions. The sliding test compares a box whose friction changes on the way with a twin
 * that keeps its own, using the stopping distance as the measure. The combine test needs no host,
 * as it only calls static methods on two materials.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class FrictionTests
{
    [Theory]
    [InlineData(1.0f)]
    [InlineData(0f)]
    public void A_friction_change_mid_slide_reaches_the_live_contact_and_only_that_box(float newFriction)
    {
        using var host = new HeadlessHost();
        PhysicsScene.UseColumnSettings(host);
        // With friction 2 and the Minimum mode the floor never sets the result: the box's 0.5, 1
        // or 0 is the smaller value each time.
        PhysicsScene.Floor(new PhysicMaterial("Floor") { DynamicFriction = 2f, FrictionCombine = PhysicMaterialCombine.Minimum });
        var shared = PhysicsScene.ColumnMaterial();
        // The boxes start 16 units apart, so even the frictionless slide, under 7 units long,
        // can't reach the twin.
        var changed = PhysicsScene.Block(new Vector3(-12f, 0.5f, 0f), shared, "Changed");
        var twin = PhysicsScene.Block(new Vector3(4f, 0.5f, 0f), shared, "Twin");
        host.Run(0.5f);
        Assert.Equal(2, host.Runtime.Physics.ContactCount);

        changed.Velocity = twin.Velocity = new Vector3(4f, 0f, 0f);
        host.Run(0.2f);
        var speedAtChange = changed.Velocity.X;
        // Expected is about 4 - 0.5 × 9.81 × 0.2 = 3.02.
        Assert.InRange(speedAtChange, 2.5f, 3.5f); // 0.5 × g of braking so far
        changed.GetComponent<BoxCollider>()!.Material.DynamicFriction = newFriction;
        host.Run(2f);

        Assert.Equal(0.5f, shared.DynamicFriction); // the twin's material is untouched
        var twinTravel = twin.Position.X - 4f;
        var changedTravel = changed.Position.X + 12f;
        Assert.Equal(16f / (2f * 0.5f * 9.81f), twinTravel, 0.15f); // v² / 2μg
        if (newFriction == 0f)
        {
            Assert.Equal(speedAtChange, changed.Velocity.X, 0.01f);
        }
        else
        {
            Assert.Equal(0f, changed.Velocity.X, 0.01f);
            // With friction 1 the box covers about 0.70 before the change and 3.02² / (2 × 9.81) =
            // 0.46 after it, some 1.17 against the twin's 1.63.
            Assert.True(changedTravel < twinTravel - 0.3f, $"travelled {changedTravel} against the twin's {twinTravel}");
        }
    }

    [Theory]
    [InlineData(PhysicMaterialCombine.Average, PhysicMaterialCombine.Average, 0.5f)]
    [InlineData(PhysicMaterialCombine.Minimum, PhysicMaterialCombine.Average, 0.2f)]
    [InlineData(PhysicMaterialCombine.Average, PhysicMaterialCombine.Multiply, 0.16f)]
    [InlineData(PhysicMaterialCombine.Maximum, PhysicMaterialCombine.Minimum, 0.8f)]
    [InlineData(PhysicMaterialCombine.Multiply, PhysicMaterialCombine.Maximum, 0.8f)]
    public void The_later_combine_mode_of_the_two_materials_wins(PhysicMaterialCombine a, PhysicMaterialCombine b, float expected)
    {
        // In the third case Multiply wins over Average, giving 0.2 × 0.8 = 0.16 where averaging
        // would give 0.5.
        var ma = new PhysicMaterial { DynamicFriction = 0.2f, Bounciness = 0.2f, FrictionCombine = a, BounceCombine = a };
        var mb = new PhysicMaterial { DynamicFriction = 0.8f, Bounciness = 0.8f, FrictionCombine = b, BounceCombine = b };
        Assert.Equal(expected, PhysicMaterial.CombineFriction(ma, mb), 5);
        // Swapping the materials must not change the result.
        Assert.Equal(expected, PhysicMaterial.CombineFriction(mb, ma), 5);
        Assert.Equal(expected, PhysicMaterial.CombineBounce(ma, mb), 5);
    }

    [Fact]
    public void Bounciness_written_into_the_contact_makes_a_dropped_box_rebound()
    {
        using var host = new HeadlessHost();
        var bouncy = new PhysicMaterial { Bounciness = 0.8f, BounceCombine = PhysicMaterialCombine.Maximum };
        PhysicsScene.Floor(bouncy);
        var box = PhysicsScene.Block(new Vector3(0f, 2f, 0f), bouncy);
        var peakAfterBounce = 0f;
        var landed = false;
        for (var i = 0; i < 120; i++)
        {
            host.Step();
            // Latches on the first clear upward motion, so the starting height of 2 isn't taken
            // for the peak. Without a rebound the peak stays 0 and the range check fails.
            landed |= box.Velocity.Y > 0.5f;
            if (landed)
            {
                peakAfterBounce = MathF.Max(peakAfterBounce, box.Position.Y);
            }
        }

        // A drop of 1.5 with bounciness 0.8 should rise about 0.64 × 1.5 = 0.96, putting the
        // centre near 1.46.
        Assert.InRange(peakAfterBounce, 0.9f, 2f);
    }
}
