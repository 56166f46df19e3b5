namespace Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, spread over the next step (it acts one step late).</summary>
    Force = 0,

    /// <summary>An acceleration, mass ignored, spread over the next step.</summary>
    Acceleration = 1,

    /// <summary>An instant change of momentum: the velocity changes by vector / mass at once.</summary>
    Impulse = 2,

    /// <summary>An instant change of velocity, mass ignored.</summary>
    VelocityChange = 3,
}
