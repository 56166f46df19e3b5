/*
 * Tests a spawner that keeps one pool of copies per template id. AddPool registers a template,
 * Spawn takes an idle copy or makes one, places it in world space and activates it, and Unspawn
 * deactivates it and returns it to its pool. The constructor builds a host, a root and a spawner
 * for each test, and the spawner is disposed before the host. Template makes the inactive
 * originals, whose Marker label tells which template a copy came from.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Tesk;

namespace Game.Tests.Util;

public sealed class SpawnerTests : IDisposable
{
    /// <summary>
    /// Field initializers run in textual order, and the host has to come first because the root
    /// object is created in its runtime.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly GameObject _root = new("spawner root");
    private readonly Spawner _spawner;

    public SpawnerTests()
    {
        // The root is moved off the origin so that world and local positions differ. A spawn at
        // local zero would land at x = 100 and fail the tests.
        _root.Transform.Position = new Vector3(100, 0, 0);
        _spawner = new Spawner(_root.Transform);
    }

    public void Dispose()
    {
        // One test disposes the spawner itself, so this can be the second call and Dispose has to
        // tolerate that.
        _spawner.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void Copies_are_made_on_first_spawn_and_placed_in_the_world_under_the_parent()
    {
        var template = Template("burst");
        _spawner.AddPool(template);
        // Registering a pool makes no copies; the first one appears with the first spawn.
        Assert.Equal(0, _root.Transform.ChildCount);

        var spawned = new List<GameObject>();
        _spawner.AddSpawnListener(spawned.Add);
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(0, 10, 0);
        // With a parent both shifted and turned, a position or rotation applied as local would
        // give visibly different world values.
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);

        var go = _spawner.Spawn("burst", new Vector3(1, 2, 3), rotation, parent.Transform)!;

        Assert.NotSame(template.GameObject, go);
        Assert.False(template.GameObject.ActiveSelf);
        Assert.True(go.ActiveInHierarchy);
        Assert.Same(parent.Transform, go.Transform.Parent);
        AssertNear(new Vector3(1, 2, 3), go.Transform.Position);
        // The dot product of two equal unit quaternions is 1, so this allows only a tiny rounding
        // difference.
        Assert.True(Quaternion.Dot(rotation, go.Transform.Rotation) > 0.9999f);
        Assert.Equal([go], spawned);
    }

    [Fact]
    public void The_short_forms_use_the_origin_identity_and_the_root()
    {
        _spawner.AddPool(Template("burst"));
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(0, 5, 0);

        var atRoot = _spawner.Spawn("burst")!;
        Assert.Same(_root.Transform, atRoot.Transform.Parent);
        // The default position is the world origin, even though the root stands at x = 100.
        AssertNear(Vector3.Zero, atRoot.Transform.Position);

        var underParent = _spawner.Spawn("burst", parent.Transform)!;
        Assert.Same(parent.Transform, underParent.Transform.Parent);
        AssertNear(Vector3.Zero, underParent.Transform.Position);

        var placed = _spawner.Spawn("burst", new Vector3(4, 4, 4), Quaternion.Identity)!;
        Assert.Same(_root.Transform, placed.Transform.Parent);
        AssertNear(new Vector3(4, 4, 4), placed.Transform.Position);
    }

    [Fact]
    public void A_returned_object_is_deactivated_where_it_is_and_handed_out_again()
    {
        _spawner.AddPool(Template("burst"));
        var parent = new GameObject("parent");
        var go = _spawner.Spawn("burst", parent.Transform)!;

        _spawner.Unspawn(go);
        Assert.False(go.ActiveSelf);
        // A returned object keeps its parent; only the next spawn moves it, here to the root.
        Assert.Same(parent.Transform, go.Transform.Parent);

        Assert.Same(go, _spawner.Spawn("burst"));
        Assert.True(go.ActiveSelf);
        Assert.Same(_root.Transform, go.Transform.Parent);
    }

    [Fact]
    public void An_unknown_id_gives_nothing_and_tells_no_listener()
    {
        var calls = 0;
        _spawner.AddSpawnListener(_ => calls++);
        Assert.Null(_spawner.Spawn("missing"));
        Assert.Null(_spawner.Spawn("missing", Vector3.One, Quaternion.Identity));
        Assert.Equal(0, calls);
        // The untyped forms answer an unknown id with null, while the typed form throws, so its
        // callers never receive null.
        Assert.Throws<InvalidOperationException>(() => _spawner.Spawn<Marker>("missing"));
    }

    [Fact]
    public void A_pool_needs_an_id_and_keeps_its_first_template()
    {
        var unnamed = Template("");
        var error = Assert.Throws<InvalidOperationException>(() => _spawner.AddPool(unnamed));
        Assert.Equal("ID is required for Spawn Info.", error.Message);

        var first = Template("burst", "first");
        var second = Template("burst", "second");
        _spawner.AddPool(first).AddPool(second);

        // The second template with the same id is ignored without an error, and the label on the
        // copy shows which one was kept.
        Assert.Equal("first", _spawner.Spawn<Marker>("burst").label);
    }

    [Fact]
    public void The_typed_form_returns_the_component_of_the_spawned_object()
    {
        _spawner.AddPool(Template("burst", "typed"));
        var marker = _spawner.Spawn<Marker>("burst", new Vector3(0, 1, 0), Quaternion.Identity);
        Assert.Equal("typed", marker.label);
        AssertNear(new Vector3(0, 1, 0), marker.Transform.Position);

        // A pool without that component: the object goes straight back and the call fails.
        var error = Assert.Throws<InvalidOperationException>(() => _spawner.Spawn<ParticleController>("burst"));
        Assert.Contains("burst", error.Message, StringComparison.Ordinal);
        var reused = _spawner.Spawn("burst")!;
        Assert.NotSame(marker.GameObject, reused);
        // The first copy is still handed out, so the failed call had to make a second one, which
        // the last spawn then reused. A copy lost in the failed call would bring the count to 3.
        Assert.Equal(2, _root.Transform.ChildCount);
    }

    [Fact]
    public void Returning_what_no_pool_made_fails()
    {
        _spawner.AddPool(Template("burst"));
        // This object has no Spawnable at all, while the next case has one whose pool id is
        // unknown to the spawner.
        Assert.Throws<InvalidOperationException>(() => _spawner.Unspawn(new GameObject("stray")));

        var foreign = new GameObject("foreign").AddComponent<Spawnable>();
        foreign.poolId = "elsewhere";
        Assert.Throws<InvalidOperationException>(() => _spawner.Unspawn(foreign));
    }

    [Fact]
    public void Dispose_destroys_idle_copies_keeps_handed_out_ones_and_clears_the_default()
    {
        _spawner.AddPool(Template("burst")).SetAsDefault();
        Assert.Same(_spawner, Spawner.Default);
        var idle = _spawner.Spawn("burst")!;
        var out1 = _spawner.Spawn("burst")!;
        // Only this copy goes back, which leaves one idle and one handed out when the spawner is
        // disposed.
        _spawner.Unspawn(idle);

        _spawner.Dispose();
        _host.Step();

        Assert.True(idle.IsDestroyed);
        Assert.False(out1.IsDestroyed);
        Assert.Null(Spawner.Default);
        // The pools are gone as well, so an id that worked before is now unknown.
        Assert.Null(_spawner.Spawn("burst"));
    }

    [Fact]
    public void A_default_of_a_disposed_runtime_counts_as_absent()
    {
        _spawner.SetAsDefault();
        using (var other = new HeadlessHost())
        {
            // Creating the second host makes its runtime the current one, and the default belongs
            // to the first runtime.
            Assert.Null(Spawner.Default);
        }

        _host.Runtime.MakeCurrent();
        // The default was hidden rather than cleared: it shows again once its own runtime is
        // current.
        Assert.Same(_spawner, Spawner.Default);
    }

    [Fact]
    public void Reset_names_the_pool_after_the_object()
    {
        var template = Template("");
        template.Reset();
        Assert.Equal("template", template.poolId);
    }

    /// <summary>
    /// The tolerance absorbs the rounding that comes from converting a world position through a
    /// moved and turned parent.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private static Spawnable Template(string poolId, string label = "")
    {
        var go = new GameObject("template");
        // Deactivated before any component is added, so the template's components do not wake;
        // only the copies go live.
        go.SetActive(false);
        go.AddComponent<Marker>().label = label;
        var spawnable = go.AddComponent<Spawnable>();
        spawnable.poolId = poolId;
        return spawnable;
    }

    private sealed class Marker : Component
    {
        public string label = "";
    }
}
