using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A perspective camera. It looks along its transform's +z with +y up; screen points are in window
/// pixels with the origin at the bottom-left corner. The first enabled camera tagged "MainCamera"
/// is <see cref="Main"/>. The backend draws the scene through <see cref="Main"/> every frame.
/// Enabled cameras are listed in the runtime's <see cref="RenderWorld"/>. Main thread only.
/// </summary>
public sealed class Camera : Component, IRenderListMember
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);

    /// <summary>When set, the background fades from <see cref="backgroundColor"/> at the bottom to this at the top.</summary>
    public Color? backgroundTopColor;

    /// <summary>
    /// Share of the picture's height, at its bottom, that the scene keeps clear (a strip the game
    /// covers, such as an ad banner): the view is drawn in the picture above it, with the same
    /// vertical field of view, so the whole scene stays in sight. 0 draws over the whole picture.
    /// </summary>
    public float bottomInset;

    int IRenderListMember.RenderListIndex { get; set; } = -1;

    /// <summary>
    /// The main camera of the current runtime: of the enabled cameras tagged
    /// <see cref="MainCameraTag"/>, the one created first; null when there is none.
    /// </summary>
    public static Camera? Main
    {
        get
        {
            var rt = Runtime.CurrentOrNull;
            return rt is null ? null : FindMain(RenderWorld.Of(rt));
        }
    }

    public Matrix4x4 View
    {
        get
        {
            var pos = Transform.Position;
            return Matrix4x4.CreateLookAtLeftHanded(pos, pos + Transform.Forward, Transform.Up);
        }
    }

    public Matrix4x4 Projection(float aspect) =>
        Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(fieldOfView * MathUtil.Deg2Rad, aspect, nearClipPlane, farClipPlane);

    /// <summary>Pixels at the bottom of a picture <paramref name="height"/> pixels tall that the scene keeps clear (<see cref="bottomInset"/>).</summary>
    public int InsetPixels(int height) => (int)MathF.Round(Math.Clamp(bottomInset, 0f, 0.5f) * height);

    /// <summary>The ray from the camera through a pixel of the window.</summary>
    public Ray ScreenPointToRay(Vector2 pixel)
    {
        var screen = Runtime.Screen;
        var inset = InsetPixels(screen.Height);
        var height = Math.Max(screen.Height - inset, 1);
        var ndcX = ((2f * pixel.X) / screen.Width) - 1f;
        var ndcY = ((2f * (pixel.Y - inset)) / height) - 1f;
        var tanHalf = MathF.Tan(fieldOfView * MathUtil.Deg2Rad * 0.5f);
        var local = new Vector3(ndcX * tanHalf * screen.Width / height, ndcY * tanHalf, 1f);
        var dir = Vector3.Normalize(Transform.TransformDirection(local));
        return new Ray(Transform.Position, dir);
    }

    /// <summary>Window pixel (bottom-left origin) of a world point; z is its depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var screen = Runtime.Screen;
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var tanHalf = MathF.Tan(fieldOfView * MathUtil.Deg2Rad * 0.5f);
        if (local.Z <= 1e-6f)
        {
            return new Vector3(float.NaN, float.NaN, local.Z);
        }

        var inset = InsetPixels(screen.Height);
        var height = Math.Max(screen.Height - inset, 1);
        var ndcX = local.X / (local.Z * tanHalf * screen.Width / height);
        var ndcY = local.Y / (local.Z * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * screen.Width, inset + ((ndcY + 1f) * 0.5f * height), local.Z);
    }

    /// <summary>The main camera among a render world's enabled cameras (see <see cref="Main"/>).</summary>
    public static Camera? FindMain(RenderWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        Camera? best = null;
        var cameras = world.Cameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.Tag == MainCameraTag && (best is null || c.CreationOrder < best.CreationOrder))
            {
                best = c;
            }
        }

        return best;
    }

    protected internal override void OnEnable() => RenderWorld.Of(Runtime).Cameras.Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(Runtime).Cameras.Remove(this);

    protected internal override void OnCloned(CloneMap map) => ((IRenderListMember)this).RenderListIndex = -1;
}
