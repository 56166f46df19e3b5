/*
 * Steps particle systems in a headless host with frames of 0.1 s and compares particle counts,
 * ages and draw items with values worked out from rate, lifetime and elapsed time. NewSystem
 * builds and configures a system and puts it on an object; Step then moves it with the host's
 * clock, while Simulate and Emit act on it directly. View takes a snapshot of the draw items for
 * comparing whole runs. Random values come from the host's seed, so runs that are to match need a
 * host each with the same seed.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering.Particles;

namespace Engine.Tests.Rendering.Particles;

public sealed class ParticleSystemTests
{
    /// <summary>
    /// Length of one host step in seconds; the expected counts are worked out from it.
    /// </summary>
    private const float Frame = 0.1f;

    [Fact]
    public void A_burst_lives_its_lifetime_and_a_one_shot_system_then_stops_by_itself()
    {
        using var host = new HeadlessHost(Frame);
        var ps = NewSystem(s =>
        {
            s.bursts = [new ParticleBurst(0f, 12)];
            s.rateOverTime = 0f;
            s.startLifetime = 1f;
            s.duration = 0.5f;
            s.looping = false;
        });
        Assert.True(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount); // emission happens as time passes

        host.Step();
        Assert.Equal(12, ps.ParticleCount);
        // Nine steps in all, so the burst is 0.9 s old and just short of its lifetime of 1 s.
        host.Step(8);
        Assert.Equal(12, ps.ParticleCount);
        Assert.False(ps.IsEmitting); // the half-second cycle is over
        // Emission ending isn't the same as the system ending: it counts as playing while
        // particles are left.
        Assert.True(ps.IsPlaying);
        Assert.True(ps.IsAlive());

        // The tenth step brings the particles to their full lifetime. The last death and the
        // system's own stop fall in the same step.
        host.Step();
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void Rate_over_time_emits_evenly_and_bursts_repeat_every_cycle()
    {
        using var host = new HeadlessHost(Frame);
        var ps = NewSystem(s =>
        {
            s.rateOverTime = 25f;
            s.bursts = [new ParticleBurst(0.25f, 5)];
            s.duration = 1f;
            // Longer than the test runs, so nothing dies and the count equals the number of
            // births.
            s.startLifetime = 100f;
        });

        host.Step(9);
        // 25 * 0.9 = 22.5, of which 22 are whole births.
        Assert.Equal(22 + 5, ps.ParticleCount); // 25/s for 0.9 s, plus the burst
        host.Step(10);
        // At 1.9 s it is 25 * 1.9 = 47.5, so 47, plus the bursts at 0.25 s and 1.25 s.
        Assert.Equal(47 + 10, ps.ParticleCount); // emission runs on across the cycle, the burst comes again

        // Each particle is aged from its own moment of birth (every 0.04 s), not from the frame's start.
        var ages = ps.Particles.ToArray().Select(p => p.Age).Order().ToArray();
        // The latest birth by rate was at 47 * 0.04 = 1.88 s, which makes it 0.02 s old at 1.9 s;
        // the ones before it are 0.04 s older each. The burst particles are far older and don't
        // come among the first three.
        Assert.Equal(0.02f, ages[0], 4);
        Assert.Equal(0.06f, ages[1], 4);
        Assert.Equal(0.10f, ages[2], 4);
    }

    [Fact]
    public void Simulating_two_seconds_at_once_matches_twenty_frames()
    {
        static ParticleSystem Build(HeadlessHost host) => NewSystem(s =>
        {
            s.rateOverTime = 13.3f; // no birth falls on the last instant, where rounding could tip it either way
            s.bursts = [new ParticleBurst(0f, 4)];
            // Shorter than the two seconds simulated, so the comparison also covers the change
            // from one cycle to the next.
            s.duration = 0.7f;
            s.startLifetime = new FloatRange(0.5f, 3f);
            s.startSpeed = new FloatRange(1f, 4f);
            s.gravityModifier = 1f;
        }, playOnAwake: false);

        // Both hosts get the same seed, since lifetime and speed are drawn at random. The two ways
        // of stepping must then give each particle the same draws.
        using var stepped = new HeadlessHost(Frame, seed: 9);
        var a = Build(stepped);
        a.Play();
        stepped.Step(20);

        using var once = new HeadlessHost(Frame, seed: 9);
        var b = Build(once);
        b.Simulate(2f, restart: true);

        var stepwise = View(a);
        var atOnce = View(b);
        Assert.True(stepwise.Length > 10);
        Assert.Equal(stepwise.Length, atOnce.Length);
        // Looked up by content and not by index, so the order in which live particles are stored
        // doesn't matter. Positions may differ by rounding, sizes must be equal.
        foreach (var item in stepwise)
        {
            Assert.Contains(atOnce, o => Vector3.Distance(o.Position, item.Position) < 1e-3f && o.Size == item.Size);
        }

        // Simulate leaves the system paused, whereas the stepped one goes on playing.
        Assert.True(b.IsPaused);
    }

    [Fact]
    public void Stop_ends_emission_and_lets_live_particles_finish()
    {
        using var host = new HeadlessHost(Frame);
        var ps = NewSystem(s =>
        {
            s.rateOverTime = 7f;
            s.startLifetime = 0.55f;
        });
        host.Step(9);
        var before = ps.ParticleCount;
        // Births come every 1/7 s, so six fall before 0.9 s, the first two at about 0.14 s and
        // 0.29 s. With a lifetime of 0.55 s those died at about 0.69 s and 0.84 s.
        Assert.Equal(4, before); // six born so far, the first two already dead

        ps.Stop();
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive());
        host.Step();
        // By 1.0 s the third has died too, at about 0.98 s, and no new one may take its place.
        Assert.InRange(ps.ParticleCount, 1, before - 1);
        // Brings the time to 1.5 s. The last particle was born at about 0.86 s and is gone by 1.41
        // s.
        host.Step(5);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());

        ps.Play();
        host.Step(3);
        // 7 * 0.3 = 2.1, so two whole births since Play.
        Assert.Equal(2, ps.ParticleCount);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void After_simulate_only_simulate_moves_a_system_and_its_children_until_play()
    {
        using var host = new HeadlessHost(Frame);
        host.Runtime.Clock.TimeScale = 0f;
        var parent = NewSystem(s => s.startLifetime = 100f);
        var child = NewSystem(s => s.startLifetime = 100f);
        child.Transform.SetParent(parent.Transform);

        host.Step(5);
        Assert.Equal(0, parent.ParticleCount); // game time stands still

        parent.Simulate(0.5f); // as an effect driven by real time does, frame by frame
        // The systems keep their default rate, which gives ten a second here, so half a second
        // makes five. The child is included without being asked for.
        Assert.Equal(5, parent.ParticleCount);
        Assert.Equal(5, child.ParticleCount);
        Assert.True(child.IsPaused);

        host.Runtime.Clock.TimeScale = 1f;
        // The clock runs again, yet the counts stay put: Simulate has paused both systems, and
        // only Play hands them back to the clock.
        host.Step(5);
        Assert.Equal(5, parent.ParticleCount);

        parent.Play(withChildren: false);
        host.Step(5);
        // Five from before and five from the half second since Play; the child was left out and
        // stays paused.
        Assert.Equal(10, parent.ParticleCount);
        Assert.Equal(5, child.ParticleCount);

        parent.Simulate(0.1f, withChildren: true, restart: true);
        // The restart drops the ten old particles and runs 0.1 s from the beginning, which is one
        // birth.
        Assert.Equal(1, parent.ParticleCount);
        Assert.Equal(1, child.ParticleCount);
    }

    [Theory]
    [InlineData(false, 1f, 10)]
    [InlineData(false, 0.5f, 5)]
    [InlineData(false, 0f, 0)]
    [InlineData(true, 0f, 10)]
    public void Systems_run_on_game_time_unless_told_to_use_real_time(bool unscaled, float timeScale, int expected)
    {
        // Ten steps of 0.1 s make one second at ten births a second. A scale of 0.5 halves that,
        // and 0 stops it unless the system uses unscaled time.
        using var host = new HeadlessHost(Frame);
        host.Runtime.Clock.TimeScale = timeScale;
        var ps = NewSystem(s =>
        {
            s.useUnscaledTime = unscaled;
            s.startLifetime = 100f;
        });
        host.Step(10);
        Assert.Equal(expected, ps.ParticleCount);
    }

    public static TheoryData<ParticleShapeType, ParticleSimulationSpace> Shapes => new()
    {
        { ParticleShapeType.Sphere, ParticleSimulationSpace.Local },
        { ParticleShapeType.Sphere, ParticleSimulationSpace.World },
        { ParticleShapeType.Cone, ParticleSimulationSpace.Local },
        { ParticleShapeType.Cone, ParticleSimulationSpace.World },
        { ParticleShapeType.Box, ParticleSimulationSpace.Local },
        { ParticleShapeType.Box, ParticleSimulationSpace.World },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_same_seed_replays_the_same_particles_and_another_seed_does_not(ParticleShapeType type, ParticleSimulationSpace space)
    {
        // Returns a copied array, because the host it came from is disposed on return.
        ParticleDrawItem[] Run(int seed)
        {
            using var host = new HeadlessHost(Frame, seed);
            var ps = NewSystem(s =>
            {
                s.shape = type switch
                {
                    ParticleShapeType.Sphere => ParticleShape.Sphere(0.5f),
                    ParticleShapeType.Cone => ParticleShape.Cone(0.3f, 30f),
                    _ => ParticleShape.Box(new Vector3(1f, 0.2f, 2f)),
                };
                s.simulationSpace = space;
                s.rateOverTime = 30f;
                s.startLifetime = new FloatRange(0.5f, 1.5f);
                s.startSpeed = new FloatRange(0.5f, 2f);
                s.startSize = new FloatRange(0.1f, 0.3f);
                s.startColors = [Color.White, Color.FromHex("#FF4060"), Color.FromHex("#40C0FF")];
                s.gravityModifier = 0.5f;
            });
            // Moves and turns the system while it emits, so that local and world space really
            // differ in where particles end up.
            for (var i = 0; i < 30; i++)
            {
                ps.Transform.Position = new Vector3(i * 0.1f, 0f, 0f);
                ps.Transform.Rotation = MathUtil.Euler(0f, 0f, i * 3f);
                host.Step();
            }

            return View(ps);
        }

        var first = Run(42);
        // Guards against two empty runs passing as equal.
        Assert.True(first.Length > 10);
        Assert.Equal(first, Run(42));
        Assert.NotEqual(first, Run(43));
    }

    [Theory]
    [InlineData(ParticleShapeType.Sphere)]
    [InlineData(ParticleShapeType.Cone)]
    [InlineData(ParticleShapeType.Box)]
    public void Particles_are_born_inside_their_shape_heading_out_of_it(ParticleShapeType type)
    {
        using var host = new HeadlessHost(Frame);
        var ps = NewSystem(s =>
        {
            s.shape = type switch
            {
                ParticleShapeType.Sphere => ParticleShape.Sphere(2f),
                ParticleShapeType.Cone => ParticleShape.Cone(2f, 30f),
                _ => ParticleShape.Box(new Vector3(2f, 4f, 6f)),
            };
            // With a speed of 1 the velocity is also the unit direction, which the checks below
            // rely on.
            s.startSpeed = 1f;
        }, playOnAwake: false);
        // No step follows, so the positions and velocities are those at birth.
        ps.Emit(300);

        Assert.Equal(300, ps.ParticleCount);
        foreach (var p in ps.Particles)
        {
            var pos = p.Position;
            var dir = p.Velocity;
            Assert.Equal(1f, dir.Length(), 4);
            switch (type)
            {
                case ParticleShapeType.Sphere:
                    Assert.InRange(pos.Length(), 0f, 2f + 1e-4f);
                    // A particle right at the centre has no outward direction, and normalizing a
                    // zero vector would give NaN, so it is let through.
                    Assert.True(pos.Length() < 1e-4f || Vector3.Dot(Vector3.Normalize(pos), dir) > 0.999f);
                    break;
                case ParticleShapeType.Cone:
                    Assert.Equal(0f, pos.Y);
                    var r = MathF.Sqrt((pos.X * pos.X) + (pos.Z * pos.Z));
                    Assert.InRange(r, 0f, 2f + 1e-4f);
                    // Rounding can push the component slightly past 1, where Acos returns NaN.
                    var lean = MathF.Acos(Math.Clamp(dir.Y, -1f, 1f)) * MathUtil.Rad2Deg;
                    // The lean grows evenly with the distance from the axis: none at the centre,
                    // 15 degrees at radius 1, 30 at the rim of 2.
                    Assert.Equal(30f * r / 2f, lean, 0.05f); // the rim leans by the full angle
                    break;
                default:
                    // Half of each side of the 2 by 4 by 6 box, which is centred on the origin.
                    Assert.InRange(MathF.Abs(pos.X), 0f, 1f);
                    Assert.InRange(MathF.Abs(pos.Y), 0f, 2f);
                    Assert.InRange(MathF.Abs(pos.Z), 0f, 3f);
                    Assert.Equal(Vector3.UnitY, dir);
                    break;
            }
        }
    }

    [Fact]
    public void Local_particles_move_with_the_system_and_world_particles_stay_where_they_were_born()
    {
        using var host = new HeadlessHost(Frame);
        ParticleSystem Make(ParticleSimulationSpace space) => NewSystem(s =>
        {
            s.simulationSpace = space;
            // A radius of zero and no speed keep each particle at its birth point, so any offset
            // comes from the simulation space alone.
            s.shape = ParticleShape.Sphere(0f);
            s.startSpeed = 0f;
            s.startLifetime = 1f;
            s.startSize = 0.5f;
            s.endSizeScale = 0f;
            s.startColor = new Color(1f, 0.5f, 0f);
            s.colorOverLifetime = ColorGradient.FadeOut;
        }, playOnAwake: false);
        var local = Make(ParticleSimulationSpace.Local);
        var world = Make(ParticleSimulationSpace.World);
        local.Emit(1);
        world.Emit(1);

        local.Transform.Position = world.Transform.Position = new Vector3(5f, 0f, 0f);
        // Half of the one-second lifetime: size goes from 0.5 to 0.25 on its way to zero, and
        // alpha from 1 to 0.5. Play isn't called; emitted particles age without it.
        host.Step(5);

        var l = local.GetRenderView()[0];
        var w = world.GetRenderView()[0];
        Assert.Equal(new Vector3(5f, 0f, 0f), l.Position);
        Assert.Equal(Vector3.Zero, w.Position);
        Assert.Equal(0.25f, w.Size, 4);
        Assert.Equal((1f, 0.5f, 0f), (w.Color.R, w.Color.G, w.Color.B));
        Assert.Equal(0.5f, w.Color.A, 4);
    }

    [Fact]
    public void Emission_beyond_capacity_is_dropped()
    {
        using var host = new HeadlessHost(Frame);
        var ps = NewSystem(s =>
        {
            s.maxParticles = 8;
            s.rateOverTime = 1000f;
            s.startLifetime = 10f;
        });
        ps.Emit(5);
        // The rate would add 300 in three steps, but only three places are left after the first
        // five.
        host.Step(3);
        Assert.Equal(8, ps.ParticleCount);

        ps.maxParticles = 3;
        // A lowered limit also cuts particles already alive; the test looks after the next step.
        host.Step();
        Assert.Equal(3, ps.ParticleCount);
    }

    [Fact]
    public void Reactivating_an_object_restarts_its_effect_and_a_copy_runs_on_its_own()
    {
        using var host = new HeadlessHost(Frame);
        var ps = NewSystem(s =>
        {
            s.bursts = [new ParticleBurst(0f, 20)];
            s.rateOverTime = 0f;
            s.startLifetime = 5f;
        });
        host.Step(3);
        Assert.Equal(20, ps.ParticleCount);

        ps.GameObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        ps.GameObject.SetActive(true);
        Assert.True(ps.IsPlaying);
        // The burst sits at time zero, so seeing all 20 again shows that the cycle began anew.
        host.Step();
        Assert.Equal(20, ps.ParticleCount);

        var copy = GameObject.Instantiate(ps);
        Assert.Equal(0, copy.ParticleCount);
        copy.Emit(3);
        Assert.Equal(20, ps.ParticleCount);
        // Replaces an entry in the copy's array; the original would change with it if both used
        // the same one.
        copy.bursts![0] = new ParticleBurst(0f, 1);
        Assert.Equal(20, ps.bursts![0].Count);
    }

    /// <summary>
    /// Applies the settings before the component joins its object, so a system that plays on awake
    /// starts with them in place. The shape is set first, which lets configure replace it.
    /// </summary>
    private static ParticleSystem NewSystem(Action<ParticleSystem> configure, bool playOnAwake = true)
    {
        var ps = new ParticleSystem { playOnAwake = playOnAwake, shape = ParticleShape.Sphere(0.5f) };
        configure(ps);
        new GameObject("effect").AddComponent(ps);
        return ps;
    }

    /// <summary>
    /// Copies the view into an array, so results can be compared after the system has moved on.
    /// </summary>
    private static ParticleDrawItem[] View(ParticleSystem ps)
    {
        var view = ps.GetRenderView();
        var items = new ParticleDrawItem[view.Count];
        for (var i = 0; i < items.Length; i++)
        {
            items[i] = view[i];
        }

        return items;
    }

}
