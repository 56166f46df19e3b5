using Engine.Core;

namespace Qorv.UI;

/// <summary>
/// One request waiting for the window manager's next pass: a template object to load or a live
/// window's object to unload, and the callback to run with the window.
/// </summary>
public readonly struct ProcessWindowData
{
    public readonly ProcessType processType;
    public readonly GameObject window;
    public readonly Action<Window>? completeCallback;

    public ProcessWindowData(ProcessType processType, GameObject window, Action<Window>? completeCallback)
    {
        this.processType = processType;
        this.window = window;
        this.completeCallback = completeCallback;
    }
}
