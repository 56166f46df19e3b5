using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The shader every mesh is drawn with: up to <see cref="MaxLights"/> directional lights (diffuse and
/// a soft highlight), ambient light that is a little stronger from above, and emission added on top,
/// which is what lets a blinking block glow brighter than its colour (raylib's own shader can only
/// darken by tinting). The light is worked out at the vertices and blended across each triangle:
/// under directional light a flat face is lit evenly anyway, and the rounded edges of a block have
/// vertices enough to carry their highlight, so the picture is that of per-pixel light while each
/// pixel costs one texture read and one multiply-add (a software renderer shades hundreds of
/// thousands of them a frame). It comes in two programs, one for surfaces with a picture and one
/// for plain colour, which reads no texture at all. Vectors are in raylib's space (see
/// <see cref="RaylibSpace"/>). Main thread only.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    public const int MaxLights = 4;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform float smoothness;
        uniform int unlit;
        uniform int lightCount;
        uniform vec3 lightDir[4];
        uniform vec3 lightColor[4];
        out vec2 fragTexCoord;
        out vec3 fragLight;
        out vec3 fragHighlight;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            if (unlit != 0)
            {
                fragLight = vec3(1.0);
                fragHighlight = vec3(0.0);
                return;
            }
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 v = normalize(viewPos - vec3(matModel * vec4(vertexPosition, 1.0)));
            vec3 diffuse = vec3(0.0);
            vec3 highlight = vec3(0.0);
            float shininess = mix(6.0, 80.0, smoothness);
            for (int i = 0; i < 4; i++)
            {
                if (i >= lightCount) break;
                vec3 l = -lightDir[i];
                float nl = max(dot(n, l), 0.0);
                diffuse += lightColor[i] * nl;
                vec3 h = normalize(l + v);
                highlight += lightColor[i] * pow(max(dot(n, h), 0.0), shininess) * smoothness * 0.35 * step(0.0001, nl);
            }
            fragLight = ambient * (0.88 + 0.12 * n.y) + diffuse;
            fragHighlight = highlight;
        }
        """;

    private const string FragmentSource = """
        in vec2 fragTexCoord;
        in vec3 fragLight;
        in vec3 fragHighlight;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
        #else
            vec4 base = colDiffuse;
        #endif
            finalColor = vec4(base.rgb * fragLight + fragHighlight + emission, base.a);
        }
        """;

    private readonly Program _plain = new("#version 330\n");
    private readonly Program _textured = new("#version 330\n#define TEXTURED\n");
    private readonly Vector3[] _dirs = new Vector3[MaxLights];
    private readonly Vector3[] _colors = new Vector3[MaxLights];

    /// <summary>The program for a surface with (<paramref name="textured"/>) or without a picture.</summary>
    public Shader For(bool textured) => (textured ? _textured : _plain).Shader;

    /// <summary>Scene-wide values, once per frame. Light directions are the way the light travels.</summary>
    public void SetScene(Vector3 ambient, Vector3 viewPosition, ReadOnlySpan<Vector3> lightDirections, ReadOnlySpan<Vector3> lightColors)
    {
        var count = Math.Min(Math.Min(lightDirections.Length, lightColors.Length), MaxLights);
        for (var i = 0; i < MaxLights; i++)
        {
            _dirs[i] = i < count ? lightDirections[i] : Vector3.UnitY;
            _colors[i] = i < count ? lightColors[i] : Vector3.Zero;
        }

        _plain.SetScene(ambient, viewPosition, count, _dirs, _colors);
        _textured.SetScene(ambient, viewPosition, count, _dirs, _colors);
    }

    /// <summary>Per-surface values, before each draw with <see cref="For"/>(<paramref name="textured"/>).</summary>
    public void SetSurface(bool textured, Vector3 emission, float smoothness, bool unlit) =>
        (textured ? _textured : _plain).SetSurface(emission, smoothness, unlit);

    public void Dispose()
    {
        _plain.Dispose();
        _textured.Dispose();
    }

    /// <summary>One compiled variant and the places of its uniforms.</summary>
    private sealed class Program : IDisposable
    {
        private readonly int _ambient;
        private readonly int _emission;
        private readonly int _viewPos;
        private readonly int _smoothness;
        private readonly int _unlit;
        private readonly int _lightCount;
        private readonly int _lightDir;
        private readonly int _lightColor;

        public Program(string prelude)
        {
            Shader = Rl.LoadShaderFromMemory(VertexSource, prelude + FragmentSource);
            if (!Rl.IsShaderValid(Shader) || Shader.Id == Rlgl.GetShaderIdDefault())
            {
                throw new InvalidOperationException("The lighting shader did not compile (OpenGL 3.3 is needed).");
            }

            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Rl.GetShaderLocation(Shader, "matModel");
            Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Rl.GetShaderLocation(Shader, "matNormal");
            _ambient = Rl.GetShaderLocation(Shader, "ambient");
            _emission = Rl.GetShaderLocation(Shader, "emission");
            _viewPos = Rl.GetShaderLocation(Shader, "viewPos");
            _smoothness = Rl.GetShaderLocation(Shader, "smoothness");
            _unlit = Rl.GetShaderLocation(Shader, "unlit");
            _lightCount = Rl.GetShaderLocation(Shader, "lightCount");
            _lightDir = Rl.GetShaderLocation(Shader, "lightDir");
            _lightColor = Rl.GetShaderLocation(Shader, "lightColor");
        }

        public Shader Shader { get; }

        public void SetScene(Vector3 ambient, Vector3 viewPosition, int count, Vector3[] dirs, Vector3[] colors)
        {
            Rl.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
            Rl.SetShaderValue(Shader, _viewPos, viewPosition, ShaderUniformDataType.Vec3);
            Rl.SetShaderValue(Shader, _lightCount, count, ShaderUniformDataType.Int);
            Rl.SetShaderValueV(Shader, _lightDir, dirs.AsSpan(), ShaderUniformDataType.Vec3, MaxLights);
            Rl.SetShaderValueV(Shader, _lightColor, colors.AsSpan(), ShaderUniformDataType.Vec3, MaxLights);
        }

        public void SetSurface(Vector3 emission, float smoothness, bool unlit)
        {
            Rl.SetShaderValue(Shader, _emission, emission, ShaderUniformDataType.Vec3);
            Rl.SetShaderValue(Shader, _smoothness, Math.Clamp(smoothness, 0f, 1f), ShaderUniformDataType.Float);
            Rl.SetShaderValue(Shader, _unlit, unlit ? 1 : 0, ShaderUniformDataType.Int);
        }

        public void Dispose() => Rl.UnloadShader(Shader);
    }
}
