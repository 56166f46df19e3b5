using Engine.Imaging;

namespace Engine.UI;

/// <summary>
/// A picture made at run time (<see cref="texture"/>) stretched over the element's rectangle and
/// tinted by <see cref="Graphic.color"/>; with no picture, or a destroyed one, it draws a plain
/// rectangle of its colour. <see cref="uvRect"/> picks the part of the picture shown.
/// </summary>
public sealed class RawImage : Graphic
{
    public Picture? texture;

    /// <summary>The part of the picture shown, 0..1, v = 0 at its bottom.</summary>
    public UiRect uvRect = new(0f, 0f, 1f, 1f);

    protected internal override void Populate(UiDrawList list, float groupAlpha)
    {
        var c = DrawColor(groupAlpha);
        if (c.A <= 0f || !list.TryAdd(this, UiDrawKind.Quad, RectTransform.Rect, c, out var index))
        {
            return;
        }

        ref var item = ref list.Edit(index);
        item.Sprite = texture is { IsDestroyed: false } t ? t.Sprite : null;
        item.Uv = uvRect;
    }
}
