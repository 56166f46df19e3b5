using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Colour from the vertices and nothing else: no texture is read, which on a software renderer is
/// most of what a plain-coloured pixel costs (raylib's own shader samples a white picture for them).
/// For large plain fills drawn through raylib's batch, such as the background. Main thread only.
/// </summary>
internal sealed class VertexColorShader : IDisposable
{
    private const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    public VertexColorShader()
    {
        Shader = Rl.LoadShaderFromMemory(null, FragmentSource);
        if (!Rl.IsShaderValid(Shader) || Shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("The plain colour shader did not compile (OpenGL 3.3 is needed).");
        }
    }

    public Shader Shader { get; }

    public void Dispose() => Rl.UnloadShader(Shader);
}
