using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Colour from the vertices and nothing else: no texture is read, which on a software renderer is
/// most of what a plain-coloured pixel costs (raylib's own shader samples a white picture for them).
/// For large plain fills drawn through raylib's batch, such as the background and the UI's plain
/// quads. Both lie flat in the picture (w = 1 at every vertex), so the colour is blended across
/// them without perspective: the same values, without the per-pixel division a software renderer
/// would otherwise do. Main thread only.
/// </summary>
internal sealed class VertexColorShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        noperspective out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        noperspective in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    public VertexColorShader()
    {
        Shader = Rl.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Rl.IsShaderValid(Shader) || Shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("The plain colour shader did not compile (OpenGL 3.3 is needed).");
        }
    }

    public Shader Shader { get; }

    public void Dispose() => Rl.UnloadShader(Shader);
}
