using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A screen-space overlay: the root of a UI tree, drawn over the 3D view across the whole window.
/// <para>
/// A root canvas (no canvas above it) sizes itself from the window: its scale factor maps the
/// portrait <see cref="referenceResolution"/> onto <c>Runtime.Screen</c>, matching the width
/// (<see cref="matchWidthOrHeight"/> 0), the height (1) or a logarithmic blend between them, and
/// its rectangle is the window divided by that factor. World positions under it are window pixels
/// with the origin at the bottom-left corner. A root canvas must be a root object (its placement is
/// written in local space).
/// </para>
/// <para>
/// Canvases draw in ascending <see cref="sortingOrder"/>; equal orders draw in the order the
/// canvases were enabled. A nested canvas is part of its parent's drawing unless it sets
/// <see cref="overrideSorting"/>, in which case its subtree is drawn with its own sorting order.
/// The object must carry a <see cref="RectTransform"/> (see <see cref="UiFactory.CreateCanvas"/>).
/// Main thread only; the runtime's <see cref="UiSystem"/> keeps the placement current each frame.
/// </para>
/// </summary>
public sealed class Canvas : Component
{
    public int sortingOrder;

    /// <summary>For a nested canvas: draw its subtree by its own sorting order instead of inside the parent's.</summary>
    public bool overrideSorting;

    /// <summary>The layout resolution in canvas units (portrait).</summary>
    public Vector2 referenceResolution = new(1080f, 1920f);

    /// <summary>0 scales by width, 1 by height, values between blend logarithmically.</summary>
    public float matchWidthOrHeight;

    private int _lastWidth = -1;
    private int _lastHeight = -1;
    private float _lastMatch = float.NaN;
    private Vector2 _lastReference;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>No canvas on any object above this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() is not null)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>Window pixels per canvas unit of a root canvas; 1 for a nested one.</summary>
    public float ScaleFactor => IsRootCanvas ? ComputeScaleFactor(Runtime.Screen.Width, Runtime.Screen.Height) : 1f;

    /// <summary>Size in canvas units: the window over the scale factor for a root canvas, the rectangle's size for a nested one.</summary>
    public Vector2 Size
    {
        get
        {
            if (!IsRootCanvas)
            {
                return RectTransform.Size;
            }

            var screen = Runtime.Screen;
            var s = ComputeScaleFactor(screen.Width, screen.Height);
            return new Vector2(screen.Width / s, screen.Height / s);
        }
    }

    /// <summary>The scale factor this canvas would have in a window of the given pixel size.</summary>
    public float ComputeScaleFactor(int width, int height)
    {
        if (width <= 0 || height <= 0 || referenceResolution.X <= 0f || referenceResolution.Y <= 0f)
        {
            return 1f;
        }

        var m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        var logW = MathF.Log2(width / referenceResolution.X);
        var logH = MathF.Log2(height / referenceResolution.Y);
        return MathF.Pow(2f, MathUtil.Lerp(logW, logH, m));
    }

    /// <summary>Window pixel (bottom-left origin) to this root canvas's units (bottom-left origin).</summary>
    public Vector2 ScreenToCanvas(Vector2 pixel) => pixel / ScaleFactor;

    public Vector2 CanvasToScreen(Vector2 canvasPoint) => canvasPoint * ScaleFactor;

    protected internal override void Awake()
    {
        if (Transform is not RectTransform rect)
        {
            throw new InvalidOperationException($"Canvas on \"{Name}\" needs a RectTransform; create the object with UiFactory.CreateCanvas.");
        }

        rect.DrivingCanvas = this;

        // A copy arrives with the original's cached window size; place it afresh.
        _lastWidth = -1;
        SyncToScreen();
    }

    protected internal override void OnEnable() => Runtime.Ui.Register(this);

    protected internal override void OnDisable() => Runtime.Ui.Unregister(this);

    protected internal override void OnDestroy()
    {
        if (Transform is RectTransform rect && rect.DrivingCanvas == this)
        {
            rect.DrivingCanvas = null;
        }
    }

    /// <summary>Places a root canvas over the window and re-lays its tree out when the window or the scaling changed.</summary>
    internal void SyncToScreen()
    {
        if (!IsRootCanvas)
        {
            _lastWidth = -1;
            return;
        }

        var screen = Runtime.Screen;
        if (screen.Width == _lastWidth && screen.Height == _lastHeight && matchWidthOrHeight.Equals(_lastMatch) && referenceResolution == _lastReference)
        {
            return;
        }

        _lastWidth = screen.Width;
        _lastHeight = screen.Height;
        _lastMatch = matchWidthOrHeight;
        _lastReference = referenceResolution;
        var rect = RectTransform;
        rect.SetDrivenPlacement(new Vector3(screen.Width * 0.5f, screen.Height * 0.5f, 0f), ComputeScaleFactor(screen.Width, screen.Height));
        rect.Relayout();
    }
}
