using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A perspective camera. It looks along its transform's +z with +y up; screen points are in window
/// pixels with the origin at the bottom-left corner. The first enabled camera tagged "MainCamera"
/// is <see cref="Main"/>. The backend draws the scene through <see cref="Main"/> every frame.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);

    /// <summary>The main camera of the current runtime, or null.</summary>
    public static Camera? Main
    {
        get
        {
            var rt = Runtime.CurrentOrNull;
            if (rt is null)
            {
                return null;
            }

            var cam = rt.Scenes.FindObjectOfType<Camera>();
            if (cam is not null && cam.Tag == MainCameraTag)
            {
                return cam;
            }

            return FindTagged(rt);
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

    /// <summary>The ray from the camera through a pixel of the window.</summary>
    public Ray ScreenPointToRay(Vector2 pixel)
    {
        var screen = Runtime.Screen;
        var ndcX = ((2f * pixel.X) / screen.Width) - 1f;
        var ndcY = ((2f * pixel.Y) / screen.Height) - 1f;
        var tanHalf = MathF.Tan(fieldOfView * MathUtil.Deg2Rad * 0.5f);
        var local = new Vector3(ndcX * tanHalf * screen.Aspect, ndcY * tanHalf, 1f);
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

        var ndcX = local.X / (local.Z * tanHalf * screen.Aspect);
        var ndcY = local.Y / (local.Z * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * screen.Width, (ndcY + 1f) * 0.5f * screen.Height, local.Z);
    }

    private static Camera? FindTagged(Runtime rt)
    {
        var list = new List<Camera>();
        rt.Scenes.FindObjectsOfType(list);
        foreach (var c in list)
        {
            if (c.Tag == MainCameraTag)
            {
                return c;
            }
        }

        return null;
    }
}
