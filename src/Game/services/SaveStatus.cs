namespace Qorv;

/// <summary>
/// Whether saving has failed in this run of the game, and why: written by the save writer (on
/// whatever thread wrote), read by the notice on the main thread. One per runtime, reached as
/// <c>Runtime.Current.Service&lt;SaveStatus&gt;()</c>.
/// </summary>
public sealed class SaveStatus
{
    private volatile string? _failure;
    private volatile bool _noticeShown;

    /// <summary>Why the first failed save failed; null while every save has worked.</summary>
    public string? Failure => _failure;

    /// <summary>Set once the player has been told; the notice shows once per run.</summary>
    public bool NoticeShown
    {
        get => _noticeShown;
        set => _noticeShown = value;
    }

    /// <summary>Records a failure; the first reason is kept.</summary>
    public void Failed(string reason) => Interlocked.CompareExchange(ref _failure, reason, null);
}
