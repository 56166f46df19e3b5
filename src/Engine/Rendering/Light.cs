using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A directional light, like sunlight: it shines along its transform's +z (<see cref="Direction"/>)
/// everywhere at once, with <see cref="color"/> times <see cref="intensity"/>. The backend uses up to
/// four enabled lights. Enabled lights are listed in the runtime's <see cref="RenderWorld"/>.
/// </summary>
public sealed class Light : Component, IRenderListMember
{
    public LightType type = LightType.Directional;
    public Color color = Color.White;
    public float intensity = 1f;

    /// <summary>The way the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    int IRenderListMember.RenderListIndex { get; set; } = -1;

    protected internal override void OnEnable() => RenderWorld.Of(Runtime).Lights.Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(Runtime).Lights.Remove(this);

    protected internal override void OnCloned(CloneMap map) => ((IRenderListMember)this).RenderListIndex = -1;
}

public enum LightType
{
    Directional = 0,
}
