/*
 * Checks when a suspended routine resumes and what ends it early. Each test starts iterator bodies
 * on an Owner component, advances a HeadlessHost by whole frames and reads what the bodies wrote
 * to a shared log or counter array. Since a body runs up to its first yield inside StartRoutine,
 * the expected counts include that first run as well as the stepped frames.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Routines;

namespace Engine.Tests.Routines;

public sealed class RoutineTests
{
    [Fact]
    public void Scaled_waits_stop_with_time_while_unscaled_waits_go_on()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var owner = new GameObject("owner").AddComponent<Owner>();
        var log = new List<string>();
        owner.StartRoutine(Wait(new WaitForSeconds(0.5f), "scaled", log));
        owner.StartRoutine(Wait(new WaitForSecondsRealtime(0.5f), "real", log));
        host.Runtime.Clock.TimeScale = 0f;

        // Six frames are 0.6 s of real time, one frame more than the 0.5 s wait, so rounding in
        // the sum cannot decide the result.
        host.Step(6);
        Assert.Equal(["real"], log);

        host.Runtime.Clock.TimeScale = 1f;
        // The scaled wait gained nothing while time stood still: 0.4 s is still too short, and two
        // more frames bring it to 0.6 s.
        host.Step(4);
        Assert.Single(log);
        host.Step(2);
        Assert.Equal(["real", "scaled"], log);
    }

    [Fact]
    public void Each_wait_kind_resumes_when_it_should()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var owner = new GameObject("owner").AddComponent<Owner>();
        var flag = false;
        var log = new List<string>();
        IEnumerator<object?> Body()
        {
            log.Add("start");
            yield return null;
            log.Add("next frame");
            yield return WaitForEndOfFrame.Instance;
            log.Add("end of frame");
            yield return new WaitUntil(() => flag);
            log.Add("until");
            yield return Nested(log);
            log.Add("after nested");
        }

        var r = owner.StartRoutine(Body());
        Assert.Equal(["start"], log);
        host.Step();
        Assert.Equal(["start", "next frame", "end of frame"], log);
        // The condition is polled and stays false, so these frames add no entry.
        host.Step(3);
        Assert.Equal(3, log.Count);
        flag = true;
        // The nested routine runs to its first yield in the same frame that yields it, so both
        // entries appear together.
        host.Step();
        Assert.Equal(["start", "next frame", "end of frame", "until", "nested"], log);
        // Nested ends in this frame and its parent goes on at once, without losing another frame.
        host.Step();
        Assert.Equal("after nested", log[^1]);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void Deactivating_or_destroying_the_owner_stops_its_routines()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a").AddComponent<Owner>();
        var b = new GameObject("b").AddComponent<Owner>();
        var ticks = new int[2];
        var ra = a.StartRoutine(Forever(ticks, 0));
        var rb = b.StartRoutine(Forever(ticks, 1));
        host.Step(2);
        a.GameObject.SetActive(false);
        GameObject.Destroy(b.GameObject);
        host.Step(3);
        Assert.False(ra.IsRunning);
        Assert.False(rb.IsRunning);
        // One tick at the start and one in each of the two frames; the three later frames add
        // none.
        Assert.Equal([3, 3], ticks);
        Assert.Equal(0, host.Runtime.Routines.Count);
    }

    private static IEnumerator<object?> Wait(object wait, string name, List<string> log)
    {
        yield return wait;
        log.Add(name);
    }

    private static IEnumerator<object?> Nested(List<string> log)
    {
        log.Add("nested");
        yield return null;
    }

    private static IEnumerator<object?> Forever(int[] ticks, int i)
    {
        while (true)
        {
            ticks[i]++;
            yield return null;
        }
    }

    private sealed class Owner : Component
    {
    }
}
