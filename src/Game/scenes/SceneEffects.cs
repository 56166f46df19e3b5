using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Rendering.Particles;

namespace Cairnix;

/// <summary>
/// The game scene's particle effects (from the designer's presets in assets/game.json), the crown
/// display and the oil puddles: lengths and speeds are written in block widths and scaled by the
/// block size.
/// </summary>
internal static class SceneEffects
{
    /// <summary>
    /// A particle effect under <paramref name="parent"/> as the designer's preset lays it out, its
    /// lengths scaled by the block size; it waits to be played.
    /// </summary>
    public static ParticleSystem Particles(Transform parent, string name, ParticlePreset preset, float size)
    {
        ArgumentNullException.ThrowIfNull(preset);
        // Made inactive: a system plays when it becomes active until it is told not to.
        var go = new GameObject(name);
        go.SetActive(false);
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = new Vector3(0f, preset.height * size, 0f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.looping = false;
        ps.duration = preset.duration;
        ps.rateOverTime = preset.rate;
        ps.bursts = preset.burst > 0 ? [new ParticleBurst(0f, preset.burst)] : [];
        ps.startLifetime = new FloatRange(preset.lifetime[0], preset.lifetime[1]);
        ps.startSpeed = new FloatRange(preset.speed[0] * size, preset.speed[1] * size);
        ps.startSize = new FloatRange(preset.size[0] * size, preset.size[1] * size);
        var colors = new Color[preset.colors.Length];
        for (var i = 0; i < colors.Length; i++)
        {
            colors[i] = Color.FromHex(preset.colors[i]);
        }

        ps.startColors = colors;
        ps.colorOverLifetime = ColorGradient.FadeOut;
        ps.endSizeScale = preset.endSizeScale;
        ps.gravityModifier = preset.gravity * size;
        ps.shape = preset.shape == ParticlePreset.EffectShape.Cone
            ? ParticleShape.Cone(preset.radius * size, preset.angle)
            : ParticleShape.Sphere(preset.radius * size);
        ps.simulationSpace = ParticleSimulationSpace.World;
        ps.maxParticles = preset.maxParticles;
        go.SetActive(true);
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
}
