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

    /// <summary>
    /// A label whose face turns less than this (as a cosine, about 32°) from the eye is seen "face
    /// on": it is squeezed by under a fifth across, which trilinear filtering shows as sharp as
    /// anisotropic filtering does.
    /// </summary>
    private const float FaceOnCosine = 0.85f;

    private readonly PrimitiveMeshes _meshes;
    private readonly LitShader _shader;
    private readonly VertexColorShader _sky;
    private readonly InstanceBuffer _instances = new();
    private readonly List<Renderer>[] _plainByShape;
    private readonly List<Batch> _opaqueBatches = [];
    private readonly List<Batch> _transparentBatches = [];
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
    private float _pixelsPerUnitAtOne;
    private Vector3 _ambient;
    private int _lightCount;

    public SceneRenderer(FontLibrary fonts, TextureCache textures, VertexColorShader sky)
    {
        _meshes = new PrimitiveMeshes();
        _shader = new LitShader();
        _sky = sky;
        _plainByShape = new List<Renderer>[PrimitiveMeshes.SlotCount];
        for (var i = 0; i < _plainByShape.Length; i++)
        {
            _plainByShape[i] = [];
        }

        _labels = new LabelCache(fonts.DefaultPath);
        _textures = textures;
        var dot = Rl.GenImageGradientRadial(64, 64, 0.1f, Raylib_cs.Color.White, new Raylib_cs.Color(255, 255, 255, 0));
        _dot = Rl.LoadTextureFromImage(dot);
        Rl.UnloadImage(dot);
        Rl.SetTextureFilter(_dot, TextureFilter.Bilinear);
        _farthestFirst = (a, b) => Vector3.DistanceSquared(b.Bounds.Center, _eye).CompareTo(Vector3.DistanceSquared(a.Bounds.Center, _eye));
    }

    public int LabelPictureCount => _labels.Count;

    /// <summary>Work that must happen before the frame's drawing begins: label pictures for what the main camera sees in <paramref name="view"/>.</summary>
    public void Prepare(RenderWorld world, Letterbox view)
    {
        if (EngineCamera.FindMain(world) is { } camera)
        {
            var pixelsPerUnitAtOne = (view.Height - camera.InsetPixels(view.Height)) / (2f * MathF.Tan(camera.fieldOfView * MathUtil.Deg2Rad * 0.5f));
            _labels.Prepare(world.Texts, camera.Transform.Position, pixelsPerUnitAtOne);
        }
    }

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
        // The scene's own picture: the view less the strip at its bottom the camera keeps clear.
        var inset = camera.InsetPixels(view.Height);
        var height = Math.Max(view.Height - inset, 1);
        Rlgl.Viewport(view.X, windowHeight - view.Y - view.Height + inset, view.Width, height);

        var ct = camera.Transform;
        _eye = ct.Position;
        var forward = ct.Forward;
        var up = ct.Up;
        _pixelsPerUnitAtOne = height / (2f * MathF.Tan(camera.fieldOfView * MathUtil.Deg2Rad * 0.5f));
        var rlCamera = new Camera3D(RaylibSpace.ToRaylib(_eye), RaylibSpace.ToRaylib(_eye + forward), RaylibSpace.ToRaylib(up), camera.fieldOfView, CameraProjection.Perspective);
        Rl.BeginMode3D(rlCamera);

        // BeginMode3D takes the aspect of the whole window; the picture may be narrower.
        var aspect = view.Width / (float)height;
        Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(camera.fieldOfView * MathUtil.Deg2Rad, aspect, camera.nearClipPlane, camera.farClipPlane));

        SetUpLights(world, Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        CollectInstances(world);
        Rlgl.DisableColorBlend();
        DrawBatches(_opaqueBatches);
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

        _instances.Dispose();
        _shader.Dispose();
        _meshes.Dispose();
    }

    /// <summary>
    /// The background fills the picture at the far plane, after the opaque meshes and depth-tested
    /// against them, so it only reaches the pixels they left (the floor alone hides half of it).
    /// It leaves the depth it finds (the far plane already): a write of the same value costs a
    /// software renderer a store at every pixel it fills.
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
        Rlgl.DisableDepthMask();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, 255);
        Rlgl.Vertex3f(-1f, -1f, 1f);
        Rlgl.Vertex3f(1f, -1f, 1f);
        Rlgl.Color4ub(top.R, top.G, top.B, 255);
        Rlgl.Vertex3f(1f, 1f, 1f);
        Rlgl.Vertex3f(-1f, 1f, 1f);
        Rlgl.End();
        Rl.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
    }

    private void SetUpLights(RenderWorld world, in Matrix4x4 viewProjection)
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

        _shader.SetScene(viewProjection, _ambient, RaylibSpace.ToRaylib(_eye), _lightDirs.AsSpan(0, _lightCount), _lightColors.AsSpan(0, _lightCount));
    }

    /// <summary>
    /// Writes this frame's instances: opaque plain-coloured meshes grouped by shape (one draw per
    /// shape), opaque meshes with a picture one by one, see-through ones back to front; then
    /// uploads them all at once.
    /// </summary>
    private void CollectInstances(RenderWorld world)
    {
        _instances.Clear();
        _opaqueBatches.Clear();
        _transparentBatches.Clear();
        _transparent.Clear();
        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var m = r.SharedMaterial ?? _fallbackMaterial;
            if (m.Color.A <= 0f || ShapeOf(r) is not { } shape)
            {
                continue;
            }

            if (m.IsTransparent)
            {
                _transparent.Add(r);
            }
            else if (TextureOf(m) is { } texture)
            {
                _opaqueBatches.Add(new Batch(SlotOf(r, shape), texture, AddInstance(r, m), 1));
            }
            else
            {
                _plainByShape[SlotOf(r, shape)].Add(r);
            }
        }

        for (var s = 0; s < _plainByShape.Length; s++)
        {
            var list = _plainByShape[s];
            if (list.Count == 0)
            {
                continue;
            }

            var first = _instances.Count;
            for (var i = 0; i < list.Count; i++)
            {
                AddInstance(list[i], list[i].SharedMaterial ?? _fallbackMaterial);
            }

            _opaqueBatches.Add(new Batch(s, 0, first, list.Count));
            list.Clear();
        }

        _transparent.Sort(_farthestFirst);
        for (var i = 0; i < _transparent.Count; i++)
        {
            var r = _transparent[i];
            var m = r.SharedMaterial ?? _fallbackMaterial;
            _transparentBatches.Add(new Batch(SlotOf(r, ShapeOf(r)!.Value), TextureOf(m) ?? 0, AddInstance(r, m), 1));
        }

        _transparent.Clear();
        _instances.Upload();
    }

    private uint? TextureOf(EngineMaterial m) => m.MainTexture is { } name && _textures.Get(name) is { } tex ? tex.Id : null;

    private void DrawBatches(List<Batch> batches)
    {
        for (var i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            _shader.Use(b.Texture != 0, b.Texture != 0 ? b.Texture : Rlgl.GetTextureIdDefault());
            _instances.Draw(_meshes.Get(b.Slot), b.First, b.Count);
        }

        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private void DrawTransparent()
    {
        if (_transparentBatches.Count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        DrawBatches(_transparentBatches);
        Rlgl.EnableDepthMask();
    }

    /// <summary>The primitive a renderer draws, or null when it draws nothing now.</summary>
    private static PrimitiveType? ShapeOf(Renderer r) => r switch
    {
        MeshRenderer mr => mr.mesh.Primitive,
        BlendShapeRenderer br when !br.IsCollapsed => br.mesh.Primitive,
        _ => null,
    };

    /// <summary>The mesh slot for a renderer: its shape, coarser when it covers only a few pixels.</summary>
    private int SlotOf(Renderer r, PrimitiveType shape)
    {
        var bounds = r.Bounds;
        var distance = MathF.Max(Vector3.Distance(bounds.Center, _eye), 1e-4f);
        var radius = bounds.Extents.Length() * _pixelsPerUnitAtOne / distance;
        return PrimitiveMeshes.SlotFor(shape, radius);
    }

    private int AddInstance(Renderer r, EngineMaterial m)
    {
        Rendering.Mesh mesh;
        Vector3 size;
        var offset = Vector3.Zero;
        if (r is BlendShapeRenderer br)
        {
            mesh = br.mesh;
            size = mesh.Size * br.CurrentSize;
            offset = br.CurrentOffset;
        }
        else
        {
            mesh = ((MeshRenderer)r).mesh;
            size = mesh.Size;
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
        var c = m.Color;
        var e = m.EffectiveEmission;
        return _instances.Add(
            RaylibSpace.ToRaylibColumns(model),
            new Vector4(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f), Math.Clamp(c.A, 0f, 1f)),
            new Vector4(e.R, e.G, e.B, m.Unlit ? -1f : Math.Clamp(m.Smoothness, 0f, 1f)));
    }

    /// <summary>
    /// Labels seen nearly face on, all in one draw (they share the label atlas), then those seen at
    /// a slant in another, with anisotropic filtering, which keeps them sharp and costs a software
    /// renderer several times the texture reads at every pixel.
    /// </summary>
    private void DrawLabels(RenderWorld world)
    {
        if (DrawLabels(world, slanted: false))
        {
            Rlgl.DrawRenderBatchActive();
            _labels.SetAnisotropic(true);
            DrawLabels(world, slanted: true);
            Rlgl.DrawRenderBatchActive();
            _labels.SetAnisotropic(false);
        }
    }

    /// <summary>Draws the labels seen face on or at a slant; true when some of the others were seen.</summary>
    private bool DrawLabels(RenderWorld world, bool slanted)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        var texts = world.Texts;
        var begun = false;
        var others = false;
        for (var i = 0; i < texts.Count; i++)
        {
            var tm = texts[i];
            if (tm.color.A <= 0f || LabelCache.Get(tm) is not { } picture)
            {
                continue;
            }

            var normal = tm.GetWorldCorners(picture.SizeInLines, c);
            var centre = (c[0] + c[2]) * 0.5f;
            var toEye = _eye - centre;
            var facing = Vector3.Dot(toEye, normal);
            if (facing <= 0f)
            {
                continue;
            }

            if ((facing < FaceOnCosine * toEye.Length() * normal.Length()) != slanted)
            {
                others = true;
                continue;
            }

            if (!begun)
            {
                begun = true;
                Rlgl.SetTexture(_labels.TextureId);
                Rlgl.Begin(DrawMode.Quads);
            }

            // Grow to the picture's margins, and lift off the surface it lies on.
            var ex = (c[1] - c[0]) * (picture.PadFraction.X / (1f - (2f * picture.PadFraction.X)));
            var ey = (c[3] - c[0]) * (picture.PadFraction.Y / (1f - (2f * picture.PadFraction.Y)));
            var lift = normal * LabelLift;
            var tint = RaylibColor.ToRaylib(LitTint(tm.color, normal));
            Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
            Quad(c[0] - ex - ey + lift, c[1] + ex - ey + lift, c[2] + ex + ey + lift, c[3] - ex + ey + lift, picture.Uv);
        }

        if (begun)
        {
            Rlgl.End();
            Rlgl.SetTexture(0);
        }

        return others;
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

    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d) => Quad(a, b, c, d, new Vector4(0f, 0f, 1f, 1f));

    /// <summary>A quad from lower-left round to upper-left, its picture's <paramref name="uv"/> being (left, bottom, right, top).</summary>
    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector4 uv)
    {
        var p0 = RaylibSpace.ToRaylib(a);
        var p1 = RaylibSpace.ToRaylib(b);
        var p2 = RaylibSpace.ToRaylib(c);
        var p3 = RaylibSpace.ToRaylib(d);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex3f(p0.X, p0.Y, p0.Z);
        Rlgl.TexCoord2f(uv.Z, uv.Y);
        Rlgl.Vertex3f(p1.X, p1.Y, p1.Z);
        Rlgl.TexCoord2f(uv.Z, uv.W);
        Rlgl.Vertex3f(p2.X, p2.Y, p2.Z);
        Rlgl.TexCoord2f(uv.X, uv.W);
        Rlgl.Vertex3f(p3.X, p3.Y, p3.Z);
    }

    /// <summary>One instanced draw: <see cref="Count"/> instances of a mesh slot from <see cref="First"/> on, with a texture (0: none).</summary>
    private readonly record struct Batch(int Slot, uint Texture, int First, int Count);
}
