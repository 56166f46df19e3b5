namespace Qorv;

/// <summary>The state a progression event reports.</summary>
public enum ProgressionStatus
{
    Started,
    Completed,
    Failed,
}
