using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;

namespace Bench.Physics;

/// <summary>
/// Headless frame cost with the full 17-block column at the tall-stack settings (fixed step 0.012 s,
/// 24 iterations, 2 substeps), 60 frames per simulated second, awake (small pushes keep it moving;
/// sleeping is off in both worlds for that phase, so both stay awake alike) and asleep; next to the
/// bare solver steps of an identical column driven frame by frame in the same loop, so both see the
/// same machine state.
/// </summary>
internal sealed class PhysicsColumnBench : IBenchmark
{
    private const int Blocks = 17;
    private const float FrameSeconds = 1f / 60f;
    private const float Step = 0.012f;
    private const int PushEvery = 4;

    public string Name => "physics-column";

    public string Description => "frame cost of a 17-block column, engine vs bare Jitter2 steps (awake, asleep; bytes per frame)";

    public void Run(BenchOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var frames = options.Quick ? 400 : 4000;

        using var host = new HeadlessHost(FrameSeconds, options.Seed);
        var column = BuildEngineColumn(host);
        using var bare = new BareColumn(Blocks, Step);

        // Settle both, then warm the code paths up.
        for (var i = 0; i < 240; i++)
        {
            host.Step();
            bare.Frame(FrameSeconds);
        }

        host.Runtime.Physics.AllowSleeping = false;
        bare.AllowSleeping = false;
        var awake = Measure(host, column, bare, frames, push: true);
        host.Runtime.Physics.AllowSleeping = true;
        bare.AllowSleeping = true;
        for (var i = 0; i < 600 && (column.Any(b => !b.IsSleeping) || bare.AwakeCount > 0); i++)
        {
            host.Step();
            bare.Frame(FrameSeconds);
        }

        var shape = Shape(column);
        var asleep = Measure(host, column, bare, frames, push: false);

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{frames} frames per phase, {Step} s step, 24 iterations, 2 substeps, Release={!IsDebug()}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"column at rest after the awake phase: top at y {shape.Top:F3}, widest offset {shape.Widest:F3}"));
        Console.WriteLine("phase   what            median us    p99 us   steps/frame  awake bodies  bytes/frame");
        Print("awake", awake);
        Print("asleep", asleep);
    }

    private static (float Top, float Widest) Shape(List<Rigidbody> column)
    {
        var top = 0f;
        var widest = 0f;
        foreach (var b in column)
        {
            top = MathF.Max(top, b.Position.Y);
            widest = MathF.Max(widest, MathF.Abs(b.Position.X));
        }

        return (top, widest);
    }

    private static List<Rigidbody> BuildEngineColumn(HeadlessHost host)
    {
        var rt = host.Runtime;
        rt.Clock.FixedDeltaTime = Step;
        rt.Physics.SolverIterations = 24;
        rt.Physics.RelaxationIterations = 4;
        rt.Physics.Substeps = 2;
        var material = new PhysicMaterial("Block")
        {
            DynamicFriction = 0.5f,
            StaticFriction = 0.5f,
            Bounciness = 0f,
            FrictionCombine = PhysicMaterialCombine.Minimum,
            BounceCombine = PhysicMaterialCombine.Minimum,
        };
        var floor = new GameObject(rt, "Floor") { Tag = "Ground" };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var floorCollider = floor.AddComponent<BoxCollider>();
        floorCollider.Size = new Vector3(40f, 1f, 40f);
        floorCollider.SharedMaterial = material;

        var column = new List<Rigidbody>(Blocks);
        for (var i = 0; i < Blocks; i++)
        {
            var block = new GameObject(rt, $"Block{i}") { Tag = "Tile" };
            block.Transform.Position = new Vector3(0f, 0.5f + i, 0f);
            block.AddComponent<BoxCollider>().SharedMaterial = material;
            var body = block.AddComponent<Rigidbody>();
            body.Mass = 1f;
            body.Constraints = RigidbodyConstraints.PlaneXY;
            body.LinearDamping = 2f;
            body.AngularDamping = 0f;
            body.SleepLinearVelocity = 0.2f;
            body.SleepAngularVelocity = 0.2f;
            body.SleepTime = 0.2f;
            column.Add(body);
        }

        return column;
    }

    private static Phase Measure(HeadlessHost host, List<Rigidbody> column, BareColumn bare, int frames, bool push)
    {
        var engine = new double[frames];
        var solver = new double[frames];
        long steps = 0;
        long awakeBodies = 0;
        long bareAwakeBodies = 0;
        long engineBytes = 0;
        long bareBytes = 0;
        for (var f = 0; f < frames; f++)
        {
            if (push && f % PushEvery == 0)
            {
                // Nudges of a block somewhere up the column, there and back: enough to keep the
                // column moving, too little to walk it apart.
                var n = f / PushEvery;
                var index = 1 + (n / 2 * 7 % (Blocks - 1));
                var vx = (n % 2 == 0 ? 1f : -1f) * 0.25f;
                var v = column[index].Velocity;
                column[index].Velocity = new Vector3(vx, v.Y, 0f);
                bare.Push(index, vx);
            }

            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            host.Step();
            var end = Stopwatch.GetTimestamp();
            engineBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            engine[f] = Stopwatch.GetElapsedTime(start, end).TotalMicroseconds;

            before = GC.GetAllocatedBytesForCurrentThread();
            start = Stopwatch.GetTimestamp();
            steps += bare.Frame(FrameSeconds);
            end = Stopwatch.GetTimestamp();
            bareBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            solver[f] = Stopwatch.GetElapsedTime(start, end).TotalMicroseconds;

            for (var i = 0; i < column.Count; i++)
            {
                awakeBodies += column[i].IsSleeping ? 0 : 1;
            }

            bareAwakeBodies += bare.AwakeCount;
        }

        return new Phase(engine, solver, steps / (double)frames, awakeBodies / (double)frames, bareAwakeBodies / (double)frames, engineBytes / (double)frames, bareBytes / (double)frames);
    }

    private static void Print(string phase, Phase p)
    {
        var em = Stats.Median(p.Engine);
        var e99 = Stats.Percentile(p.Engine, 0.99);
        var sm = Stats.Median(p.Solver);
        var s99 = Stats.Percentile(p.Solver, 0.99);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{phase,-7} engine frame   {em,10:F1} {e99,9:F1}   {p.StepsPerFrame,11:F2}  {p.AwakeBodies,12:F1}  {p.BytesPerFrame,11:F1}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{phase,-7} bare Jitter2   {sm,10:F1} {s99,9:F1}   {p.StepsPerFrame,11:F2}  {p.BareAwakeBodies,12:F1}  {p.BareBytesPerFrame,11:F1}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{phase,-7} ratio          {em / sm,10:F2} {e99 / s99,9:F2}"));
    }

    private static bool IsDebug()
    {
#if DEBUG
        return true;
#else
        return false;
#endif
    }

    private readonly record struct Phase(double[] Engine, double[] Solver, double StepsPerFrame, double AwakeBodies, double BareAwakeBodies, double BytesPerFrame, double BareBytesPerFrame);
}
