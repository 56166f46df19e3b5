namespace Engine.Physics;

/// <summary>
/// Motions a body may not take, along and about the world axes. The bits match the solver's own
/// axis flags, so a set of constraints maps onto it one to one.
/// </summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezePositionZ = 4,
    FreezeRotationX = 8,
    FreezeRotationY = 16,
    FreezeRotationZ = 32,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,

    /// <summary>Moves in the x–y plane and turns only about z: z stays exactly where it is.</summary>
    PlaneXY = FreezePositionZ | FreezeRotationX | FreezeRotationY,
}
