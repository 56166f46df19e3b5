using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Something drawn with a material. <see cref="SharedMaterial"/> is what was assigned and may be
/// shared with other renderers; reading <see cref="Material"/> gives this renderer a private copy
/// of it the first time (and again after another material is assigned), so changes made through
/// it (colour, emission) show on this object only. A copy made by Instantiate shares what the
/// original showed until it makes its own. Enabled renderers are listed in the runtime's
/// <see cref="RenderWorld"/>. Main thread only.
/// </summary>
public abstract class Renderer : Component, IRenderListMember
{
    private Material? _shared;
    private Material? _own;

    public Material? SharedMaterial
    {
        get => _shared;
        set => _shared = value;
    }

    /// <summary>This renderer's private material; made from <see cref="SharedMaterial"/> on first read.</summary>
    public Material Material
    {
        get
        {
            if (_own is null || !ReferenceEquals(_shared, _own))
            {
                var source = _shared;
                _own = source is null ? new Material("Default (Instance)") : new Material(source) { Name = source.Name + " (Instance)" };
                _shared = _own;
            }

            return _own;
        }
        set => _shared = value;
    }

    /// <summary>True while the drawn material is this renderer's private copy.</summary>
    public bool HasOwnMaterial => _own is not null && ReferenceEquals(_shared, _own);

    /// <summary>The box around what is drawn, in the object's own coordinates.</summary>
    public abstract Bounds LocalBounds { get; }

    /// <summary>The box around what is drawn, in world coordinates, as placed now.</summary>
    public Bounds Bounds => LocalBounds.Transformed(Transform.LocalToWorld);

    int IRenderListMember.RenderListIndex { get; set; } = -1;

    protected internal override void OnEnable() => RenderWorld.Of(Runtime).Renderers.Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(Runtime).Renderers.Remove(this);

    protected internal override void OnDestroy() => _own = null;

    protected internal override void OnCloned(CloneMap map)
    {
        // The copy starts out showing the original's material; its own copy comes on first read.
        _own = null;
        ((IRenderListMember)this).RenderListIndex = -1;
    }
}
