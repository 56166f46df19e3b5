using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A picture (or a solid rectangle when <see cref="sprite"/> is null) over the element's
/// rectangle, tinted by <see cref="Graphic.color"/>. A <see cref="ImageType.Filled"/> image shows
/// only <see cref="fillAmount"/> of itself, cut horizontally, vertically or as a clockwise or
/// counter-clockwise wedge; <see cref="preserveAspect"/> fits the picture inside the rectangle
/// (about the pivot) instead of stretching it. A greyscale <see cref="material"/> draws it grey.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Radial360;

    /// <summary>Edge the fill grows from; see <see cref="FillMethod"/> for the values per method.</summary>
    public int fillOrigin;

    /// <summary>Share shown of a filled image, 0..1 (values outside are clamped).</summary>
    public float fillAmount = 1f;
    public bool fillClockwise = true;
    public bool preserveAspect;
    public UiMaterial? material;

    public bool IsGreyscale => material?.IsGreyscale == true;

    /// <summary>Gives the rectangle the sprite's own size in pixels (canvas units).</summary>
    public void SetNativeSize()
    {
        if (sprite is { } s)
        {
            RectTransform.SetSize(new Vector2(s.Width, s.Height));
        }
    }

    protected internal override void Populate(UiDrawList list, float groupAlpha)
    {
        var c = DrawColor(groupAlpha);
        if (c.A <= 0f)
        {
            return;
        }

        var rect = RectTransform.Rect;
        if (preserveAspect && sprite is { Width: > 0, Height: > 0 } s && rect.Width > 0f && rect.Height > 0f)
        {
            rect = FitAboutPivot(rect, s.Aspect);
        }

        var uv = sprite?.Uv ?? new UiRect(0f, 0f, 1f, 1f);
        var radial = false;
        var amount = MathUtil.Clamp01(fillAmount);
        if (type == ImageType.Filled)
        {
            if (amount <= 0f)
            {
                return;
            }

            switch (fillMethod)
            {
                case FillMethod.Horizontal:
                    rect = fillOrigin == 1
                        ? new UiRect(rect.XMax - (rect.Width * amount), rect.Y, rect.Width * amount, rect.Height)
                        : rect with { Width = rect.Width * amount };
                    uv = fillOrigin == 1
                        ? new UiRect(uv.XMax - (uv.Width * amount), uv.Y, uv.Width * amount, uv.Height)
                        : uv with { Width = uv.Width * amount };
                    break;
                case FillMethod.Vertical:
                    rect = fillOrigin == 1
                        ? new UiRect(rect.X, rect.YMax - (rect.Height * amount), rect.Width, rect.Height * amount)
                        : rect with { Height = rect.Height * amount };
                    uv = fillOrigin == 1
                        ? new UiRect(uv.X, uv.YMax - (uv.Height * amount), uv.Width, uv.Height * amount)
                        : uv with { Height = uv.Height * amount };
                    break;
                default:
                    radial = amount < 1f;
                    break;
            }
        }

        if (!list.TryAdd(this, UiDrawKind.Quad, rect, c, out var index))
        {
            return;
        }

        ref var item = ref list.Edit(index);
        item.Sprite = sprite;
        item.Uv = uv;
        item.Greyscale = IsGreyscale;
        if (radial)
        {
            item.RadialFill = true;
            item.FillOrigin = fillOrigin & 3;
            item.FillAmount = amount;
            item.FillClockwise = fillClockwise;
        }
    }

    private UiRect FitAboutPivot(UiRect rect, float aspect)
    {
        var pivot = RectTransform.Pivot;
        var w = rect.Width;
        var h = rect.Height;
        if (w / h > aspect)
        {
            w = h * aspect;
        }
        else
        {
            h = w / aspect;
        }

        return new UiRect(rect.X + ((rect.Width - w) * pivot.X), rect.Y + ((rect.Height - h) * pivot.Y), w, h);
    }
}
