using System.Runtime.CompilerServices;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// What one runtime has to draw: every enabled camera, renderer, text mesh and light of its loaded
/// scenes, kept up to date by the components themselves (they join in OnEnable and leave in
/// OnDisable), so the backend never walks the scene graph. Also the runtime's <see cref="Settings"/>.
/// Main thread only, like the runtime it belongs to.
/// </summary>
public sealed class RenderWorld
{
    private static readonly ConditionalWeakTable<Runtime, RenderWorld> Worlds = [];

    public RenderList<Camera> Cameras { get; } = new();

    public RenderList<Renderer> Renderers { get; } = new();

    public RenderList<TextMesh> Texts { get; } = new();

    public RenderList<Light> Lights { get; } = new();

    public RenderSettings Settings { get; } = new();

    /// <summary>The render world of <paramref name="runtime"/>, made on first use.</summary>
    public static RenderWorld Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return Worlds.GetValue(runtime, static _ => new RenderWorld());
    }
}
