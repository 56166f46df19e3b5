/*
 * Tests where Singleton gets its instance from and how long that instance lives. Hub.Instance
 * tries a resource registered under Hub.ResourcePath first, then a hub already in a scene, and
 * makes a new object last. The instance ends up in the persistent scene, so it outlives the scene
 * it was placed in. PendingHub and Asker create the one moment when a scene hub exists but has not
 * registered, which is what separates the first two sources.
 */
using Engine.Core;
using Engine.Hosting;
using Tesk;

namespace Game.Tests.Util;

public sealed class SingletonTests
{
    [Fact]
    public void A_resource_prefab_is_copied_first_even_when_a_scene_holds_one()
    {
        using var host = new HeadlessHost();
        host.Runtime.Resources.Register(Hub.ResourcePath, new Prefab("hub", rt =>
        {
            var go = new GameObject(rt, "hub from prefab");
            go.AddComponent<Hub>();
            return go;
        }));

        // A hub a scene is about to wake: found by a scene search, but the template comes first.
        var pending = PendingHub(out var asker);
        // Activation runs the asker's Awake, which reads Hub.Instance before the child hub has
        // registered and so forces the lookup.
        pending.SetActive(true);

        Assert.Equal("hub from prefab", asker.seen!.Name);
        Assert.Same(asker.seen, Hub.Instance);
        Assert.Same(host.Runtime.Scenes.Persistent, asker.seen.GameObject.Scene);
    }

    [Fact]
    public void A_template_object_is_copied_and_the_copy_is_live()
    {
        using var host = new HeadlessHost();
        var template = new GameObject("hub template");
        // Deactivated before the hub is added, so that the template itself does not wake and
        // become the instance.
        template.SetActive(false);
        template.AddComponent<Hub>();
        host.Runtime.Resources.Register(Hub.ResourcePath, template);

        var hub = Hub.Instance;
        Assert.NotSame(template, hub.GameObject);
        // The copy is switched on although its template is inactive, and the template stays as it
        // was.
        Assert.True(hub.IsActiveAndEnabled);
        Assert.False(template.ActiveSelf);
        Assert.Same(hub, Hub.Instance);
    }

    [Fact]
    public void Without_a_resource_a_scene_instance_is_used_before_a_new_object_is_made()
    {
        using var host = new HeadlessHost();
        var pending = PendingHub(out var asker);
        var sceneHub = pending.Transform.GetChild(0).GameObject.GetComponent<Hub>();

        pending.SetActive(true);
        // Destruction takes effect during a step, so without this one a hub wrongly marked as a
        // duplicate would still look alive below.
        host.Step();

        Assert.Same(sceneHub, asker.seen);
        Assert.Same(sceneHub, Hub.Instance);
        Assert.False(sceneHub!.IsDestroyed);
        var all = new List<Hub>();
        // Inactive objects are included so that a surplus hub cannot hide from the count.
        host.Runtime.Scenes.FindObjectsOfType(all, includeInactive: true);
        Assert.Single(all);
    }

    [Fact]
    public void Last_a_new_object_named_after_the_type_is_made_and_kept()
    {
        using var host = new HeadlessHost();
        // HasInstance only looks; reading Instance is what creates the hub, so this check has to
        // come first.
        Assert.False(Hub.HasInstance);

        var hub = Hub.Instance;
        Assert.Equal("Hub", hub.Name);
        Assert.Same(host.Runtime.Scenes.Persistent, hub.GameObject.Scene);
        Assert.Same(hub, Hub.Instance);
        Assert.True(Hub.HasInstance);
    }

    [Fact]
    public void A_second_instance_destroys_its_own_object()
    {
        using var host = new HeadlessHost();
        var hub = Hub.Instance;
        var intruder = new GameObject("intruder");
        intruder.AddComponent<Hub>();
        host.Step();

        // The whole object goes, not just the surplus component, once the step has carried out the
        // destruction.
        Assert.True(intruder.IsDestroyed);
        Assert.False(hub.IsDestroyed);
        Assert.Same(hub, Hub.Instance);
    }

    [Fact]
    public void A_scene_placed_instance_survives_the_unload_of_its_scene()
    {
        using var host = new HeadlessHost();
        GameObject? bystander = null;
        host.Runtime.Scenes.Register("Boot", _ =>
        {
            new GameObject("hub").AddComponent<Hub>();
            bystander = new GameObject("bystander");
        });
        var boot = host.Runtime.Scenes.LoadNow("Boot");
        var hub = Hub.Instance;
        // The lower-case name proves that this is the hub placed by the scene; one made on demand
        // would be called "Hub".
        Assert.Equal("hub", hub.Name);

        var unload = host.Runtime.Scenes.UnloadAsync(boot);
        Assert.True(host.StepUntil(() => unload.IsDone, 5));

        // The bystander shows that the unload really destroyed the scene's objects, so the hub's
        // survival means something.
        Assert.True(bystander!.IsDestroyed);
        Assert.False(hub.IsDestroyed);
        Assert.Same(hub, Hub.Instance);
    }

    [Fact]
    public void Destroying_the_instance_clears_it_and_the_next_use_makes_another()
    {
        using var host = new HeadlessHost();
        var hub = Hub.Instance;
        GameObject.Destroy(hub.GameObject);
        host.Step();

        Assert.False(Hub.HasInstance);
        var next = Hub.Instance;
        Assert.NotSame(hub, next);
        Assert.False(next.IsDestroyed);
    }

    [Fact]
    public void An_instance_of_a_disposed_runtime_is_not_handed_out()
    {
        Hub old;
        using (new HeadlessHost())
        {
            old = Hub.Instance;
        }

        using var host = new HeadlessHost();
        // The static slot may still refer to the hub of the disposed runtime, but it must not
        // count as an instance in this one.
        Assert.False(Hub.HasInstance);
        var fresh = Hub.Instance;
        Assert.NotSame(old, fresh);
        Assert.Same(host.Runtime, fresh.Runtime);
    }

    // An inactive parent whose own component asks for the hub in Awake, with the hub on a child:
    // activating it wakes the asker while the child's hub is active but not yet registered.
    private static GameObject PendingHub(out Asker asker)
    {
        var parent = new GameObject("pending");
        // Inactive from the start, so that adding the asker does not run its Awake before the hub
        // exists.
        parent.SetActive(false);
        asker = parent.AddComponent<Asker>();
        var child = new GameObject("scene hub");
        // The child joins the inactive parent before it gets its hub. In the other order the hub
        // would wake and register immediately.
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Hub>();
        return parent;
    }

    private sealed class Hub : Singleton<Hub>
    {
    }

    private sealed class Asker : Component
    {
        public Hub? seen;

        protected override void Awake() => seen = Hub.Instance;
    }
}
