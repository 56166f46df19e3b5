using Engine.Core;
using Engine.Rendering;
using Qorv.UI;

namespace Cairnix;

/// <summary>
/// Keeps the scene clear of the banner's strip, as the safe area keeps the HUD: once a frame, after
/// the hub has set the shared padding, the camera draws the scene in the picture above the strip.
/// Without it the power-up row, lifted above the banner, covered the column's bottom block. On the
/// game camera's object, handed its camera by the scene; main thread only.
/// </summary>
public sealed class CameraSafeArea : Component
{
    /// <summary>Scene wiring: the camera that draws the board.</summary>
    public Camera? sceneCamera;

    protected override void Start() => SceneWiring.Require(this, [(sceneCamera, nameof(sceneCamera))]);

    protected override void LateUpdate()
    {
        var height = Runtime.Screen.Height;
        sceneCamera!.bottomInset = height > 0 ? Math.Max(SafeArea.GlobalSafeAreaPadding.Y, 0f) / height : 0f;
    }
}
