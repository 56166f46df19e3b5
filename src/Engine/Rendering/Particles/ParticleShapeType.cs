namespace Engine.Rendering.Particles;

public enum ParticleShapeType
{
    /// <summary>From a point inside a ball, outwards.</summary>
    Sphere = 0,

    /// <summary>From a disc in the local x-z plane, upwards (+y) and spread outwards by the cone's angle.</summary>
    Cone = 1,

    /// <summary>From a point inside a box, upwards (+y).</summary>
    Box = 2,
}
