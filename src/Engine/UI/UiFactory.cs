using Engine.Core;

namespace Engine.UI;

/// <summary>Builds UI objects: every UI element is a <see cref="GameObject"/> with a <see cref="RectTransform"/>.</summary>
public static class UiFactory
{
    /// <summary>A new UI object, placed under <paramref name="parent"/> by its anchors (not kept at its world position).</summary>
    public static GameObject Create(string name, Transform? parent = null)
    {
        var go = new GameObject(name, new RectTransform());
        if (parent is not null)
        {
            go.Transform.SetParent(parent, worldPositionStays: false);
        }

        return go;
    }

    /// <summary>A new UI object carrying one component, which is returned.</summary>
    public static T Create<T>(string name, Transform? parent = null) where T : Component, new() =>
        Create(name, parent).AddComponent<T>();

    /// <summary>A root canvas over the whole window.</summary>
    public static Canvas CreateCanvas(string name, int sortingOrder = 0)
    {
        var canvas = Create<Canvas>(name);
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>The object's rectangle; throws when it was not made as a UI object.</summary>
    public static RectTransform GetRectTransform(this GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        return gameObject.Transform as RectTransform
            ?? throw new InvalidOperationException($"\"{gameObject.Name}\" is not a UI object (no RectTransform).");
    }

    public static RectTransform GetRectTransform(this Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        return component.GameObject.GetRectTransform();
    }
}
