using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Settings for a whole subtree: <see cref="alpha"/> multiplies the opacity of every graphic on
/// this object and below; <see cref="interactable"/> false makes every button, slider and pointer
/// handler there ignore the pointer; <see cref="blocksRaycasts"/> false lets pointer presses pass
/// through the subtree to whatever lies below it. Nested groups combine (alphas multiply, flags
/// must all be true) unless a group sets <see cref="ignoreParentGroups"/>. A disabled group has no
/// effect. Read each frame by the runtime's <see cref="UiSystem"/>; main thread only.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;
}
