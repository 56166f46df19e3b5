namespace Engine.Physics;

/// <summary>
/// Friction and bounce of a collider's surface. A contact takes the combined values of both
/// materials when it begins, and again whenever either material changes while they touch.
/// <para>
/// The solver has one friction coefficient per contact, used both to hold a resting contact and to
/// brake a sliding one. It gets the combined <see cref="DynamicFriction"/>: that is the value that
/// decides how far things slide, which is what the game tunes. <see cref="StaticFriction"/> is kept
/// for game code (saved and restored with the dynamic value) but does not reach the solver.
/// </para>
/// Main thread only; one material may be shared by many colliders.
/// </summary>
public sealed class PhysicMaterial
{
    private float _dynamicFriction = 0.6f;
    private float _staticFriction = 0.6f;
    private float _bounciness;
    private PhysicMaterialCombine _frictionCombine = PhysicMaterialCombine.Average;
    private PhysicMaterialCombine _bounceCombine = PhysicMaterialCombine.Average;

    public PhysicMaterial(string name = "Material")
    {
        Name = name;
    }

    /// <summary>The material of colliders that have none.</summary>
    internal static PhysicMaterial Default { get; } = new("Default");

    public string Name { get; set; }

    /// <summary>Friction coefficient of a sliding contact (0 or more); the one the solver uses.</summary>
    public float DynamicFriction
    {
        get => _dynamicFriction;
        set => Set(ref _dynamicFriction, NonNegative(value));
    }

    /// <summary>Friction coefficient of a resting contact (0 or more); informational, see the class remarks.</summary>
    public float StaticFriction
    {
        get => _staticFriction;
        set => Set(ref _staticFriction, NonNegative(value));
    }

    /// <summary>0 for no bounce up to 1 for a fully elastic one.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set => Set(ref _bounciness, Math.Clamp(NonNegative(value), 0f, 1f));
    }

    public PhysicMaterialCombine FrictionCombine
    {
        get => _frictionCombine;
        set
        {
            if (_frictionCombine != value)
            {
                _frictionCombine = CheckDefined(value);
                Version++;
            }
        }
    }

    public PhysicMaterialCombine BounceCombine
    {
        get => _bounceCombine;
        set
        {
            if (_bounceCombine != value)
            {
                _bounceCombine = CheckDefined(value);
                Version++;
            }
        }
    }

    /// <summary>Grows with every change; live contacts compare it to notice changes.</summary>
    internal int Version { get; private set; }

    public PhysicMaterial Clone() => new(Name)
    {
        _dynamicFriction = _dynamicFriction,
        _staticFriction = _staticFriction,
        _bounciness = _bounciness,
        _frictionCombine = _frictionCombine,
        _bounceCombine = _bounceCombine,
    };

    /// <summary>Combined friction of two surfaces for the solver.</summary>
    internal static float CombineFriction(PhysicMaterial a, PhysicMaterial b) =>
        Combine(a._dynamicFriction, b._dynamicFriction, Winner(a._frictionCombine, b._frictionCombine));

    /// <summary>Combined restitution of two surfaces, within 0..1.</summary>
    internal static float CombineBounce(PhysicMaterial a, PhysicMaterial b) =>
        Math.Clamp(Combine(a._bounciness, b._bounciness, Winner(a._bounceCombine, b._bounceCombine)), 0f, 1f);

    internal static float Combine(float a, float b, PhysicMaterialCombine mode) => mode switch
    {
        PhysicMaterialCombine.Minimum => MathF.Min(a, b),
        PhysicMaterialCombine.Multiply => a * b,
        PhysicMaterialCombine.Maximum => MathF.Max(a, b),
        _ => (a + b) * 0.5f,
    };

    public override string ToString() => Name;

    private static PhysicMaterialCombine Winner(PhysicMaterialCombine a, PhysicMaterialCombine b) => a > b ? a : b;

    private static float NonNegative(float value)
    {
        if (!(value >= 0f) || float.IsInfinity(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "Friction and bounce must be finite and not negative.");
        }

        return value;
    }

    private static PhysicMaterialCombine CheckDefined(PhysicMaterialCombine value) =>
        Enum.IsDefined(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Unknown combine mode.");

    private void Set(ref float field, float value)
    {
        if (field != value)
        {
            field = value;
            Version++;
        }
    }
}
