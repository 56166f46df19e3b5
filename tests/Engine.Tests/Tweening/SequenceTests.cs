/*
 * Checks how a Sequence schedules nested tweens and callbacks, and what loops, kills and
 * completion do to them. Tests build a sequence, step a HeadlessHost by binary fractions of a
 * second so that times are hit exactly, and compare a log or the tweened values with a hand-worked
 * timeline. Once added, a step is driven by its sequence alone, and the sequence can be extended
 * only until it first plays. A tween created inside a callback is not a step and lives on
 * independently.
 */
using Engine.Hosting;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public sealed class SequenceTests
{
    [Fact]
    public void Steps_and_callbacks_fire_in_the_frame_their_time_is_reached()
    {
        // 1/8 s frames: frame f ends at f/8 s of sequence time.
        using var host = new HeadlessHost(frameSeconds: 0.125f);
        var log = new List<string>();
        // Tags each event with the frame it fired in, so the log checks both order and timing.
        void Mark(string name) => log.Add($"{name}@{host.Runtime.Clock.FrameCount}");

        var a = Tween.Value(0f, 1f, 0.5f, static _ => { }).OnStart(() => Mark("a+")).OnComplete(() => Mark("a-"));
        var b = Tween.Value(0f, 1f, 0.25f, static _ => { }).OnStart(() => Mark("b+")).OnComplete(() => Mark("b-"));
        // Two loops of 0.25 s make this a 0.5 s step for the outer sequence.
        var inner = Sequence.Create().AppendCallback(() => Mark("in")).AppendInterval(0.25f).SetLoops(2);
        var sequence = Sequence.Create()
            .Append(a)                              // 0 .. 0.5
            .Join(b)                                // 0 .. 0.25
            .AppendInterval(0.25f)                  // end 0.75
            .AppendCallback(() => Mark("cb"))       // 0.75
            .Append(inner)                          // 0.75 .. 1.25, "in" at the start of each loop
            .InsertCallback(0.375f, () => Mark("c"))
            .PrependInterval(0.25f)                 // everything 0.25 later
            .OnComplete(() => Mark("done"));
        // The steps end at 1.25, and the prepended 0.25 shifts them all to give 1.5, which is
        // twelve frames.
        Assert.Equal(1.5f, sequence.Duration);

        host.Step(11);
        Assert.True(sequence.IsActive);
        host.Step();

        // The shift moves the start of a and b to 0.25, frame 2, and c from 0.375 to 0.625, frame
        // 5. Events due in one frame keep timeline order, and those at the same time the order
        // they were added.
        Assert.Equal(["a+@2", "b+@2", "b-@4", "c@5", "a-@6", "cb@8", "in@8", "in@10", "done@12"], log);
        Assert.False(sequence.IsActive);
        Assert.False(a.IsActive);
        // Finishing must also release the nested tweens, not just the sequence.
        Assert.Equal(0, host.Runtime.Tweens.Count);
    }

    // A sequence: at 0 a callback starts a standalone tween S (0 -> 1 over 1 s); at 0.25 a nested step N
    // (0 -> 1 over 0.5 s); callbacks at 0.5 and 1.0. Killed after some 1/8 s frames, with or without completion.
    [Theory]
    [InlineData(1, false, "c0 killed", -1f)]
    [InlineData(1, true, "c0 done killed", -1f)]
    [InlineData(3, false, "c0 N+ killed", 0.25f)]
    [InlineData(3, true, "c0 N+ N- done killed", 1f)]
    [InlineData(5, true, "c0 N+ c.5 N- done killed", 1f)]
    [InlineData(7, false, "c0 N+ c.5 N- killed", 1f)]
    [InlineData(8, true, "c0 N+ c.5 N- c1 done killed", 1f)]
    public void Killing_skips_unplayed_steps_finishes_running_ones_and_leaves_started_tweens_alone(int frames, bool complete, string expected, float nestedAtKill)
    {
        using var host = new HeadlessHost(frameSeconds: 0.125f);
        var log = new List<string>();
        // -1 lies outside the tweened range, so it shows that a setter has never been called.
        var standalone = -1f;
        var nested = -1f;
        var sequence = Sequence.Create()
            .InsertCallback(0f, () =>
            {
                log.Add("c0");
                Tween.Value(0f, 1f, 1f, v => standalone = v).SetEase(Ease.Linear).OnComplete(() => log.Add("S-"));
            })
            .Insert(0.25f, Tween.Value(0f, 1f, 0.5f, v => nested = v).SetEase(Ease.Linear)
                .OnStart(() => log.Add("N+")).OnComplete(() => log.Add("N-")))
            .InsertCallback(0.5f, () => log.Add("c.5"))
            .InsertCallback(1f, () => log.Add("c1"))
            .OnComplete(() => log.Add("done"))
            .OnKill(() => log.Add("killed"));

        host.Step(frames);
        // With completion, only a step already running is brought to its end. After 3 frames,
        // 0.375 s, N stands at 0.125 / 0.5 = 0.25 and jumps to 1, while c.5 and c1 are skipped;
        // after 1 frame N has not begun and stays at -1. After 8 frames time has reached the
        // sequence's own end at 1.0, and done and killed are still logged once each.
        sequence.Kill(complete);

        Assert.Equal(expected, string.Join(' ', log));
        Assert.Equal(nestedAtKill, nested);
        Assert.False(sequence.IsActive);

        // S was created inside a tween callback, so it first moved in the frame after; a kill of the
        // sequence does not touch it, and it runs on to its own end.
        Assert.Equal(frames == 1 ? -1f : (frames - 1) * 0.125f, standalone);
        // Ten frames are enough even for the one-frame case, where S still has its whole second,
        // or eight frames, to run.
        host.Step(10);
        Assert.Equal(1f, standalone);
        Assert.Equal(expected + " S-", string.Join(' ', log));
    }

    [Fact]
    public void A_sequence_that_loops_forever_stays_alive_until_a_kill_with_completion_simply_stops_it()
    {
        using var host = new HeadlessHost(frameSeconds: 0.125f);
        var calls = 0;
        var completed = false;
        var step = 0f;
        var sequence = Sequence.Create()
            .AppendCallback(() => calls++)
            .AppendInterval(0.5f)
            .Insert(0f, Tween.Value(0f, 1f, 0.25f, v => step = v).SetEase(Ease.Linear))
            .SetLoops(-1)
            .OnComplete(() => completed = true);

        host.Step(9); // loops begin at 0, 0.5 and 1.0; now 0.125 s into the third
        Assert.Equal(3, calls);
        // 0.125 s into a 0.25 s step is halfway.
        Assert.Equal(0.5f, step);
        Assert.True(sequence.IsActive);
        Assert.Equal(2, sequence.CompletedLoops);

        // An endless sequence has no end to jump to, so completion is ignored: the callback does
        // not run and the step keeps its halfway value.
        sequence.Kill(complete: true);
        Assert.False(sequence.IsActive);
        Assert.False(completed);
        Assert.Equal(0.5f, step);

        host.Step(8);
        Assert.Equal(3, calls);
        Assert.Equal(0, host.Runtime.Tweens.Count);
    }

    [Fact]
    public void A_nested_step_replays_from_its_first_start_value_in_each_restart_loop()
    {
        // The needle: out to the right and back, forever; each move reads its start once.
        using var host = new HeadlessHost(frameSeconds: 0.25f);
        var x = 0f;
        // The second move first reads its start when it begins at 1 s and finds 10; read at build
        // time, it would have found 0 and stood still.
        Sequence.Create()
            .Insert(0f, Tween.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear))
            .Insert(1f, Tween.To(() => x, v => x = v, 0f, 1f).SetEase(Ease.Linear))
            .SetLoops(-1);

        var seen = new List<float>();
        for (var i = 0; i < 10; i++)
        {
            host.Step();
            seen.Add(x);
        }

        // Frame 8 ends the first loop at 0, and frame 9 starts again from the first move's
        // remembered start of 0, reaching 2.5.
        Assert.Equal([2.5f, 5f, 7.5f, 10f, 7.5f, 5f, 2.5f, 0f, 2.5f, 5f], seen);
    }

    [Fact]
    public void Completing_with_pending_steps_plays_them_in_order_at_once()
    {
        using var host = new HeadlessHost(frameSeconds: 0.125f);
        var log = new List<string>();
        var sequence = Sequence.Create()
            .InsertCallback(0f, () => log.Add("a"))
            .InsertCallback(0.5f, () => log.Add("b"))
            .Insert(0.75f, Tween.Value(0f, 1f, 0.5f, static _ => { }).OnComplete(() => log.Add("n")))
            .InsertCallback(1f, () => log.Add("c"))
            .OnComplete(() => log.Add("done"));

        host.Step();
        // Unlike a kill with completion, this plays the steps that have not started; only a had
        // fired in the single 0.125 s frame.
        sequence.Complete(playPendingSteps: true);

        // Steps are visited by start time: the nested step (from 0.75) finishes before the callback at 1.0.
        Assert.Equal(["a", "b", "n", "c", "done"], log);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void A_sequence_is_built_before_it_plays_and_its_steps_are_driven_only_through_it()
    {
        using var host = new HeadlessHost();
        var step = Tween.Value(0f, 1f, 1f, static _ => { });
        var sequence = Sequence.Create().Append(step);

        // A step belongs to one sequence, so adding it to a second is refused.
        Assert.Throws<InvalidOperationException>(() => Sequence.Create().Append(step));
        Assert.Throws<InvalidOperationException>(step.Pause);
        Assert.Throws<InvalidOperationException>(() => step.Kill(complete: true));
        // A step that loops forever has no finite length, so nothing could be placed after it.
        Assert.Throws<ArgumentException>(() => Sequence.Create().Append(Tween.Value(0f, 1f, 1f, static _ => { }).SetLoops(-1)));

        host.Step();
        // The first frame has started playback, which closes the sequence to further steps.
        Assert.Throws<InvalidOperationException>(() => sequence.AppendInterval(1f));
        Assert.True(step.IsPlaying);
        sequence.Pause();
        // The step cannot be paused directly, but its playing state follows the sequence that owns
        // it.
        Assert.False(step.IsPlaying);
    }
}
