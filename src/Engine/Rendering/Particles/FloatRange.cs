using Engine.Platform;

namespace Engine.Rendering.Particles;

/// <summary>A value drawn uniformly from [Min, Max] for each particle; a constant when both are equal (and then draws nothing).</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public FloatRange(float value)
        : this(value, value)
    {
    }

    public bool IsConstant => Min == Max;

    public float Sample(GameRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        return IsConstant ? Min : random.Range(Min, Max);
    }

    public static implicit operator FloatRange(float value) => new(value);
}
