namespace Engine.Physics;

/// <summary>
/// How the values of two touching materials combine. When the two materials ask for different
/// modes the one listed later wins: Average, then Minimum, then Multiply, then Maximum.
/// </summary>
public enum PhysicMaterialCombine
{
    Average = 0,
    Minimum = 1,
    Multiply = 2,
    Maximum = 3,
}
