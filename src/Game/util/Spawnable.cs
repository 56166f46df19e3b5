using Engine.Core;

namespace Tesk;

/// <summary>
/// Marks a template as spawnable and names the pool its copies belong to. Templates that live in a
/// scene should be inactive: a spawner copies them but never hands them out.
/// </summary>
public sealed class Spawnable : Component
{
    public string poolId = "";

    /// <summary>What a designer gets on resetting the component: the object's name as the pool id.</summary>
    public void Reset() => poolId = Name;
}
