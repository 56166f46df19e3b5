using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A headless runtime with a window of a chosen size and one root canvas over it.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1080, int height = 1920)
    {
        Host = new HeadlessHost();
        Runtime.Screen.Width = width;
        Runtime.Screen.Height = height;
        Canvas = UiFactory.CreateCanvas("Canvas");
    }

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public Canvas Canvas { get; }

    public Transform Root => Canvas.Transform;

    /// <summary>An image of <paramref name="size"/> centred at <paramref name="position"/> from the canvas centre.</summary>
    public static Image Box(string name, Transform parent, Vector2 size, Vector2 position = default)
    {
        var image = UiFactory.Create<Image>(name, parent);
        var rect = image.RectTransform;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return image;
    }

    public static Button ButtonBox(string name, Transform parent, Vector2 size, Vector2 position, Action onClick)
    {
        var image = Box(name, parent, size, position);
        var button = image.GameObject.AddComponent<Button>();
        button.onClick += onClick;
        return button;
    }

    /// <summary>Presses at a pixel for one frame, then releases there the next.</summary>
    public void Click(Vector2 pixel)
    {
        Host.Input.Press(pixel);
        Host.Step();
        Host.Input.Release();
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
