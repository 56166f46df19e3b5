/*
 * Checks when the sound controller plays, at which pitch, and with which clip. Playback is
 * observed through the one-shot counters of the audio sources, so the tests compare counts before
 * and after a call rather than listen to output. Contact and merge sounds have sources of their
 * own, while the other effects share the audio manager's effects source.
 */
using Cairnix;
using Game.Tests.Scenes;
using Qorv;
using Tesk;

namespace Game.Tests.Game.Presentation;

public sealed class SoundControllerTests
{
    /// <summary>
    /// At 60 frames a second, 3 frames are 0.05 s and fall inside the 0.1 s window, while 12 frames
    /// are 0.2 s and fall outside it.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(12, true)]
    public void Contact_sounds_less_than_0_1_s_apart_play_once(int framesApart, bool secondPlays)
    {
        using var game = new GameSceneHost();
        game.Run(3f);
        var sounds = SoundController.Instance!;
        var plop = sounds.sourcePlop!;
        var clock = game.Runtime.Clock;

        var plays = plop.OneShotCount;
        sounds.PlayPlop();
        var first = clock.Time;
        Assert.Equal(first, sounds.elapsedTimePlop);
        Assert.Equal(plays + 1, plop.OneShotCount);

        game.Step(framesApart);
        // The count is read again after stepping, because blocks in the scene could have made
        // contact sounds in the meantime.
        plays = plop.OneShotCount;
        sounds.PlayPlop();
        // A suppressed call leaves the stored time alone, so the window runs from the last sound
        // that played and not from the last attempt.
        Assert.Equal(secondPlays ? clock.Time : first, sounds.elapsedTimePlop);
        Assert.Equal(secondPlays ? plays + 1 : plays, plop.OneShotCount);
        Assert.InRange(plop.pitch, 0.5f, 1.5f);
    }

    /// <summary>
    /// Pitch is 1 plus 0.2 per combo step, held at 2: combo 3 gives 1.6, combo 5 reaches 2, and
    /// combo 10 stays there.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 1.2f)]
    [InlineData(3, 1.6f)]
    [InlineData(5, 2f)]
    [InlineData(10, 2f)]
    public void The_merge_sound_climbs_with_the_combo_and_stops_at_an_octave(int combo, float pitch)
    {
        using var game = new GameSceneHost();
        game.Run(2.5f);

        // A fusion after a pause starts the combo at 0; each one soon after adds 1.
        for (var i = 0; i <= combo; i++)
        {
            game.Board.CheckCombo();
        }

        Assert.Equal(combo, game.Board.Combo);
        var source = SoundController.Instance!.sourceMerge!;
        var plays = source.OneShotCount;

        SoundController.Instance.PlayMerge();
        Assert.Equal(pitch, source.pitch, 5);
        Assert.Equal(plays + 1, source.OneShotCount);
    }

    [Theory]
    [InlineData("lose")]
    [InlineData("level up")]
    [InlineData("high number")]
    [InlineData("explode")]
    [InlineData("swipe")]
    public void Each_sound_plays_its_own_clip_and_only_while_its_switch_is_on(string sound)
    {
        using var game = new GameSceneHost();
        game.Step();
        var sounds = SoundController.Instance!;
        // One real clip is borrowed for whichever sound is under test, so the test does not depend
        // on which clips the scene assigns.
        var clip = sounds.audioMerge!;
        (Action Play, Action<bool> Switch, Action<Engine.Audio.AudioClip?> Clip)[] all =
        [
            (sounds.PlayLose, on => sounds.playLose = on, c => sounds.audioLose = c),
            (sounds.PlayLevelUp, on => sounds.playLevelUp = on, c => sounds.audioLevelUp = c),
            (sounds.PlayHighNumber, on => sounds.playHighNumber = on, c => sounds.audioHighNumber = c),
            (sounds.PlayExplode, on => sounds.playExplode = on, c => sounds.audioExplode = c),
            (sounds.PlaySwipe, on => sounds.playSwipe = on, c => sounds.audioSwipe = c),
        ];
        // The names here must keep the order of the table above, as the index found is used to
        // pick its entry.
        var index = Array.IndexOf(["lose", "level up", "high number", "explode", "swipe"], sound);
        for (var i = 0; i < all.Length; i++)
        {
            // The other four lose their clip, so a method that plays a neighbour's clip changes
            // the count.
            all[i].Clip(i == index ? clip : null);
        }

        var effects = AudioManager.Instance.SfxSource;
        var before = effects.OneShotCount;
        foreach (var (play, _, _) in all)
        {
            play();
        }

        // All five methods were called, yet the shared source may count one play: the sound
        // holding the clip.
        Assert.Equal(before + 1, effects.OneShotCount);

        // The clip is still assigned, so silence now can come only from the switch.
        all[index].Switch(false);
        all[index].Play();
        Assert.Equal(before + 1, effects.OneShotCount);
    }

    [Fact]
    public void Muted_effects_stay_silent_but_the_contact_clock_still_runs()
    {
        using var game = new GameSceneHost();
        game.Run(3f);
        SecurePrefs.SetBool(QorvController.PrefsMuteSFX, true);
        var sounds = SoundController.Instance!;
        var plops = sounds.sourcePlop!.OneShotCount;
        var merges = sounds.sourceMerge!.OneShotCount;

        sounds.PlayPlop();
        sounds.PlayMerge();
        // Muting stops the playback but not the bookkeeping: the contact time moves to now
        // although no counter changes.
        Assert.Equal(game.Runtime.Clock.Time, sounds.elapsedTimePlop);
        Assert.Equal(plops, sounds.sourcePlop.OneShotCount);
        Assert.Equal(merges, sounds.sourceMerge.OneShotCount);
    }
}
