/*
 * Checks the record-keeping of SilentAudioDevice, which other audio tests read to see what was
 * played. Clips are loaded into handles, playing a handle gives a voice, and later changes through
 * that voice update its record. Records sit in a ring of fixed size, whereas the play counts go on
 * growing past it.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class SilentAudioDeviceTests
{
    [Fact]
    public void Records_plays_with_their_later_volume_pitch_and_stop_and_counts_by_name()
    {
        using var device = new SilentAudioDevice();
        var plop = device.Load(ToneGenerator.Plop());
        var merge = device.Load(ToneGenerator.MergeChime());
        var chime = ToneGenerator.MergeChime();
        // Loading the same clip object again gives the same handle.
        Assert.Equal(device.Load(chime), device.Load(chime));
        Assert.NotEqual(plop, device.Load(ToneGenerator.Plop())); // clips are known by identity, not by name

        var a = device.Play(plop, 0.5f, 1.2f, loop: false);
        var b = device.Play(merge, 1f, 1.4f, loop: true);
        device.SetVolume(a, 0.25f);
        device.SetPitch(b, 2f);
        device.Stop(b);
        // Stopping a voice a second time is not counted, so StopCount stays at 1.
        device.Stop(b);

        Assert.Equal(new SilentAudioPlay(a, device.GetRecord(0).Clip, 0.25f, 1.2f, false, false), device.GetRecord(0));
        Assert.Equal("merge", device.LastPlay!.Value.ClipName);
        Assert.Equal(2f, device.LastPlayOf("merge")!.Value.Pitch);
        Assert.True(device.LastPlayOf("merge")!.Value.Stopped);
        Assert.Null(device.LastPlayOf("whoosh"));
        Assert.Equal(1, device.StopCount);
        // Voice a was never stopped, yet the device does not report it as playing.
        Assert.False(device.IsPlaying(a));
        Assert.Equal(AudioVoice.None, device.Play(AudioClipHandle.None, 1f, 1f, false));
    }

    [Fact]
    public void Keeps_the_latest_plays_in_a_fixed_ring_and_ignores_handles_that_fell_out_of_it()
    {
        using var device = new SilentAudioDevice();
        var blip = device.Load(ToneGenerator.Blip());
        var first = device.Play(blip, 1f, 1f, false);
        // With the first play this makes RecordCapacity + 10 in all. The pitch tags each one: the
        // ten oldest drop out, so the oldest kept is i = 10, at pitch 1.01.
        for (var i = 1; i < SilentAudioDevice.RecordCapacity + 10; i++)
        {
            device.Play(blip, 1f, 1f + (i * 0.001f), false);
        }

        Assert.Equal(SilentAudioDevice.RecordCapacity + 10, device.PlayCount);
        Assert.Equal(SilentAudioDevice.RecordCapacity + 10, device.CountPlays("blip"));
        Assert.Equal(SilentAudioDevice.RecordCapacity, device.RecordCount);
        Assert.Equal(1f + (10 * 0.001f), device.GetRecord(0).Pitch, 5);

        var holder = device.GetRecord(0);
        device.Stop(first); // its slot now holds a later play
        Assert.Equal(0, device.StopCount);
        Assert.Equal(holder, device.GetRecord(0));

        device.ClearRecords();
        Assert.Equal(0, device.RecordCount);
        Assert.Null(device.LastPlay);
    }
}
