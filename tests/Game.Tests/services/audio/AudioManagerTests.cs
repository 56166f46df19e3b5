/*
 * Checks the shared audio player one frame at a time: music changes go through a queue and a fade
 * level, while effects use a source of their own. Fade tests request a track, step the host and
 * compare the recorded levels with a sequence the helpers compute independently. The last test
 * runs the whole app instead, to show that a scene reload leaves the music alone.
 */
using Cairnix;
using Engine.Audio;
using Qorv;

namespace Game.Tests.Services.Audio;

/// <summary>The music queue's per-frame fades, the effect source and the mutes, on the app-wide player.</summary>
public sealed class AudioManagerTests : TestStore
{
    private readonly AudioClip _a = ToneGenerator.Tone("a", 220f, 2f);
    private readonly AudioClip _b = ToneGenerator.Tone("b", 330f, 2f);

    [Fact]
    public void A_change_falls_a_quarter_per_frame_to_0_1_then_rises_a_quarter_of_the_rest_to_0_9()
    {
        var audio = AudioManager.Instance;
        audio.musicVolume = 0.5f;
        audio.PlayMusic(_a);
        // Nine rising steps take the level from 0 to about 0.925, past 0.9, and a tenth frame sets
        // it to exactly 1.
        var first = Fades(audio, 10);
        Assert.Same(_a, audio.CurrentMusic);

        audio.PlayMusic(_b);
        // 19 frames are 9 falling, 9 rising and the one that lands on 1; a tenth falling frame
        // would push the final 1 out of the list.
        var change = Fades(audio, 19);

        // The first track rises from the start level (0); a change falls 9 frames from 1, switches, rises 9 frames.
        Assert.Equal([.. Rising(0f), 1f], first);
        Assert.Equal([.. Falling(1f), .. Rising(0f), 1f], change);
        Assert.Same(_b, audio.CurrentMusic);
        Assert.Same(_b, audio.MusicSource.clip);
        Assert.True(audio.MusicSource.IsPlaying);
        Assert.Equal(0.5f, audio.MusicSource.volume);
        Assert.False(audio.IsMusicTransitioning);
    }

    [Fact]
    public void A_track_asked_for_again_while_it_fades_in_waits_and_then_ends_at_once_and_the_current_track_is_dropped()
    {
        var audio = AudioManager.Instance;
        audio.PlayMusic(_a);
        Host.Step();
        audio.PlayMusic(_a);
        Assert.Equal(1, audio.QueuedMusicCount);

        // Nine frames finish the running fade, since one of its ten has passed; the spare three
        // let the queued repeat be taken and ended.
        Host.Step(12);
        Assert.Equal(0, audio.QueuedMusicCount);
        Assert.Equal(1f, audio.MusicFade);
        Assert.False(audio.IsMusicTransitioning);

        audio.PlayMusic(_a);
        Assert.Equal(0, audio.QueuedMusicCount);
    }

    [Fact]
    public void Muting_the_music_during_a_change_keeps_the_fade_running_silently()
    {
        var audio = AudioManager.Instance;
        audio.PlayMusic(_a);
        Host.Step(11);
        audio.PlayMusic(_b);
        Host.Step(4);

        audio.MuteMusic();
        // The first track is finished after 11 frames and 4 of the 9 falling steps are spent,
        // which leaves 5 + 9 + 1 = 15.
        var rest = Fades(audio, 15);

        Assert.Equal([.. Falling(1f).Skip(4), .. Rising(0f), 1f], rest);
        Assert.True(audio.IsMusicMuted());
        Assert.Same(_b, audio.CurrentMusic);
    }

    [Fact]
    public void An_uninterruptible_effect_replaces_the_effect_sources_own_clip_and_one_shots_overlap()
    {
        var audio = AudioManager.Instance;
        audio.Play(_a, uninterruptible: false);
        audio.Play(_b, uninterruptible: false);
        audio.Play(_a, uninterruptible: true);
        audio.Play(_b, uninterruptible: true);

        Assert.Equal(2, audio.SfxSource.OneShotCount);
        Assert.Same(_b, audio.SfxSource.clip);
        audio.MuteSFX();
        Assert.True(audio.IsSFXMuted());
        Assert.False(audio.IsMusicMuted());
    }

    [Fact]
    public void The_music_plays_on_through_a_reload_of_the_game_scene()
    {
        using var app = new Services.AppHost();
        app.StepUntilGameShown();
        app.Step(30);
        var audio = AudioManager.Instance;
        var music = audio.CurrentMusic;
        Assert.NotNull(music);
        var playedBefore = audio.MusicSource.Time;

        // The reload runs as the fade's action, so it happens in the course of the app's frames
        // and not inside this call.
        QorvController.FadeIn(() => app.App.ReloadGameScene(), 0);
        app.StepUntilGameShown();
        app.Step(20);

        Assert.NotNull(LevelController.Instance);
        Assert.Same(music, audio.CurrentMusic);
        Assert.True(audio.MusicSource.IsPlaying);
        // A later play position together with the same clip shows that the track went on and was
        // not started again.
        Assert.True(audio.MusicSource.Time > playedBefore);
        Assert.Equal(1f, audio.MusicFade);
    }

    private List<float> Fades(AudioManager audio, int frames)
    {
        var levels = new List<float>();
        for (var i = 0; i < frames; i++)
        {
            Host.Step();
            levels.Add(audio.MusicFade);
        }

        return levels;
    }

    private static List<float> Falling(float v)
    {
        var steps = new List<float>();
        while (v > 0.1f)
        {
            // Levels are compared as exact floats, so this must round as the player does. From 1
            // it gives 0.75, 0.5625 and so on; the eighth value is about 0.1001, still above 0.1,
            // so a ninth step follows.
            v -= 0.25f * v;
            steps.Add(v);
        }

        return steps;
    }

    private static List<float> Rising(float v)
    {
        var steps = new List<float>();
        while (v < 0.9f)
        {
            v += 0.25f * (1f - v);
            steps.Add(v);
        }

        return steps;
    }
}
