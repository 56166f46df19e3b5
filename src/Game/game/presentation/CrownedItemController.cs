using System.Numerics;
using Engine.Core;
using Tesk;

namespace Cairnix;

/// <summary>
/// The crowned display block that shows the newest highest number, and its spin. One per game
/// scene; main thread only.
/// </summary>
public sealed class CrownedItemController : SceneSingleton<CrownedItemController>
{
    public bool canRotate;

    /// <summary>Degrees per second about the crown's own up axis.</summary>
    public float crownRotationSpeed = 15f;

    /// <summary>Degrees per second about the display block's own up axis.</summary>
    public float itemRotationSpeed = 15f;

    public Transform? crown;

    /// <summary>The display block under the crown.</summary>
    public Item? item;

    public void SetItemValue(long value) => (item ?? throw SceneWiring.Missing(this, nameof(item))).Initialize(value);

    public void StartRotating() => canRotate = true;

    public void StopRotating() => canRotate = false;

    protected override void Start() => SceneWiring.Require(this, [(crown, nameof(crown)), (item, nameof(item))]);

    protected override void Update()
    {
        if (!canRotate)
        {
            return;
        }

        var dt = Runtime.Clock.DeltaTime;
        Spin(crown!, crownRotationSpeed * dt);
        Spin(item!.Transform, itemRotationSpeed * dt);
    }

    private static void Spin(Transform target, float degrees) =>
        target.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathUtil.Deg2Rad);
}
