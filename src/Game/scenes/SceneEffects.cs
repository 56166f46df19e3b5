using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Rendering.Particles;

namespace Cairnix;

/// <summary>
/// The game scene's particle effects, the crown display and the oil puddles, as laid out by a
/// designer: lengths and speeds are written in block widths and scaled by the block size.
/// </summary>
internal static class SceneEffects
{
    /// <summary>A beam of light rising from the floor while the column is straightened.</summary>
    public static ParticleSystem GroundBeam(Transform parent, float size)
    {
        var ps = Effect(parent, "Organize Ground Beam", Vector3.Zero);
        ps.looping = false;
        ps.duration = 0.5f;
        ps.rateOverTime = 90f;
        ps.startLifetime = new FloatRange(0.6f, 1.1f);
        ps.startSpeed = new FloatRange(5f * size, 9f * size);
        ps.startSize = new FloatRange(0.2f * size, 0.42f * size);
        ps.startColors = [new Color(0.6f, 0.95f, 1f), new Color(0.85f, 1f, 1f), Color.White];
        ps.colorOverLifetime = ColorGradient.FadeOut;
        ps.endSizeScale = 0.2f;
        ps.shape = ParticleShape.Cone(0.6f * size, 4f);
        ps.simulationSpace = ParticleSimulationSpace.World;
        ps.maxParticles = 200;
        return ps;
    }

    /// <summary>Golden sparks that swirl up around the column while it is straightened.</summary>
    public static ParticleSystem SpiralTrail(Transform parent, float size)
    {
        var ps = Effect(parent, "Organize Spiral Trail", new Vector3(0f, 0.2f * size, 0f));
        ps.looping = false;
        ps.duration = 0.6f;
        ps.rateOverTime = 70f;
        ps.startLifetime = new FloatRange(0.8f, 1.4f);
        ps.startSpeed = new FloatRange(3f * size, 6f * size);
        ps.startSize = new FloatRange(0.14f * size, 0.3f * size);
        ps.startColors = [new Color(1f, 0.85f, 0.3f), new Color(1f, 0.95f, 0.6f)];
        ps.colorOverLifetime = ColorGradient.FadeOut;
        ps.endSizeScale = 0.4f;
        ps.shape = ParticleShape.Cone(0.9f * size, 18f);
        ps.simulationSpace = ParticleSimulationSpace.World;
        ps.maxParticles = 200;
        return ps;
    }

    /// <summary>A puff of smoke and sparks where an exploded block was.</summary>
    public static ParticleSystem ExplodePoof(Transform parent, float size)
    {
        var ps = Effect(parent, "Explode Poof", Vector3.Zero);
        ps.looping = false;
        ps.duration = 0.2f;
        ps.rateOverTime = 0f;
        ps.bursts = [new ParticleBurst(0f, 40)];
        ps.startLifetime = new FloatRange(0.4f, 0.8f);
        ps.startSpeed = new FloatRange(1.5f * size, 4.5f * size);
        ps.startSize = new FloatRange(0.25f * size, 0.55f * size);
        ps.startColors = [new Color(0.95f, 0.95f, 0.95f), new Color(0.8f, 0.82f, 0.86f), new Color(1f, 0.8f, 0.4f)];
        ps.colorOverLifetime = ColorGradient.FadeOut;
        ps.endSizeScale = 2.4f;
        ps.shape = ParticleShape.Sphere(0.5f * size);
        ps.simulationSpace = ParticleSimulationSpace.World;
        ps.maxParticles = 80;
        return ps;
    }

    /// <summary>The burst at each fusion.</summary>
    public static ParticleSystem MergeBurst(Transform parent, float size)
    {
        var ps = Effect(parent, "Merge Burst", Vector3.Zero);
        ps.looping = false;
        ps.duration = 0.2f;
        ps.rateOverTime = 0f;
        ps.bursts = [new ParticleBurst(0f, 56)];
        ps.startLifetime = new FloatRange(0.4f, 0.8f);
        ps.startSpeed = new FloatRange(2.5f * size, 5.5f * size);
        ps.startSize = new FloatRange(0.16f * size, 0.34f * size);
        ps.startColors = [Color.White, new Color(1f, 0.93f, 0.55f), new Color(0.7f, 0.95f, 1f)];
        ps.colorOverLifetime = ColorGradient.FadeOut;
        ps.endSizeScale = 0.2f;
        ps.gravityModifier = 0.3f * size;
        ps.shape = ParticleShape.Sphere(0.55f * size);
        ps.simulationSpace = ParticleSimulationSpace.World;
        ps.maxParticles = 80;
        return ps;
    }

    /// <summary>The burst of a fusion in a combo: more, faster, golden sparks.</summary>
    public static ParticleSystem ComboBurst(Transform parent, float size)
    {
        var ps = Effect(parent, "Combo Burst", Vector3.Zero);
        ps.looping = false;
        ps.duration = 0.25f;
        ps.rateOverTime = 0f;
        ps.bursts = [new ParticleBurst(0f, 90)];
        ps.startLifetime = new FloatRange(0.5f, 1f);
        ps.startSpeed = new FloatRange(3.5f * size, 8f * size);
        ps.startSize = new FloatRange(0.18f * size, 0.42f * size);
        ps.startColors = [new Color(1f, 0.85f, 0.3f), new Color(1f, 0.95f, 0.6f), new Color(1f, 0.55f, 0.3f), Color.White];
        ps.colorOverLifetime = ColorGradient.FadeOut;
        ps.endSizeScale = 0.15f;
        ps.gravityModifier = 0.4f * size;
        ps.shape = ParticleShape.Sphere(0.6f * size);
        ps.simulationSpace = ParticleSimulationSpace.World;
        ps.maxParticles = 120;
        return ps;
    }

    /// <summary>Flat puddles on the floor that spread by their blend shape 0.</summary>
    public static BlendShapeRenderer[] OilPuddles(Transform parent, float size)
    {
        ReadOnlySpan<(float X, float Z, float Size)> spots = [(-1.05f, -0.55f, 1.3f), (1.2f, -0.35f, 1.1f), (0.1f, 0.9f, 1.5f), (-1.9f, 0.4f, 0.8f), (2.0f, 0.6f, 0.9f)];
        var material = new Material("Oil Puddle") { Color = new Color(0.13f, 0.1f, 0.05f, 0.88f), Smoothness = 1f };
        var puddles = new BlendShapeRenderer[spots.Length];
        for (var i = 0; i < spots.Length; i++)
        {
            var go = new GameObject($"Oil Puddle {i}");
            go.Transform.SetParent(parent, worldPositionStays: false);
            go.Transform.LocalPosition = new Vector3(spots[i].X, 0.006f + (i * 0.001f), spots[i].Z) * size;
            var oil = go.AddComponent<BlendShapeRenderer>();
            oil.mesh = Mesh.Cylinder;
            oil.baseSize = new Vector3(0f, 0.01f * size, 0f);
            oil.AddBlendShape("Spread", new Vector3(spots[i].Size, 0f, spots[i].Size * 0.8f) * size);
            oil.SharedMaterial = material;
            puddles[i] = oil;
        }

        return puddles;
    }

    /// <summary>A gold crown for a block of <paramref name="size"/>: a band with points and a jewel.</summary>
    public static Transform Crown(Transform parent, Vector3 localPosition, float size)
    {
        var gold = new Material("Crown Gold") { Color = new Color(1f, 0.78f, 0.22f), Smoothness = 0.85f };
        var jewel = new Material("Crown Jewel") { Color = new Color(0.85f, 0.15f, 0.3f), Smoothness = 0.95f };
        var crown = new GameObject("Crown");
        crown.Transform.SetParent(parent, worldPositionStays: false);
        crown.Transform.LocalPosition = localPosition;
        crown.Transform.LocalScale = new Vector3(size);
        ScenePart.Add(crown.Transform, "Band", Mesh.Cylinder, new Vector3(0f, 0f, 0f), new Vector3(0.8f, 0.22f, 0.8f), gold);
        for (var i = 0; i < 5; i++)
        {
            var a = i * MathF.Tau / 5f;
            ScenePart.Add(crown.Transform, $"Point {i}", Mesh.Cone, new Vector3(MathF.Cos(a) * 0.32f, 0.24f, MathF.Sin(a) * 0.32f), new Vector3(0.22f, 0.3f, 0.22f), gold);
        }

        ScenePart.Add(crown.Transform, "Jewel", Mesh.Sphere, new Vector3(0f, 0.02f, -0.4f), new Vector3(0.13f, 0.13f, 0.13f), jewel);
        return crown.Transform;
    }

    private static ParticleSystem Effect(Transform parent, string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = position;
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        return ps;
    }
}
