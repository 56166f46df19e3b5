using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Base of everything the UI draws or hits: a colour, and whether the pointer can hit the
/// element (<see cref="raycastTarget"/>). The object must carry a <see cref="RectTransform"/>.
/// Graphics are drawn in tree order under their canvas (parents before children, siblings in
/// order; the last drawn is on top) and describe themselves to the draw list in
/// <see cref="Populate"/>, once per built frame. Main thread only.
/// </summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;

    /// <summary>Whether pointer presses stop at this element.</summary>
    public bool raycastTarget = true;

    public RectTransform RectTransform => Transform as Engine.UI.RectTransform
        ?? throw new InvalidOperationException($"\"{Name}\" has a UI graphic but no RectTransform; create it with UiFactory.Create.");

    /// <summary>The button that tints this graphic, if any.</summary>
    internal Button? TintSource { get; set; }

    /// <summary>Whether a window pixel hits this element; the rectangle by default, with rotation and scale.</summary>
    public virtual bool IsHit(Vector2 pixel) => RectTransform.ContainsScreenPoint(pixel);

    /// <summary>
    /// Adds this frame's draw items. <paramref name="groupAlpha"/> is the product of the canvas
    /// groups' alphas above; <see cref="DrawColor"/> applies it with the tint.
    /// </summary>
    protected internal abstract void Populate(UiDrawList list, float groupAlpha);

    /// <summary>The colour to draw with: own colour, times the button tint, alpha times the groups'.</summary>
    protected Color DrawColor(float groupAlpha)
    {
        var c = color;
        if (TintSource is { } button)
        {
            var t = button.CurrentTint;
            c = new Color(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A);
        }

        return c.WithAlpha(c.A * groupAlpha);
    }

    protected internal override void Awake()
    {
        if (Transform is not Engine.UI.RectTransform)
        {
            throw new InvalidOperationException($"\"{Name}\" has a UI graphic but no RectTransform; create it with UiFactory.Create.");
        }
    }
}
