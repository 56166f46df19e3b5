/*
 * Selects whether WindowManager.ProcessQueue opens or closes a queued request's window.
 */
namespace Qorv.UI;

public enum ProcessType
{
    Load = 0,
    /// <summary>
    /// ProcessQueue tests only for Load, so any other value unloads.
    /// </summary>
    Unload = 1,
}
