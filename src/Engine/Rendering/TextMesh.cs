using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A flat label in the world: <see cref="Text"/> drawn in the x–y plane of its transform, reading
/// along local +x with local +y up, visible from the side its local −z points to (from a viewer
/// looking along the label's +z, as the camera looks along +z); from behind it is not drawn.
/// A text mesh on a block face therefore faces out of the block when its −z points out of the face,
/// and turns with the block.
/// <para>
/// Size: one line of text is <see cref="characterSize"/> world units tall before the transform's
/// scale; the width follows from the font. A positive <see cref="maxWidth"/> shrinks a label that
/// would be wider than that (long numbers on a block face) uniformly until it fits.
/// <see cref="fontSize"/> is the pixel size the backend draws the glyphs at once, not the world size.
/// </para>
/// Enabled text meshes are listed in the runtime's <see cref="RenderWorld"/>. Main thread only.
/// </summary>
public sealed class TextMesh : Component, IRenderListMember
{
    public Color color = Color.White;

    /// <summary>World height of one line before the transform's scale.</summary>
    public float characterSize = 0.5f;

    /// <summary>Pixel size of the glyphs in the label's picture (its sharpness, not its size).</summary>
    public int fontSize = 96;

    /// <summary>Greatest world width before the transform's scale; 0 or less: no limit.</summary>
    public float maxWidth;

    public TextAnchor anchor = TextAnchor.MiddleCenter;

    private string _text = string.Empty;

    public string Text
    {
        get => _text;
        set => _text = value ?? string.Empty;
    }

    int IRenderListMember.RenderListIndex { get; set; } = -1;

    /// <summary>
    /// The label's corners in world space, in the order lower-left, lower-right, upper-right,
    /// upper-left as seen by a viewer it faces, given the size of its drawn text measured in lines
    /// (width over the height of one line, and the number of lines; a backend measures it with its
    /// font). Returns the world normal of the visible side.
    /// </summary>
    public Vector3 GetWorldCorners(Vector2 sizeInLines, Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }

        var size = GetLocalSize(sizeInLines);
        var f = anchor.Fraction();
        var x0 = -f.X * size.X;
        var y0 = -f.Y * size.Y;
        var m = Transform.LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(x0, y0, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(x0 + size.X, y0, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(x0 + size.X, y0 + size.Y, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(x0, y0 + size.Y, 0f), m);
        return -Transform.Forward;
    }

    /// <summary>Width and height in the label's own units (before the transform's scale), see <see cref="GetWorldCorners"/>.</summary>
    public Vector2 GetLocalSize(Vector2 sizeInLines)
    {
        var line = MathF.Max(characterSize, 0f);
        var width = line * MathF.Max(sizeInLines.X, 0f);
        var height = line * MathF.Max(sizeInLines.Y, 0f);
        if (maxWidth > 0f && width > maxWidth)
        {
            var s = maxWidth / width;
            width = maxWidth;
            height *= s;
        }

        return new Vector2(width, height);
    }

    /// <summary>Backend bookkeeping, not for game code: the label picture last used for <see cref="Text"/>, so a frame costs no lookup.</summary>
    public object? BackendLabel { get; set; }

    /// <summary>The text <see cref="BackendLabel"/> was found for.</summary>
    public string? BackendLabelText { get; set; }

    protected internal override void OnEnable() => RenderWorld.Of(Runtime).Texts.Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(Runtime).Texts.Remove(this);

    protected internal override void OnCloned(CloneMap map) => ((IRenderListMember)this).RenderListIndex = -1;
}
