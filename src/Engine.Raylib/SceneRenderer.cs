using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Rendering.Particles;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using EngineCamera = Engine.Rendering.Camera;
using EngineMaterial = Engine.Rendering.Material;

namespace Engine.Raylib;

/// <summary>
/// Draws a runtime's 3D world into the game picture through its main camera: opaque meshes with the
/// lit shader and without blending, then the background in the pixels they left uncovered, then the
/// labels of text meshes (flat quads carrying their label pictures, tinted by the light that falls
/// on them), then see-through meshes back to front, then particles as camera-facing soft dots.
/// A software renderer pays for every pixel it fills, so nothing opaque is blended and no pixel
/// of the background is drawn under something that hides it. Everything it draws is read from the runtime's
/// <see cref="RenderWorld"/>; GPU meshes, label pictures and textures are made once and reused, and
/// the per-frame path allocates nothing. Needs an open window; main thread only.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const float LabelLift = 0.004f;

    private readonly PrimitiveMeshes _meshes;
    private readonly LitShader _shader;
    private readonly VertexColorShader _sky;
    private Raylib_cs.Material _material;
    private readonly LabelCache _labels;
    private readonly TextureCache _textures;
    private readonly Texture2D _dot;
    private readonly EngineMaterial _fallbackMaterial = new("Default");
    private readonly List<Renderer> _transparent = [];
    private readonly List<ParticleSystem> _particles = [];
    private readonly Comparison<Renderer> _farthestFirst;
    private readonly Vector3[] _lightDirs = new Vector3[LitShader.MaxLights];
    private readonly Vector3[] _lightColors = new Vector3[LitShader.MaxLights];
    private Vector3 _eye;
    private Vector3 _ambient;
    private int _lightCount;

    public SceneRenderer(FontLibrary fonts, TextureCache textures)
    {
        _meshes = new PrimitiveMeshes();
        _shader = new LitShader();
        _material = Rl.LoadMaterialDefault();
        _sky = new VertexColorShader();
        _labels = new LabelCache(fonts);
        _textures = textures;
        var dot = Rl.GenImageGradientRadial(64, 64, 0.1f, Raylib_cs.Color.White, new Raylib_cs.Color(255, 255, 255, 0));
        _dot = Rl.LoadTextureFromImage(dot);
        Rl.UnloadImage(dot);
        Rl.SetTextureFilter(_dot, TextureFilter.Bilinear);
        _farthestFirst = (a, b) => Vector3.DistanceSquared(b.Bounds.Center, _eye).CompareTo(Vector3.DistanceSquared(a.Bounds.Center, _eye));
    }

    public int LabelPictureCount => _labels.Count;

    /// <summary>Work that must happen before the frame's drawing begins (label pictures are drawn off-screen).</summary>
    public void Prepare(RenderWorld world) => _labels.Prepare(world.Texts);

    /// <summary>Draws the world into <paramref name="view"/> of a window of the given pixel size.</summary>
    public void Draw(Runtime runtime, RenderWorld world, Letterbox view, int windowWidth, int windowHeight)
    {
        var camera = EngineCamera.FindMain(world);
        if (camera is null)
        {
            Rl.DrawRectangle(view.X, view.Y, view.Width, view.Height, new Raylib_cs.Color(20, 22, 28, 255));
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(view.X, windowHeight - view.Y - view.Height, view.Width, view.Height);

        var ct = camera.Transform;
        _eye = ct.Position;
        var forward = ct.Forward;
        var up = ct.Up;
        var rlCamera = new Camera3D(RaylibSpace.ToRaylib(_eye), RaylibSpace.ToRaylib(_eye + forward), RaylibSpace.ToRaylib(up), camera.fieldOfView, CameraProjection.Perspective);
        Rl.BeginMode3D(rlCamera);

        // BeginMode3D takes the aspect of the whole window; the picture may be narrower.
        var aspect = view.Width / (float)Math.Max(view.Height, 1);
        Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(camera.fieldOfView * MathUtil.Deg2Rad, aspect, camera.nearClipPlane, camera.farClipPlane));

        SetUpLights(world);
        Rlgl.DisableColorBlend();
        DrawOpaque(world);
        DrawBackground(camera);
        Rlgl.EnableColorBlend();
        DrawLabels(world);
        DrawTransparent();
        DrawParticles(runtime, ct.Right, up);

        Rl.EndMode3D();
        Rlgl.Viewport(0, 0, windowWidth, windowHeight);
    }

    public void Dispose()
    {
        _labels.Dispose();
        Rl.UnloadTexture(_dot);

        // The material's shader and its default texture belong to others; free only its map array.
        Rl.MemFree(_material.Maps);
        _shader.Dispose();
        _sky.Dispose();
        _meshes.Dispose();
    }

    /// <summary>
    /// The background fills the picture at the far plane, after the opaque meshes and depth-tested
    /// against them, so it only reaches the pixels they left (the floor alone hides half of it).
    /// Drawn in clip space: bottom colour at the bottom edge, top colour at the top.
    /// </summary>
    private void DrawBackground(EngineCamera camera)
    {
        var bottom = RaylibColor.ToRaylib(camera.backgroundColor with { A = 1f });
        var top = camera.backgroundTopColor is { } t ? RaylibColor.ToRaylib(t with { A = 1f }) : bottom;
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rl.BeginShaderMode(_sky.Shader);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, 255);
        Rlgl.Vertex3f(-1f, -1f, 1f);
        Rlgl.Vertex3f(1f, -1f, 1f);
        Rlgl.Color4ub(top.R, top.G, top.B, 255);
        Rlgl.Vertex3f(1f, 1f, 1f);
        Rlgl.Vertex3f(-1f, 1f, 1f);
        Rlgl.End();
        Rl.EndShaderMode();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
    }

    private void SetUpLights(RenderWorld world)
    {
        _ambient = RaylibColor.Rgb(world.Settings.AmbientLight);
        _lightCount = 0;
        var lights = world.Lights;
        for (var i = 0; i < lights.Count && _lightCount < LitShader.MaxLights; i++)
        {
            var l = lights[i];
            if (l.type != LightType.Directional)
            {
                continue;
            }

            var dir = l.Direction;
            _lightDirs[_lightCount] = RaylibSpace.ToRaylib(dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : -Vector3.UnitY);
            _lightColors[_lightCount] = RaylibColor.Rgb(l.color) * MathF.Max(l.intensity, 0f);
            _lightCount++;
        }

        _shader.SetScene(_ambient, RaylibSpace.ToRaylib(_eye), _lightDirs.AsSpan(0, _lightCount), _lightColors.AsSpan(0, _lightCount));
    }

    private void DrawOpaque(RenderWorld world)
    {
        _transparent.Clear();
        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var m = r.SharedMaterial ?? _fallbackMaterial;
            if (m.Color.A <= 0f)
            {
                continue;
            }

            if (m.IsTransparent)
            {
                _transparent.Add(r);
                continue;
            }

            DrawRenderer(r, m);
        }
    }

    private void DrawTransparent()
    {
        if (_transparent.Count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        _transparent.Sort(_farthestFirst);
        Rlgl.DisableDepthMask();
        for (var i = 0; i < _transparent.Count; i++)
        {
            var r = _transparent[i];
            DrawRenderer(r, r.SharedMaterial ?? _fallbackMaterial);
        }

        Rlgl.EnableDepthMask();
        _transparent.Clear();
    }

    private void DrawRenderer(Renderer r, EngineMaterial m)
    {
        Rendering.Mesh mesh;
        Vector3 size;
        Vector3 offset;
        switch (r)
        {
            case MeshRenderer mr:
                mesh = mr.mesh;
                size = mesh.Size;
                offset = Vector3.Zero;
                break;
            case BlendShapeRenderer br:
                if (br.IsCollapsed)
                {
                    return;
                }

                mesh = br.mesh;
                size = mesh.Size * br.CurrentSize;
                offset = br.CurrentOffset;
                break;
            default:
                return;
        }

        if (mesh.Primitive == PrimitiveType.Plane)
        {
            size.Y = 1f;
        }

        // Unit primitive → centred → stretched → shifted → placed (row-vector order).
        var model = Matrix4x4.CreateTranslation(PrimitiveMeshes.GetCentring(mesh.Primitive))
            * Matrix4x4.CreateScale(size)
            * Matrix4x4.CreateTranslation(offset)
            * r.Transform.LocalToWorld;

        var map = &_material.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = RaylibColor.ToRaylib(m.Color);
        var picture = m.MainTexture is { } name ? _textures.Get(name) : null;
        map->Texture = picture ?? DefaultTexture;
        var textured = picture is not null;
        _material.Shader = _shader.For(textured);
        _shader.SetSurface(textured, RaylibColor.Rgb(m.EffectiveEmission), m.Smoothness, m.Unlit);
        Rl.DrawMesh(_meshes.Get(mesh.Primitive), _material, RaylibSpace.ToRaylibModel(model));
    }

    private static Texture2D DefaultTexture => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    private void DrawLabels(RenderWorld world)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        var texts = world.Texts;
        for (var i = 0; i < texts.Count; i++)
        {
            var tm = texts[i];
            if (tm.color.A <= 0f || LabelCache.Get(tm) is not { } picture)
            {
                continue;
            }

            var normal = tm.GetWorldCorners(picture.SizeInLines, c);
            var centre = (c[0] + c[2]) * 0.5f;
            if (Vector3.Dot(_eye - centre, normal) <= 0f)
            {
                continue;
            }

            // Grow to the picture's margins, and lift off the surface it lies on.
            var ex = (c[1] - c[0]) * (picture.PadFraction.X / (1f - (2f * picture.PadFraction.X)));
            var ey = (c[3] - c[0]) * (picture.PadFraction.Y / (1f - (2f * picture.PadFraction.Y)));
            var lift = normal * LabelLift;
            var tint = RaylibColor.ToRaylib(LitTint(tm.color, normal));

            Rlgl.SetTexture(picture.Target.Texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
            Quad(c[0] - ex - ey + lift, c[1] + ex - ey + lift, c[2] + ex + ey + lift, c[3] - ex + ey + lift);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    /// <summary>A label's colour under the scene's light, kept bright enough to read in shade.</summary>
    private Core.Color LitTint(Core.Color color, Vector3 engineNormal)
    {
        var n = RaylibSpace.ToRaylib(engineNormal);
        var light = _ambient * (0.88f + (0.12f * n.Y));
        for (var i = 0; i < _lightCount; i++)
        {
            light += _lightColors[i] * MathF.Max(Vector3.Dot(n, -_lightDirs[i]), 0f);
        }

        light = Vector3.Lerp(Vector3.One, Vector3.Min(light, Vector3.One), 0.3f);
        return new Core.Color(color.R * light.X, color.G * light.Y, color.B * light.Z, color.A);
    }

    private void DrawParticles(Runtime runtime, Vector3 right, Vector3 up)
    {
        _particles.Clear();
        runtime.Scenes.FindObjectsOfType(_particles);
        if (_particles.Count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(_dot.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (var s = 0; s < _particles.Count; s++)
        {
            var view = _particles[s].GetRenderView();
            for (var i = 0; i < view.Count; i++)
            {
                var p = view[i];
                if (p.Size <= 0f || p.Color.A <= 0f)
                {
                    continue;
                }

                var hr = right * (p.Size * 0.5f);
                var hu = up * (p.Size * 0.5f);
                var tint = RaylibColor.ToRaylib(p.Color);
                Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
                Quad(p.Position - hr - hu, p.Position + hr - hu, p.Position + hr + hu, p.Position - hr + hu);
            }
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        _particles.Clear();
    }

    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        var p0 = RaylibSpace.ToRaylib(a);
        var p1 = RaylibSpace.ToRaylib(b);
        var p2 = RaylibSpace.ToRaylib(c);
        var p3 = RaylibSpace.ToRaylib(d);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex3f(p0.X, p0.Y, p0.Z);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex3f(p1.X, p1.Y, p1.Z);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex3f(p2.X, p2.Y, p2.Z);
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex3f(p3.X, p3.Y, p3.Z);
    }
}
