using System.Runtime.CompilerServices;
using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// Gives each runtime's audio device its once-a-frame <see cref="IAudioDevice.Update"/>, after the
/// frame's work, from the first audio source on. Hosts need not pump the device themselves.
/// </summary>
internal static class AudioPump
{
    private static readonly ConditionalWeakTable<Runtime, Action> Pumps = [];

    public static void Attach(Runtime runtime)
    {
        if (Pumps.TryGetValue(runtime, out _))
        {
            return;
        }

        Action pump = () => runtime.Audio.Update();
        Pumps.Add(runtime, pump);
        runtime.frameEnded += pump;
    }
}
