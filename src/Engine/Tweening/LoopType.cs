namespace Engine.Tweening;

/// <summary>How a looping tween or sequence starts its next loop.</summary>
public enum LoopType
{
    /// <summary>Every loop plays forwards from the start again.</summary>
    Restart,

    /// <summary>Odd loops play forwards, even loops play backwards to the start.</summary>
    Yoyo,
}
