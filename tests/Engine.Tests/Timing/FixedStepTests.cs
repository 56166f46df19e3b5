/*
 * Checks how many fixed updates a frame runs for the time it brings. A StepCounter component
 * records each FixedUpdate and the delta time seen inside it, while the tests vary step length,
 * time scale and frame length on a running host. Leftover time carries over between frames, except
 * after a stall beyond the cap.
 */
using Engine.Core;
using Engine.Hosting;

namespace Engine.Tests.Timing;

public sealed class FixedStepTests
{
    [Fact]
    public void Steps_accumulate_scaled_time_and_follow_a_step_changed_mid_run()
    {
        using var host = new HeadlessHost(frameSeconds: 0.01f);
        var clock = host.Runtime.Clock;
        clock.FixedDeltaTime = 0.02f;
        var counter = new GameObject("counter").AddComponent<StepCounter>();

        host.Step(10); // 0.1 s at 0.02 → 5 steps
        Assert.Equal(5, counter.steps);

        clock.FixedDeltaTime = 0.005f;
        host.Step(10); // 0.1 s at 0.005 → 20 more
        Assert.Equal(25, counter.steps);
        // The first five entries were recorded at the old step of 0.02, so they are skipped.
        Assert.All(counter.lengths.Skip(5), l => Assert.Equal(0.005f, l));

        clock.TimeScale = 0f;
        host.Step(10);
        Assert.Equal(25, counter.steps);
        Assert.Equal(0f, clock.DeltaTime);
        Assert.Equal(0.01f, clock.UnscaledDeltaTime);
    }

    [Fact]
    public void A_long_stall_runs_at_most_the_catch_up_cap()
    {
        using var host = new HeadlessHost(frameSeconds: 0.3f);
        host.Runtime.Clock.FixedDeltaTime = 0.01f;
        var counter = new GameObject("counter").AddComponent<StepCounter>();
        host.Step();
        // 0.3 s at 0.01 would call for 30 steps, but the cap ends the frame earlier.
        Assert.Equal(host.Runtime.Clock.MaxFixedStepsPerFrame, counter.steps);
        host.FrameSeconds = 0.02f;
        host.Step();
        // Just the two steps of this 0.02 s frame are added, so the stall's unrun steps are
        // dropped rather than caught up.
        Assert.Equal(host.Runtime.Clock.MaxFixedStepsPerFrame + 2, counter.steps);
    }

    private sealed class StepCounter : Component
    {
        public int steps;
        public List<float> lengths = [];

        protected internal override void FixedUpdate()
        {
            steps++;
            lengths.Add(Engine.Timing.Time.DeltaTime);
        }
    }
}
