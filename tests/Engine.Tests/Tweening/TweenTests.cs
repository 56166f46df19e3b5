/*
 * Drives tweens and sequences through a headless host and checks the values they write, when they
 * end and what stops them. Each test creates its own host with a fixed frame length, starts
 * tweens, then calls Step to advance whole frames, while From and a completing Kill are expected
 * to act at once. Frames last 1/8 or 1/4 s, which floats hold exactly, so elapsed times add up
 * without rounding and results can be compared with exact equality.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public sealed class TweenTests
{
    [Fact]
    public void With_time_stopped_only_unscaled_tweens_and_sequences_advance()
    {
        using var host = new HeadlessHost(frameSeconds: 0.125f);
        host.Runtime.Clock.TimeScale = 0f;
        var t = new GameObject("mover").Transform;
        var scaled = t.MoveXTo(1f, 0.5f).SetEase(Ease.Linear);
        var real = 0f;
        var unscaled = Tween.Value(0f, 1f, 0.5f, v => real = v).SetEase(Ease.Linear).SetUpdate(true);
        var calledAtFrame = 0;
        // Unscaled time reaches 0.25 s at the end of the second 0.125 s frame, so frame 2 is
        // recorded even though scaled time stands still.
        Sequence.Create().InsertCallback(0.25f, () => calledAtFrame = host.Runtime.Clock.FrameCount).SetUpdate(true);

        host.Step(2);
        Assert.Equal(0f, t.Position.X);
        Assert.Equal(0f, scaled.Elapsed);
        Assert.Equal(0.5f, real);
        Assert.Equal(2, calledAtFrame);

        host.Step(2);
        Assert.False(unscaled.IsActive);
        Assert.True(scaled.IsActive);
        Assert.Equal(0f, t.Position.X);

        host.Runtime.Clock.TimeScale = 1f;
        host.Step(4);
        Assert.Equal(1f, t.Position.X);
        Assert.False(scaled.IsActive);
    }

    [Fact]
    public void Kill_by_target_reaches_only_that_targets_standalone_tweens()
    {
        using var host = new HeadlessHost(frameSeconds: 0.25f);
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        var completions = 0;
        a.MoveXTo(4f, 1f).OnComplete(() =>
        {
            completions++;
            a.MoveXTo(0f, 1f); // started by the completion: not part of this kill
        });
        a.ScaleTo(2f, 1f);
        var onB = b.MoveXTo(4f, 1f);
        // Once appended below, this tween belongs to the sequence: the kill by target neither
        // counts nor stops it, although it moves the same transform.
        var nestedOnA = a.MoveYTo(3f, 1f);
        Sequence.Create().Append(nestedOnA);
        host.Step();

        // The two counted are the X move and the scale. Completing writes their end values without
        // another step and runs OnComplete once; X stays at 4 because the tween started by that
        // callback has not been updated yet.
        Assert.Equal(2, Tween.Kill(a, complete: true));
        Assert.Equal(4f, a.Position.X);
        Assert.Equal(new Vector3(2f), a.LocalScale);
        Assert.Equal(1, completions);
        Assert.True(Tween.IsTweening(a));
        Assert.True(nestedOnA.IsActive);
        Assert.True(onB.IsActive);

        var bx = b.Position.X;
        Assert.Equal(1, b.KillTweens());
        host.Step();
        Assert.False(onB.IsActive);
        Assert.Equal(bx, b.Position.X);

        // A tween killed before its first update never writes.
        var late = b.MoveXTo(100f, 1f);
        Assert.Equal(1, Tween.Kill(b));
        host.Step();
        Assert.False(late.IsActive);
        Assert.Equal(bx, b.Position.X);
    }

    [Fact]
    public void A_destroyed_target_stops_its_tweens_quietly_and_a_sequence_plays_on_without_the_step()
    {
        using var host = new HeadlessHost(frameSeconds: 0.125f);
        var doomed = new GameObject("doomed");
        var child = new GameObject("child");
        child.Transform.SetParent(doomed.Transform);
        var bystander = new GameObject("bystander");
        var component = bystander.AddComponent<Marker>();
        var completed = false;
        var onParent = doomed.Transform.MoveXTo(5f, 1f).OnComplete(() => completed = true);
        var onChild = child.Transform.ScaleTo(3f, 1f);
        var onComponent = Tween.To(component, static c => c.value, static (c, v) => c.value = v, 1f, 1f);
        var sequenceDone = false;
        var step = doomed.Transform.MoveYTo(2f, 0.5f);
        var sequence = Sequence.Create().Append(step).AppendCallback(() => sequenceDone = true);
        host.Step(2);

        // Destroying the parent must also end the child's scale tween. Destroying just the
        // component ends the tween on it, though its game object lives on.
        GameObject.Destroy(doomed);
        GameObject.Destroy(component);
        var x = doomed.Transform.Position.X;
        host.Step(); // its tween update sees the marks before the teardown at the end of the frame
        Assert.False(onParent.IsActive);
        Assert.False(onChild.IsActive);
        Assert.False(onComponent.IsActive);
        Assert.False(step.IsActive);
        Assert.False(completed);
        Assert.Equal(x, doomed.Transform.Position.X);

        // In total 2 + 1 + 8 frames make 1.375 s, well past the 0.5 s slot of the dead step, so
        // the callback behind it has run and no ended tween is still registered.
        host.Step(8);
        Assert.True(sequenceDone);
        Assert.False(sequence.IsActive);
        Assert.Equal(0, host.Runtime.Tweens.Count);
    }

    // 0 -> 1 linearly over 0.5 s, 1/8 s frames.
    [Theory]
    [InlineData(2, LoopType.Restart, 2, 0.5f, true)]
    [InlineData(2, LoopType.Restart, 4, 0f, true)]
    [InlineData(2, LoopType.Restart, 8, 1f, false)]
    [InlineData(2, LoopType.Yoyo, 5, 0.75f, true)]
    [InlineData(2, LoopType.Yoyo, 8, 0f, false)]
    [InlineData(3, LoopType.Yoyo, 12, 1f, false)]
    [InlineData(-1, LoopType.Yoyo, 9, 0.25f, true)]
    public void Loops_restart_or_play_back_and_forth(int loops, LoopType type, int frames, float expected, bool active)
    {
        using var host = new HeadlessHost(frameSeconds: 0.125f);
        var value = -1f;
        var tween = Tween.Value(0f, 1f, 0.5f, v => value = v).SetEase(Ease.Linear).SetLoops(loops, type);
        // One loop lasts 4 frames. Landing on a boundary with loops left already shows the next
        // loop, so Restart reads 0 after 4 frames, while the last loop keeps its end value. Yoyo
        // at 5 frames is 0.125 s into the way back: 1 - 0.25 = 0.75. With -1 loops, frame 9 falls
        // in the third pass, forward again, at 0.25 and still active.
        host.Step(frames);
        Assert.Equal(expected, value);
        Assert.Equal(active, tween.IsActive);
    }

    [Fact]
    public void From_applies_at_once_and_a_relative_end_adds_to_the_start_read_after_the_delay()
    {
        using var host = new HeadlessHost(frameSeconds: 0.25f);
        var t = new GameObject("t").Transform;
        t.ScaleTo(1f, 0.25f).From(Vector3.Zero);
        Assert.Equal(Vector3.Zero, t.LocalScale);

        t.Position = new Vector3(1f, 0f, 0f);
        var move = t.MoveXTo(2f, 0.5f).SetRelative().SetDelay(0.5f).SetEase(Ease.Linear);
        host.Step();
        t.Position = new Vector3(10f, 0f, 0f); // moved during the delay
        // Now 0.75 s have passed, 0.25 s of them after the delay: half of the move from 10 to 10 +
        // 2, hence 11.
        host.Step(2);
        Assert.Equal(10f, move.StartValue);
        Assert.Equal(12f, move.EndValue);
        Assert.Equal(11f, t.Position.X);

        move.Pause();
        host.Step(4);
        Assert.False(move.IsPlaying);
        Assert.Equal(11f, t.Position.X);
        move.Play();
        host.Step();
        Assert.Equal(12f, t.Position.X);
        Assert.False(move.IsActive);
    }

    [Fact]
    public void Callbacks_may_complete_or_kill_the_tween_that_runs_them()
    {
        using var host = new HeadlessHost(frameSeconds: 0.125f);
        var completions = 0;
        ValueTween<float>? self = null;
        // The lambda captures the variable rather than its value, so self is set by the time a
        // step runs the callback. Completing from inside the update must report completion once,
        // even over four frames.
        self = Tween.Value(0f, 1f, 1f, static _ => { }).OnUpdate(() => self!.Complete()).OnComplete(() => completions++);
        var log = new List<string>();
        Sequence? sequence = null;
        // Killing with complete at 0.125 s runs OnComplete but skips the callback still waiting at
        // 0.25 s, although 0.5 s are stepped.
        sequence = Sequence.Create()
            .InsertCallback(0.125f, () => sequence!.Kill(complete: true))
            .InsertCallback(0.25f, () => log.Add("late"))
            .OnComplete(() => log.Add("done"));

        host.Step(4);
        Assert.False(self.IsActive);
        Assert.Equal(1, completions);
        Assert.Equal(["done"], log);
    }

    [Fact]
    public void A_fade_drives_only_the_opacity_of_a_colour_whose_other_channels_move_freely()
    {
        using var host = new HeadlessHost(frameSeconds: 0.25f);
        var colour = new Color(1f, 0f, 0f, 1f);
        var fade = Tween.Fade(() => colour, c => colour = c, 0f, 1f).SetEase(Ease.Linear);
        host.Step(2);
        colour = colour with { G = 1f };
        host.Step();
        // After three of four frames alpha is 1 - 0.75 = 0.25. The green set from outside
        // survives, so an update must start from the current colour and replace just its alpha.
        Assert.Equal(new Color(1f, 1f, 0f, 0.25f), colour);
        host.Step();
        Assert.Equal(0f, colour.A);
        Assert.False(fade.IsActive);
    }

    private sealed class Marker : Component
    {
        public float value;
    }
}
