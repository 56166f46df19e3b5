using Engine.Core;

namespace Cairnix;

/// <summary>
/// Checks, once when the scene starts, that a component of the game scene was handed every
/// collaborator it needs, and names what is missing in one message: a miswired scene stops at
/// load instead of skipping the part silently on every use. Collaborators the game can do without
/// are optional by name and are not checked.
/// </summary>
internal static class SceneWiring
{
    /// <exception cref="InvalidOperationException">One or more parts are missing.</exception>
    public static void Require(Component owner, ReadOnlySpan<(object? Part, string Name)> parts)
    {
        string? missing = null;
        foreach (var (part, name) in parts)
        {
            if (part is null)
            {
                missing = missing is null ? name : $"{missing}, {name}";
            }
        }

        if (missing is not null)
        {
            throw Missing(owner, missing);
        }
    }

    public static InvalidOperationException Missing(Component owner, string parts) =>
        new($"{owner.GetType().Name} on \"{owner.GameObject.Name}\" is missing {parts}: the game scene must hand it in.");
}
