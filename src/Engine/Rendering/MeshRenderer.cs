namespace Engine.Rendering;

/// <summary>Draws <see cref="mesh"/> at its object's transform with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh mesh = Mesh.Box;

    public override Bounds LocalBounds => mesh.LocalBounds;
}
