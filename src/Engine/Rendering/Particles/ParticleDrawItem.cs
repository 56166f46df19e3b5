using System.Numerics;
using Engine.Core;

namespace Engine.Rendering.Particles;

/// <summary>What the backend draws for one particle: a world-space centre, a size in world units and a colour with alpha.</summary>
public readonly record struct ParticleDrawItem(Vector3 Position, float Size, Color Color);
