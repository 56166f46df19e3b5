using System.Numerics;
using Engine.Hosting;
using Xunit.Abstractions;

namespace Engine.Tests.Physics;

public sealed class ColumnStabilityTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)] // the solver alone holds it, step after step
    public void A_seventeen_block_column_stands_twenty_seconds_without_drifting(bool sleeping)
    {
        using var host = new HeadlessHost();
        PhysicsScene.UseColumnSettings(host);
        host.Runtime.Physics.AllowSleeping = sleeping;
        var material = PhysicsScene.ColumnMaterial();
        PhysicsScene.Floor(material);
        var column = PhysicsScene.Column(17, material);

        // The solver leaves up to a centimetre of overlap per contact uncorrected, so the column
        // first sinks a little as it takes its weight; drift is what happens after that.
        host.Run(1f);
        var settled = column.Select(b => b.Position).ToArray();
        var worstSideways = 0f;
        var worstSinceSettled = 0f;
        for (var frame = 0; frame < 19 * 60; frame++)
        {
            host.Step();
            for (var i = 0; i < column.Count; i++)
            {
                var p = column[i].Position;
                worstSideways = MathF.Max(worstSideways, MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)));
                worstSinceSettled = MathF.Max(worstSinceSettled, Vector3.Distance(p, settled[i]));
            }
        }

        output.WriteLine($"sag of the top after 1 s {16.5f - settled[16].Y:F4}, worst sideways {worstSideways:F5}, worst since settled {worstSinceSettled:F5}, asleep {column.Count(b => b.IsSleeping)}");
        Assert.True(worstSideways < 0.02f, $"sideways drift {worstSideways}");
        Assert.True(worstSinceSettled < 0.02f, $"drift after settling {worstSinceSettled}");
        Assert.InRange(settled[16].Y, 16.5f - 0.2f, 16.5f);
        Assert.All(column, b => Assert.Equal(0f, b.Position.Z));
        Assert.All(column, b => Assert.Equal(sleeping, b.IsSleeping));
    }
}
