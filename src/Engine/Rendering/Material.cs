using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// How a surface looks: a base colour (its alpha below 1 makes the surface see-through), an
/// optional texture by asset name, a shine, and emission, which adds light of its own and is only
/// drawn while the keyword <see cref="EmissionKeyword"/> is on. Scene code may also use the shader
/// property names <see cref="ColorProperty"/> and <see cref="EmissionColorProperty"/> through
/// <see cref="SetColor"/>. A material is plain data that many renderers may share; a renderer's
/// <see cref="Renderer.Material"/> hands out a private copy. Main thread only.
/// </summary>
public sealed class Material
{
    public const string EmissionKeyword = "_EMISSION";
    public const string ColorProperty = "_Color";
    public const string EmissionColorProperty = "_EmissionColor";

    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);
    private Dictionary<string, Color>? _otherColors;

    public Material(string name = "Material")
    {
        Name = name;
    }

    /// <summary>A copy of <paramref name="source"/>: every value and keyword, nothing shared.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        Color = source.Color;
        EmissionColor = source.EmissionColor;
        MainTexture = source.MainTexture;
        Smoothness = source.Smoothness;
        Unlit = source.Unlit;
        _keywords.UnionWith(source._keywords);
        if (source._otherColors is not null)
        {
            _otherColors = new Dictionary<string, Color>(source._otherColors, StringComparer.Ordinal);
        }
    }

    public string Name { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Light the surface gives off while <see cref="EmissionKeyword"/> is on; alpha is ignored.</summary>
    public Color EmissionColor { get; set; } = Color.Black;

    /// <summary>Asset name of a picture in <c>assets/textures</c> (without ".png"), or null for none.</summary>
    public string? MainTexture { get; set; }

    /// <summary>0 matte … 1 glossy: the size and strength of the highlight.</summary>
    public float Smoothness { get; set; } = 0.3f;

    /// <summary>Drawn in its own colour, ignoring the lights (effects, backgrounds).</summary>
    public bool Unlit { get; set; }

    public bool EmissionEnabled => _keywords.Contains(EmissionKeyword);

    /// <summary>The emission as drawn: <see cref="EmissionColor"/> while emission is on, else black.</summary>
    public Color EffectiveEmission => EmissionEnabled ? EmissionColor with { A = 0f } : Color.Black with { A = 0f };

    public bool IsTransparent => Color.A < 0.999f;

    public void EnableKeyword(string keyword) => _keywords.Add(keyword);

    public void DisableKeyword(string keyword) => _keywords.Remove(keyword);

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    /// <summary>Sets a colour property; <see cref="ColorProperty"/> and <see cref="EmissionColorProperty"/> are the drawn ones.</summary>
    public void SetColor(string property, Color value)
    {
        switch (property)
        {
            case ColorProperty:
                Color = value;
                break;
            case EmissionColorProperty:
                EmissionColor = value;
                break;
            default:
                (_otherColors ??= new Dictionary<string, Color>(StringComparer.Ordinal))[property] = value;
                break;
        }
    }

    /// <summary>A colour property's value; an unknown property reads as black.</summary>
    public Color GetColor(string property) => property switch
    {
        ColorProperty => Color,
        EmissionColorProperty => EmissionColor,
        _ => _otherColors is not null && _otherColors.TryGetValue(property, out var c) ? c : Color.Black,
    };

    public override string ToString() => Name;
}
