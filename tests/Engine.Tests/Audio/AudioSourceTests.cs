/*
 * Drives AudioSource on a headless host and checks both what the source reports and what reached
 * the SilentAudioDevice behind it. The host is created first in each test, because the game
 * objects made afterwards are not handed it. Time moves only through host.Step, 0.1 s a call, so
 * clip lengths translate into exact frame counts. The device numbers its records in play order,
 * which is why GetRecord(0) is the first sound a test started.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Engine.Tests.Core;

namespace Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    /// <summary>
    /// Seconds per step; the frame counts in the tests are worked out from it, so changing it means
    /// recomputing them.
    /// </summary>
    private const float Frame = 0.1f;

    /// <summary>
    /// The expected count is length / pitch / 0.1 s, rounded up to whole frames: at pitch 1.5 a 1 s
    /// clip lasts 0.667 s and so ends in frame 7.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 10)]
    [InlineData(2f, 1f, 5)]
    [InlineData(0.5f, 1f, 20)]
    [InlineData(1.5f, 1f, 7)]
    [InlineData(1f, 0f, 10)] // real time: a stopped game clock does not hold sound back
    public void A_play_lasts_the_clip_length_over_the_pitch_in_real_time(float pitch, float timeScale, int framesToEnd)
    {
        using var host = new HeadlessHost(Frame);
        host.Runtime.Clock.TimeScale = timeScale;
        var source = NewSource(Clip("one-second", 1f));
        source.pitch = pitch;

        source.Play();
        // Stopping one frame short pins the end from both sides: still playing here, finished
        // after the next step.
        host.Step(framesToEnd - 1);
        Assert.True(source.IsPlaying);
        host.Step();
        Assert.False(source.IsPlaying);

        var play = Device(host).LastPlay!.Value;
        Assert.Equal(pitch, play.Pitch);
        Assert.False(play.Stopped); // a play that ran out is left to ring out, not cut
    }

    [Fact]
    public void A_play_started_within_a_frame_counts_from_the_next_one()
    {
        using var host = new HeadlessHost(Frame);
        var source = NewSource(Clip("one-second", 1f));
        var caller = new LifecycleRecorder();
        caller.onUpdate = c =>
        {
            // The callback clears itself after one call; otherwise each update would restart the
            // clip and it would not run out.
            source.Play();
            c.onUpdate = null;
        };
        new GameObject("caller").AddComponent(caller);

        host.Step(); // played from an update, before this frame's audio bookkeeping
        // Ten steps have now passed since the play, but the frame it started in does not count, so
        // only 0.9 s has been used and the eleventh step ends it.
        host.Step(9);
        Assert.True(source.IsPlaying);
        host.Step();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_and_play_restarts_only_the_own_clip()
    {
        using var host = new HeadlessHost(Frame);
        var device = Device(host);
        var source = NewSource(Clip("music", 1f));
        var plop = Clip("plop", 0.5f);

        source.Play();
        host.Step(3);
        source.PlayOneShot(plop, 0.5f);
        source.PlayOneShot(plop, 0.5f);
        Assert.Equal(2, source.OneShotCount);

        source.Play(); // replaces the first play of the own clip, the one-shots go on
        Assert.True(device.GetRecord(0).Stopped);
        Assert.False(device.GetRecord(1).Stopped);
        Assert.Equal(2, source.OneShotCount);

        // The restart made record 3 and began a fresh 1 s at frame 3. Five steps use up the 0.5 s
        // one-shots and half of the music; five more end the music.
        host.Step(5);
        Assert.Equal(0, source.OneShotCount);
        Assert.True(source.IsPlaying);
        host.Step(5);
        Assert.False(source.IsPlaying);
        Assert.Equal(2, device.CountPlays("music"));
        Assert.Equal(2, device.CountPlays("plop"));
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("deactivate object")]
    [InlineData("deactivate parent")]
    [InlineData("disable component")]
    [InlineData("destroy object")]
    public void Every_way_of_silencing_a_source_stops_all_its_voices(string how)
    {
        using var host = new HeadlessHost(Frame);
        var device = Device(host);
        var parent = new GameObject("parent");
        // Both clips outlast the few steps taken here, and the music loops as well, so a voice
        // that ends was silenced and did not run out.
        var source = NewSource(Clip("music", 5f));
        source.Transform.SetParent(parent.Transform);
        source.loop = true;
        source.Play();
        source.PlayOneShot(Clip("plop", 1f));
        host.Step();

        switch (how)
        {
            case "stop": source.Stop(); break;
            case "deactivate object": source.GameObject.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "disable component": source.Enabled = false; break;
            // Destroying is given a step to take effect; the other ways must silence the source at
            // once.
            default: GameObject.Destroy(source.GameObject); host.Step(); break;
        }

        Assert.False(source.IsPlaying);
        // Exactly two stops, one for each voice, so neither was stopped twice.
        Assert.Equal(2, device.StopCount);
        Assert.True(device.GetRecord(0).Stopped);
        Assert.True(device.GetRecord(1).Stopped);
    }

    [Fact]
    public void An_inactive_source_refuses_to_play_with_a_warning()
    {
        using var host = new HeadlessHost(Frame);
        var source = NewSource(Clip("plop", 0.2f));
        // A name of its own lets the sink pick out this source's warnings from other log lines.
        source.GameObject.Name = "refusing-source";
        source.GameObject.SetActive(false);
        var warnings = new List<string>();
        using (Log.AddSink((level, message) =>
        {
            if (level == LogLevel.Warning && message.Contains("refusing-source", StringComparison.Ordinal))
            {
                warnings.Add(message);
            }
        }))
        {
            source.Play();
            source.PlayOneShot(source.clip);
        }

        Assert.False(source.IsPlaying);
        // The refusal happens in the source, before the device is asked to play anything.
        Assert.Equal(0, Device(host).PlayCount);
        Assert.Equal(2, warnings.Count);
        Assert.Contains("inactive or disabled", warnings[0], StringComparison.Ordinal);
    }

    [Fact]
    public void A_looping_clip_plays_on_past_its_end_until_stopped()
    {
        using var host = new HeadlessHost(Frame);
        var source = NewSource(Clip("loop", 1f));
        source.loop = true;
        source.Play();
        host.Step(25);
        Assert.True(source.IsPlaying);
        // 25 frames are 2.5 s; the position wraps at the 1 s clip length, leaving 0.5 s.
        Assert.Equal(0.5f, source.Time, 3);
        Assert.True(Device(host).LastPlay!.Value.Loop);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void Volume_mute_and_pitch_reach_the_device_while_time_runs_on()
    {
        using var host = new HeadlessHost(Frame);
        var device = Device(host);
        var source = NewSource(Clip("music", 1f));
        source.volume = 0.8f;
        source.Play();
        source.PlayOneShot(Clip("plop", 0.5f), 0.5f);
        // The own clip plays at the source's volume; a one-shot multiplies it by its own scale,
        // 0.8 × 0.5 = 0.4.
        Assert.Equal(0.8f, device.GetRecord(0).Volume, 5);
        Assert.Equal(0.4f, device.GetRecord(1).Volume, 5);

        source.mute = true;
        source.pitch = 1.25f;
        host.Step();
        Assert.Equal(0f, device.GetRecord(0).Volume);
        Assert.Equal(0f, device.GetRecord(1).Volume);
        Assert.Equal(1.25f, device.GetRecord(0).Pitch);
        Assert.Equal(1f, device.GetRecord(1).Pitch); // a one-shot keeps the pitch it started at

        // Muted, the clip still ends on time, at the new pitch from the frame it was set in: 8 × 0.125 s.
        host.Step(6);
        Assert.True(source.IsPlaying);
        host.Step();
        Assert.False(source.IsPlaying);

        source.mute = false;
        source.volume = 3f;
        source.Play();
        // A volume of 3 reaches the device limited to 1.
        Assert.Equal(1f, device.LastPlay!.Value.Volume);
    }

    [Fact]
    public void Play_on_awake_starts_the_clip_each_time_the_source_becomes_active()
    {
        using var host = new HeadlessHost(Frame);
        var device = Device(host);
        var go = new GameObject("jingle");
        var clip = Clip("jingle", 0.3f);
        // The clip is set before the component is added, so it is there when the source wakes and
        // the first play happens at once. NewSource assigns the clip only after adding, which is
        // why its sources stay silent until told to play.
        go.AddComponent(new AudioSource { clip = clip });
        Assert.Equal(1, device.CountPlays("jingle"));

        // Five steps outlast the 0.3 s clip, so the playing seen at the end comes from the
        // reactivation.
        host.Step(5);
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(2, device.CountPlays("jingle"));
        Assert.True(go.GetComponent<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void The_seventeenth_overlapping_one_shot_replaces_the_oldest()
    {
        using var host = new HeadlessHost(Frame);
        var device = Device(host);
        var source = NewSource(Clip("unused", 1f));
        var plop = Clip("plop", 1f);
        // The bound is inclusive, giving one play more than MaxOneShots; the extra one must push
        // out record 0 and no other.
        for (var i = 0; i <= AudioSource.MaxOneShots; i++)
        {
            source.PlayOneShot(plop);
        }

        Assert.Equal(AudioSource.MaxOneShots, source.OneShotCount);
        Assert.Equal(1, device.StopCount);
        Assert.True(device.GetRecord(0).Stopped);
    }

    [Fact]
    public void A_copy_of_a_playing_source_starts_silent_and_leaves_the_original_playing()
    {
        using var host = new HeadlessHost(Frame);
        var source = NewSource(Clip("music", 1f));
        // Without this the copy could start the clip by itself on waking, hiding whether it had
        // inherited the playing state.
        source.playOnAwake = false;
        source.Play();
        source.PlayOneShot(Clip("plop", 1f));

        var copy = GameObject.Instantiate(source);
        Assert.False(copy.IsPlaying);
        Assert.Equal(0, copy.OneShotCount);

        copy.Stop();
        Assert.True(source.IsPlaying);
        Assert.Equal(1, source.OneShotCount);
        // Stopping the copy must not reach the device, since the only voices there belong to the
        // first source.
        Assert.Equal(0, Device(host).StopCount);
    }

    /// <summary>
    /// The cast relies on the headless host running with the silent device, and throws if it has
    /// another.
    /// </summary>
    private static SilentAudioDevice Device(HeadlessHost host) => (SilentAudioDevice)host.Runtime.Audio;

    /// <summary>
    /// Mono silence at 8000 Hz, as only the length matters: 0.5 s becomes 4000 zero samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) =>
        AudioClip.FromSamples(name, new float[(int)(seconds * 8000)], 1, 8000);

    private static AudioSource NewSource(AudioClip clip)
    {
        var source = new GameObject("source").AddComponent<AudioSource>();
        source.clip = clip;
        return source;
    }
}
