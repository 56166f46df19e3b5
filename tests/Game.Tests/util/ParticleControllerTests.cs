/*
 * Checks that a pooled effect returns itself when its duration is over, to which spawner it goes,
 * and how it follows a target. A headless host with quarter-second frames supplies the time, and a
 * default spawner holds two pools: "burst" lasting 1.5 s and "flash" lasting zero. Effects return
 * and follow only as the host steps, so each test spawns first, then steps and looks. A returned
 * effect is recognised by being inactive and by the next Spawn giving the same object.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Tesk;

namespace Game.Tests.Util;

public sealed class ParticleControllerTests : IDisposable
{
    // A quarter second is exact in binary, so elapsed time adds up without drift.
    private readonly HeadlessHost _host = new(frameSeconds: 0.25f);
    private readonly Spawner _spawner;

    public ParticleControllerTests()
    {
        // Objects can be made here because the host, a field initializer, already exists when the
        // constructor body runs.
        _spawner = new Spawner(new GameObject("effects").Transform).SetAsDefault();
        _spawner.AddPool(Effect("burst", 1.5f));
        _spawner.AddPool(Effect("flash", 0f));
    }

    public void Dispose()
    {
        _spawner.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void An_effect_returns_itself_at_the_first_frame_after_its_duration()
    {
        var go = _spawner.Spawn("burst")!;

        // 6 * 0.25 = 1.5 s exactly, and reaching the duration is not yet enough; the seventh frame
        // takes the effect back.
        _host.Step(6);
        Assert.True(go.ActiveSelf, "still out at 1.5 s");

        _host.Step();
        Assert.False(go.ActiveSelf);
        Assert.Same(go, _spawner.Spawn("burst"));
    }

    [Fact]
    public void An_effect_stays_out_while_game_time_is_stopped()
    {
        var go = _spawner.Spawn("burst")!;
        _host.Runtime.Clock.TimeScale = 0f;
        // Forty frames would be 10 s of running time, far beyond the duration, but none of it
        // counts at a time scale of 0.
        _host.Step(40);
        Assert.True(go.ActiveSelf);

        _host.Runtime.Clock.TimeScale = 1f;
        _host.Step(7);
        Assert.False(go.ActiveSelf);
    }

    [Fact]
    public void Each_spawn_restarts_the_timer_without_the_earlier_spawner_or_target()
    {
        var custom = new Spawner(new GameObject("custom").Transform);
        var go = _spawner.Spawn("burst")!;
        var effect = go.GetComponent<ParticleController>()!;
        custom.AddPool(go.GetComponent<Spawnable>()!);
        effect.SetCustomSpawner(custom);
        effect.SetFollowTransform(new GameObject("target").Transform);
        // One second of the 1.5 s is used up. Were the old timer to survive the respawn, it would
        // end the effect three frames later, within the five stepped below.
        _host.Step(4);

        // Returned early by hand to the default spawner, then handed out again.
        _spawner.Unspawn(go);
        Assert.Null(effect.customSpawner);
        Assert.Null(effect.followTransform);
        Assert.Same(go, _spawner.Spawn("burst"));

        // The frame it is spawned in counts: here the last 0.25 s frame, so 5 more frames keep it out.
        _host.Step(5);
        Assert.True(go.ActiveSelf, "the timer started over at the second spawn");
        _host.Step();
        Assert.False(go.ActiveSelf);
        // Getting it from the default spawner shows that the custom one was forgotten when the
        // effect was returned.
        Assert.Same(go, _spawner.Spawn("burst"));
        custom.Dispose();
    }

    [Fact]
    public void A_custom_spawner_takes_the_effect_back()
    {
        var custom = new Spawner(new GameObject("custom").Transform);
        var go = _spawner.Spawn("burst")!;
        // The custom spawner needs a pool for the effect before it can take it back.
        custom.AddPool(go.GetComponent<Spawnable>()!);
        go.GetComponent<ParticleController>()!.SetCustomSpawner(custom);

        _host.Step(7);

        Assert.False(go.ActiveSelf);
        Assert.Same(go, custom.Spawn("burst"));
        custom.Dispose();
    }

    [Fact]
    public void A_zero_duration_returns_at_the_end_of_the_spawn_frame_not_inside_spawn()
    {
        var seen = new List<bool>();
        _spawner.AddSpawnListener(g => seen.Add(g.ActiveSelf));
        var go = _spawner.Spawn("flash")!;
        // The listener has already run inside Spawn and saw the effect active, so even a zero
        // duration lets callers receive a live object.
        Assert.Equal([true], seen);
        Assert.True(go.ActiveSelf);

        _host.Step();
        Assert.False(go.ActiveSelf);
    }

    [Fact]
    public void Without_any_spawner_to_return_to_the_effect_is_destroyed()
    {
        var go = _spawner.Spawn("burst")!;
        // Taken out from under the spawner's parent first, so that the effect is on its own when
        // the spawner is disposed.
        go.Transform.SetParent(null);
        _spawner.Dispose();

        // One frame more than the seven after which it would have gone back to a pool.
        _host.Step(8);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void A_follower_copies_its_target_at_the_end_of_each_frame_and_stops_when_it_goes_inactive()
    {
        var target = new GameObject("target");
        target.Transform.Position = new Vector3(1, 0, 0);
        var go = _spawner.Spawn("burst")!;
        var effect = go.GetComponent<ParticleController>()!;
        effect.SetFollowTransform(target.Transform);
        // Setting the target does not move the effect; the position is copied only when a frame is
        // stepped.
        SpawnerTests.AssertNear(Vector3.Zero, go.Transform.Position);

        _host.Step();
        SpawnerTests.AssertNear(new Vector3(1, 0, 0), go.Transform.Position);

        target.Transform.Position = new Vector3(2, 0, 0);
        _host.Step();
        SpawnerTests.AssertNear(new Vector3(2, 0, 0), go.Transform.Position);

        target.SetActive(false);
        target.Transform.Position = new Vector3(3, 0, 0);
        _host.Step();
        // An inactive target is dropped, not just paused: the effect keeps its last position and
        // does not resume when the target is active again. The four frames stepped here total 1 s,
        // so the effect is still out throughout.
        Assert.Null(effect.followTransform);
        SpawnerTests.AssertNear(new Vector3(2, 0, 0), go.Transform.Position);

        target.SetActive(true);
        _host.Step();
        SpawnerTests.AssertNear(new Vector3(2, 0, 0), go.Transform.Position);
    }

    [Fact]
    public void A_new_follow_target_replaces_the_old_one()
    {
        var first = new GameObject("first");
        var second = new GameObject("second");
        first.Transform.Position = new Vector3(-5, 0, 0);
        second.Transform.Position = new Vector3(5, 0, 0);
        var effect = _spawner.Spawn<ParticleController>("burst");

        effect.SetFollowTransform(first.Transform);
        effect.SetFollowTransform(second.Transform);
        _host.Step();

        SpawnerTests.AssertNear(new Vector3(5, 0, 0), effect.Transform.Position);
        Assert.Same(second.Transform, effect.followTransform);
    }

    private static Spawnable Effect(string id, float duration)
    {
        var go = new GameObject(id);
        // The pool's template is inactive from the start, so it does not play as an effect itself.
        go.SetActive(false);
        go.AddComponent<ParticleController>().duration = duration;
        var spawnable = go.AddComponent<Spawnable>();
        spawnable.poolId = id;
        return spawnable;
    }
}
