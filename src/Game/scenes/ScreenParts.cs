using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Qorv.UI;
using Tesk;

namespace Cairnix;

/// <summary>
/// Building blocks of the screens over the board, laid out on the 1080×1920 portrait canvas:
/// canvases, plain rectangles, pictures from assets/sprites, labels, the dimming overlay and the
/// wide buttons with their caption. Positions are the pivot's offset from the anchor, in canvas
/// units. Runs while a scene is built.
/// </summary>
internal static class ScreenParts
{
    public static readonly Color Ink = Color.FromHex("#1F2A44");
    public static readonly Color Cream = Color.FromHex("#FFF8EE");
    public static readonly Color Gold = Color.FromHex("#FFC93C");
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>The wide button picture's size; its caption sits 7 px above the middle.</summary>
    public static readonly Vector2 WideButtonSize = new(480f, 150f);

    /// <summary>A root canvas over the window, drawn above the canvases of lower order.</summary>
    public static Canvas Canvas(string name, int sortingOrder)
    {
        var canvas = UiFactory.CreateCanvas(name, sortingOrder);
        canvas.referenceResolution = new Vector2(1080f, 1920f);
        canvas.matchWidthOrHeight = 0.5f;
        return canvas;
    }

    /// <summary>
    /// A screen's canvas and its controller on an object of its own ("NAME Controller"), left
    /// inactive so the controller wakes only once the builder has handed it its parts: the builder
    /// activates it last.
    /// </summary>
    public static T Controller<T>(string name, int sortingOrder, out Canvas canvas)
        where T : Component, new()
    {
        canvas = Canvas(name, sortingOrder);
        var go = UiFactory.Create(name + " Controller", canvas.Transform);
        go.SetActive(false);
        return go.AddComponent<T>();
    }

    /// <summary>An empty rectangle (a container or a marker).</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 position, Vector2 size, Vector2? anchor = null, Vector2? pivot = null)
    {
        var rect = UiFactory.Create(name, parent).GetRectTransform();
        Place(rect, anchor ?? Centre, pivot ?? Centre, position, size);
        return rect;
    }

    /// <summary>A picture of assets/sprites (drawn at its own pixel size when <paramref name="size"/> is left out), tinted.</summary>
    public static Image Picture(string name, Transform parent, string sprite, Vector2 spriteSize, Vector2 position, Vector2? size = null, Color? tint = null, Vector2? pivot = null)
    {
        var image = UiFactory.Create<Image>(name, parent);
        image.sprite = new Sprite(sprite, (int)spriteSize.X, (int)spriteSize.Y);
        image.color = tint ?? Color.White;
        image.raycastTarget = false;
        Place(image.RectTransform, Centre, pivot ?? Centre, position, size ?? spriteSize);
        return image;
    }

    /// <summary>A full-screen black overlay that catches every press under it, clear until faded in.</summary>
    public static Image Overlay(Transform parent)
    {
        var image = UiFactory.Create<Image>("Overlay", parent);
        image.RectTransform.Stretch();
        image.color = new Color(0f, 0f, 0f, 0f);
        image.raycastTarget = true;
        return image;
    }

    public static Label Text(string name, Transform parent, Vector2 position, Vector2 size, float fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = UiFactory.Create<Label>(name, parent);
        Place(label.RectTransform, Centre, Centre, position, size);
        label.fontSize = fontSize;
        label.alignment = alignment;
        label.color = color;
        label.text = string.Empty;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>A label showing the text of <paramref name="id"/>.</summary>
    public static Label Text(string name, Transform parent, string id, Vector2 position, Vector2 size, float fontSize, Color color, TextCase textCase = TextCase.NormalCase, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = Text(name, parent, position, size, fontSize, color, alignment);
        LocalizedText.Of(label, id, textCase);
        return label;
    }

    /// <summary>
    /// A wide button of one of the button pictures (button_green, button_red, …) at
    /// <paramref name="size"/>, its caption the text of <paramref name="captionId"/> in capitals.
    /// </summary>
    public static Button WideButton(string name, Transform parent, string sprite, string captionId, Vector2 position, Vector2 size, float fontSize, out Label caption)
    {
        var background = Picture(name, parent, sprite, WideButtonSize, position, size);
        background.raycastTarget = true;
        var button = background.GameObject.AddComponent<ButtonEx>();
        button.TargetGraphic = background;
        button.disabledColor = Color.White;
        var lift = 7f * size.Y / WideButtonSize.Y;
        caption = Text("Caption", background.Transform, captionId, new Vector2(0f, lift), new Vector2(size.X - 40f, size.Y * 0.6f), fontSize, Color.White, TextCase.UpperCase);
        return button;
    }

    public static void Place(RectTransform rect, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = pivot;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
    }
}
