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
/// thousands of them a frame). Meshes come as instances (see <see cref="InstanceBuffer"/>): placement,
/// colour and surface per instance, the camera and lights per frame. It comes in two programs, one
/// for surfaces with a picture and one for plain colour, which reads no texture at all: its colour
/// is the same at every vertex of a mesh, so the lit colour is worked out at the vertices too and a
/// pixel only takes the blend of one colour instead of three (a software renderer pays for every
/// value it blends across a triangle, at every pixel). Vectors are in raylib's space (see
/// <see cref="RaylibSpace"/>). Main thread only.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    public const int MaxLights = 4;

    private const string VertexSource = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        layout(location = 7) in mat4 instanceModel;
        layout(location = 11) in vec4 instanceColor;
        layout(location = 12) in vec4 instanceSurface;
        layout(location = 13) in vec3 instanceNormal0;
        layout(location = 14) in vec3 instanceNormal1;
        layout(location = 15) in vec3 instanceNormal2;
        uniform mat4 viewProjection;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform int lightCount;
        uniform vec3 lightDir[4];
        uniform vec3 lightColor[4];
        out vec4 fragColor;
        #ifdef TEXTURED
        out vec2 fragTexCoord;
        out vec3 fragLight;
        out vec3 fragAdded;
        #endif
        void shade(vec3 light, vec3 added)
        {
        #ifdef TEXTURED
            fragColor = instanceColor;
            fragLight = light;
            fragAdded = added;
        #else
            fragColor = vec4(instanceColor.rgb * light + added, instanceColor.a);
        #endif
        }
        void main()
        {
            vec4 world = instanceModel * vec4(vertexPosition, 1.0);
            gl_Position = viewProjection * world;
        #ifdef TEXTURED
            fragTexCoord = vertexTexCoord;
        #endif
            vec3 emission = instanceSurface.rgb;
            float smoothness = instanceSurface.a;
            if (smoothness < 0.0)
            {
                shade(vec3(1.0), emission);
                return;
            }
            vec3 n = normalize(mat3(instanceNormal0, instanceNormal1, instanceNormal2) * vertexNormal);
            vec3 v = normalize(viewPos - world.xyz);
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
            shade(ambient * (0.88 + 0.12 * n.y) + diffuse, highlight + emission);
        }
        """;

    private const string FragmentSource = """
        in vec4 fragColor;
        out vec4 finalColor;
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        in vec3 fragLight;
        in vec3 fragAdded;
        uniform sampler2D texture0;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * fragColor;
            finalColor = vec4(base.rgb * fragLight + fragAdded, base.a);
        }
        #else
        void main()
        {
            finalColor = fragColor;
        }
        #endif
        """;

    private readonly Program _plain = new("#version 330\n");
    private readonly Vector3[] _dirs = new Vector3[MaxLights];
    private readonly Vector3[] _colors = new Vector3[MaxLights];
    private Program? _textured;
    private Matrix4x4 _viewProjection;
    private Vector3 _ambient;
    private Vector3 _viewPosition;
    private int _lightCount;

    /// <summary>
    /// Makes the program for surfaces with (<paramref name="textured"/>) or without a picture the
    /// current one, with <paramref name="textureId"/> on unit 0, for <see cref="InstanceBuffer.Draw"/>.
    /// </summary>
    public void Use(bool textured, uint textureId)
    {
        Rlgl.EnableShader((textured ? Textured() : _plain).Shader.Id);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(textureId);
    }

    /// <summary>Scene-wide values, once per frame. Light directions are the way the light travels.</summary>
    public void SetScene(in Matrix4x4 viewProjection, Vector3 ambient, Vector3 viewPosition, ReadOnlySpan<Vector3> lightDirections, ReadOnlySpan<Vector3> lightColors)
    {
        var count = Math.Min(Math.Min(lightDirections.Length, lightColors.Length), MaxLights);
        for (var i = 0; i < MaxLights; i++)
        {
            _dirs[i] = i < count ? lightDirections[i] : Vector3.UnitY;
            _colors[i] = i < count ? lightColors[i] : Vector3.Zero;
        }

        (_viewProjection, _ambient, _viewPosition, _lightCount) = (viewProjection, ambient, viewPosition, count);
        _plain.SetScene(viewProjection, ambient, viewPosition, count, _dirs, _colors);
        _textured?.SetScene(viewProjection, ambient, viewPosition, count, _dirs, _colors);
    }

    public void Dispose()
    {
        _plain.Dispose();
        _textured?.Dispose();
    }

    /// <summary>
    /// The program for surfaces with a picture, compiled when the first one is drawn: nothing in
    /// the game has one today, and a software renderer keeps a few hundred kilobytes per program.
    /// </summary>
    private Program Textured()
    {
        if (_textured is null)
        {
            _textured = new Program("#version 330\n#define TEXTURED\n");
            _textured.SetScene(_viewProjection, _ambient, _viewPosition, _lightCount, _dirs, _colors);
        }

        return _textured;
    }

    /// <summary>One compiled variant and the places of its uniforms.</summary>
    private sealed class Program : IDisposable
    {
        private readonly int _viewProjection;
        private readonly int _ambient;
        private readonly int _viewPos;
        private readonly int _lightCount;
        private readonly int _lightDir;
        private readonly int _lightColor;

        public Program(string prelude)
        {
            Shader = Rl.LoadShaderFromMemory(prelude + VertexSource, prelude + FragmentSource);
            if (!Rl.IsShaderValid(Shader) || Shader.Id == Rlgl.GetShaderIdDefault())
            {
                throw new InvalidOperationException("The lighting shader did not compile (OpenGL 3.3 is needed).");
            }

            _viewProjection = Rl.GetShaderLocation(Shader, "viewProjection");
            _ambient = Rl.GetShaderLocation(Shader, "ambient");
            _viewPos = Rl.GetShaderLocation(Shader, "viewPos");
            _lightCount = Rl.GetShaderLocation(Shader, "lightCount");
            _lightDir = Rl.GetShaderLocation(Shader, "lightDir");
            _lightColor = Rl.GetShaderLocation(Shader, "lightColor");
        }

        public Shader Shader { get; }

        public void SetScene(in Matrix4x4 viewProjection, Vector3 ambient, Vector3 viewPosition, int count, Vector3[] dirs, Vector3[] colors)
        {
            Rlgl.EnableShader(Shader.Id);
            Rlgl.SetUniformMatrix(_viewProjection, viewProjection);
            Rl.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
            Rl.SetShaderValue(Shader, _viewPos, viewPosition, ShaderUniformDataType.Vec3);
            Rl.SetShaderValue(Shader, _lightCount, count, ShaderUniformDataType.Int);
            Rl.SetShaderValueV(Shader, _lightDir, dirs.AsSpan(), ShaderUniformDataType.Vec3, MaxLights);
            Rl.SetShaderValueV(Shader, _lightColor, colors.AsSpan(), ShaderUniformDataType.Vec3, MaxLights);
        }

        public void Dispose() => Rl.UnloadShader(Shader);
    }
}
