/*
 * Tests how a scene singleton registers itself in the static Board.Instance and when it leaves
 * again. Each test attaches Board components to objects in a headless runtime and reads Instance
 * at each stage. The first active one takes the slot, a second only logs an error, and destruction
 * frees the slot for a successor.
 */
using Engine.Core;
using Engine.Hosting;
using Tesk;

namespace Game.Tests.Util;

public sealed class SceneSingletonTests
{
    [Fact]
    public void A_second_instance_logs_and_leaves_the_first_registered()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();

        var first = new GameObject("first").AddComponent<Board>();
        Assert.Same(first, Board.Instance);
        Assert.Empty(log.Errors);

        var second = new GameObject("second").AddComponent<Board>();
        Assert.Equal(["Only one scene singleton instance can exist."], log.Errors);
        Assert.Same(first, Board.Instance);

        // The duplicate is not the registered one: its end changes nothing.
        GameObject.Destroy(second.GameObject);
        host.Step();
        Assert.Same(first, Board.Instance);
        Assert.False(first.IsDestroyed);
    }

    [Fact]
    public void Destroying_the_registered_instance_clears_it_at_teardown_and_frees_the_slot()
    {
        using var host = new HeadlessHost();
        var first = new GameObject("first").AddComponent<Board>();

        GameObject.Destroy(first.GameObject);
        // Destroy only marks the object; the teardown that clears the slot runs in the next step,
        // so the instance is still registered here.
        Assert.Same(first, Board.Instance);
        host.Step();
        Assert.Null(Board.Instance);

        var next = new GameObject("next").AddComponent<Board>();
        Assert.Same(next, Board.Instance);
    }

    [Fact]
    public void The_instance_waits_for_its_object_to_become_active()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("inactive");
        // The object must be inactive before the component is added, otherwise the board would
        // register at once.
        go.SetActive(false);
        var board = go.AddComponent<Board>();
        Assert.Null(Board.Instance);

        go.SetActive(true);
        Assert.Same(board, Board.Instance);
    }

    [Fact]
    public void An_instance_of_a_disposed_runtime_counts_as_absent()
    {
        Board old;
        using (new HeadlessHost())
        {
            old = new GameObject("old").AddComponent<Board>();
            Assert.Same(old, Board.Instance);
        }

        using var host = new HeadlessHost();
        // The old board was never destroyed explicitly. Its runtime is gone, though, so the static
        // slot must read as empty and accept a board of the new runtime.
        Assert.Null(Board.Instance);
        var fresh = new GameObject("fresh").AddComponent<Board>();
        Assert.Same(fresh, Board.Instance);
    }

    private sealed class Board : SceneSingleton<Board>
    {
    }
}
