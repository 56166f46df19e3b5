namespace Engine.Rendering.Particles;

/// <summary>Where live particles are kept: moving with the system's transform, or left behind in the world once emitted.</summary>
public enum ParticleSimulationSpace
{
    Local = 0,
    World = 1,
}
