namespace Cairnix;

/// <summary>
/// One particle effect as a designer writes it in assets/game.json: lengths and speeds in block
/// widths (the scene scales them by the block size), colours as #RRGGBB. Each time it is played
/// it emits once, in world space: a burst at its start, a steady rate, or both. Plain data; safe
/// from any thread.
/// </summary>
public sealed class ParticlePreset
{
    /// <summary>Seconds the effect emits.</summary>
    public float duration = 1f;

    /// <summary>Particles a second while it emits.</summary>
    public float rate;

    /// <summary>Particles at once when it starts.</summary>
    public int burst;

    /// <summary>Seconds each particle lives, least and most.</summary>
    public float[] lifetime = [1f, 1f];

    /// <summary>Starting speed in block widths a second, least and most.</summary>
    public float[] speed = [1f, 1f];

    /// <summary>Starting size in block widths, least and most.</summary>
    public float[] size = [0.2f, 0.2f];

    /// <summary>Each particle starts in one of these colours and fades out over its life.</summary>
    public string[] colors = ["#FFFFFF"];

    /// <summary>Size at the end of a particle's life, as a share of its starting size.</summary>
    public float endSizeScale = 1f;

    /// <summary>Pull of gravity in block widths (negative rises).</summary>
    public float gravity;

    public EffectShape shape = EffectShape.Sphere;

    /// <summary>Radius of the sphere or of the cone's base, in block widths.</summary>
    public float radius = 0.5f;

    /// <summary>Opening of the cone in degrees.</summary>
    public float angle;

    /// <summary>Height above its parent, in block widths.</summary>
    public float height;

    public int maxParticles = 100;

    public enum EffectShape
    {
        Sphere,
        Cone,
    }
}
