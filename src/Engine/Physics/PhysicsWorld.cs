namespace Engine.Physics;

/// <summary>The rigid-body world of one runtime (placeholder until the Jitter2 layer lands).</summary>
public sealed class PhysicsWorld
{
    internal void Step(float dt)
    {
        _ = dt;
    }
}
