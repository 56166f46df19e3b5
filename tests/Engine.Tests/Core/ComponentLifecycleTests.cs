/*
 * Pins the order in which components receive their callbacks, mostly by comparing a shared journal
 * of strings with an expected list. Each test opens a HeadlessHost, builds objects and drives
 * frames by hand with Step, so what ran between two steps can be read off exactly.
 * LifecycleRecorder writes the journal, while the private components stand for a class without an
 * update, one that inherits it, and one whose references must survive copying.
 */
using Engine.Core;
using Engine.Hosting;

namespace Engine.Tests.Core;

public sealed class ComponentLifecycleTests
{
    [Fact]
    public void Callbacks_run_in_the_documented_order_within_a_frame()
    {
        using var host = new HeadlessHost(frameSeconds: 0.02f);
        // With the fixed step as long as the frame, one Step yields exactly one FixedUpdate, which
        // the exact list below relies on.
        host.Runtime.Clock.FixedDeltaTime = 0.02f;
        var journal = new List<string>();
        var go = new GameObject("a");
        go.AddComponent(new LifecycleRecorder { journal = journal });
        // Awake and OnEnable have already run inside AddComponent, before any frame; Start waits
        // for the first Step.
        Assert.Equal(["c.Awake", "c.OnEnable"], journal);

        journal.Clear();
        host.Step();
        Assert.Equal(["c.Start", "c.FixedUpdate", "c.Update", "c.LateUpdate"], journal);
    }

    [Fact]
    public void Updates_reach_every_class_that_writes_them_in_creation_order_and_one_made_in_a_pass_waits()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var go = new GameObject("a");
        go.AddComponent(new LifecycleRecorder { journal = journal, label = "first" });
        // Sits between two components that do update, to show that a class without the callback
        // leaves the order of its neighbours alone.
        go.AddComponent(new Quiet());
        go.AddComponent(new InheritsUpdate { journal = journal });
        var made = false;
        go.AddComponent(new LifecycleRecorder
        {
            journal = journal,
            label = "last",
            onUpdate = _ =>
            {
                // This hook runs every frame; without the flag each frame would add one more
                // recorder.
                if (!made)
                {
                    made = true;
                    go.AddComponent(new LifecycleRecorder { journal = journal, label = "late" });
                }
            },
        });

        host.Step();
        // The dot in the suffix matters: "first.LateUpdate" and "first.FixedUpdate" end in
        // "Update" but not in ".Update", so they drop out.
        Assert.Equal(["first.Update", "inherited.Update", "last.Update"], journal.Where(j => j.EndsWith(".Update", StringComparison.Ordinal)));

        journal.Clear();
        host.Step();
        // The component made during the first pass now takes part, and comes last because it was
        // created last.
        Assert.Equal(["first.Update", "inherited.Update", "last.Update", "late.Update"], journal.Where(j => j.EndsWith(".Update", StringComparison.Ordinal)));
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_tears_down_children_first()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        parent.AddComponent(new LifecycleRecorder { journal = journal, label = "p" });
        child.AddComponent(new LifecycleRecorder { journal = journal, label = "k" });
        // The killer gets a journal of its own, so its callbacks stay out of the compared list;
        // only its hook writes to the shared one. Being created last, it asks after the other two
        // have had their Update.
        var killer = new GameObject("killer").AddComponent(new LifecycleRecorder { journal = [] });
        ((LifecycleRecorder)killer).onUpdate = _ =>
        {
            journal.Add("destroy asked");
            GameObject.Destroy(parent);
            // Destroy only asks: within the same callback the object still counts as alive.
            Assert.False(parent.IsDestroyed);
        };

        host.Step();
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);

        // Both stop at once (no LateUpdate after the ask); teardown comes at the end, children first.
        var tail = journal.SkipWhile(s => s != "destroy asked").ToList();
        // The two phases run in opposite directions: disabling goes parent then child, destroying
        // goes child then parent.
        Assert.Equal(["destroy asked", "p.OnDisable", "k.OnDisable", "k.OnDestroy", "p.OnDestroy"], tail);
        // Only the killer is left as a root; the child hung below the parent and was never counted
        // here by the end.
        Assert.Equal(1, host.Runtime.Scenes.ActiveScene.RootCount);
    }

    [Fact]
    public void Deactivation_disables_the_subtree_and_defers_awake_until_first_activation()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        // The child is active itself but has an inactive parent, so adding the component must not
        // wake it.
        child.AddComponent(new LifecycleRecorder { journal = journal });
        host.Step();
        Assert.Empty(journal);

        parent.SetActive(true);
        host.Step();
        // FixedUpdate is filtered out because this test leaves the frame and fixed step lengths at
        // their defaults, so it does not rely on how many fixed steps fall into the frame.
        Assert.Equal(["c.Awake", "c.OnEnable", "c.Start", "c.Update", "c.LateUpdate"], journal.Where(s => s != "c.FixedUpdate"));

        journal.Clear();
        parent.SetActive(false);
        // The parent's state changes only the effective flag; the child's own flag stays set,
        // which lets it come back with the parent.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        host.Step();
        // OnDisable is the last entry although another frame has run, so a disabled component gets
        // no updates.
        Assert.Equal(["c.OnDisable"], journal);
    }

    [Fact]
    public void A_copy_points_at_its_own_parts_and_shares_what_lies_outside()
    {
        using var host = new HeadlessHost();
        var outside = new GameObject("outside");
        var template = new GameObject("block");
        var face = new GameObject("face");
        face.Transform.SetParent(template.Transform);
        face.Transform.LocalPosition = new System.Numerics.Vector3(0, 0, -0.5f);
        // The original wakes right here, before its face is assigned, so its sawFaceOnAwake stays
        // false.
        var linker = template.AddComponent<Linker>();
        linker.face = face.Transform;
        linker.outside = outside;
        var calls = 0;
        linker.poked += () => calls++;

        var copy = GameObject.Instantiate(template);
        var copied = copy.GetComponent<Linker>()!;
        Assert.NotSame(linker, copied);
        Assert.Same(copy.Transform.GetChild(0), copied.face);
        Assert.Equal(-0.5f, copied.face!.LocalPosition.Z);
        Assert.Same(outside, copied.outside);
        // Fields are copied as they stand, then the copy wakes once on its own.
        Assert.Equal(1, linker.awakeCount);
        // The count of 1 is copied along with the other fields, then the copy's own Awake raises
        // it to 2.
        Assert.Equal(2, copied.awakeCount);
        // The original's flag is false, so a true here can only come from the copy's Awake, which
        // proves that references are already remapped when it runs.
        Assert.True(copied.sawFaceOnAwake);

        // Listeners belong to the original.
        copied.Poke();
        // Poking the copy finds no listener, so the counter captured above does not move.
        Assert.Equal(0, calls);
        linker.Poke();
        Assert.Equal(1, calls);
    }

    private sealed class Linker : Component
    {
        public Transform? face;
        public GameObject? outside;
        public int awakeCount;
        public bool sawFaceOnAwake;

        public event Action? poked;

        public void Poke() => poked?.Invoke();

        protected internal override void Awake()
        {
            awakeCount++;
            sawFaceOnAwake = face is not null;
        }
    }

    /// <summary>Writes no per-frame callback.</summary>
    private sealed class Quiet : Component
    {
    }

    /// <summary>
    /// Left unsealed so that a derived class can receive Update without declaring it.
    /// </summary>
    private class UpdatingBase : Component
    {
        public List<string> journal = [];

        protected internal override void Update() => journal.Add("inherited.Update");
    }

    /// <summary>Its update is its base class's.</summary>
    private sealed class InheritsUpdate : UpdatingBase
    {
    }
}
