namespace Engine.Tweening;

/// <summary>Which local property of a transform a punch or shake moves.</summary>
public enum PunchKind
{
    Position,
    Scale,

    /// <summary>Euler angles in degrees, applied on top of the start rotation in its own frame.</summary>
    Rotation,
}
