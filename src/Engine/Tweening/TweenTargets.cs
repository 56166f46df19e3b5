using Engine.Core;

namespace Engine.Tweening;

/// <summary>Whether a tween's target may still be written: engine objects die when destroyed or marked.</summary>
internal static class TweenTargets
{
    public static bool IsAlive(object target) => target switch
    {
        Transform t => IsAlive(t),
        Component c => !c.IsDestroyed && !c.MarkedForDestroy && c.GameObject is not null && IsAlive(c.GameObject.Transform),
        GameObject g => IsAlive(g.Transform),
        _ => true,
    };

    // A destroyed parent marks only itself until the end of the frame; its children go with it.
    private static bool IsAlive(Transform transform)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            if (t.GameObject is { MarkedForDestroy: true })
            {
                return false;
            }
        }

        return true;
    }
}
