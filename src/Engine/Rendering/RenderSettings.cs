using Engine.Core;

namespace Engine.Rendering;

/// <summary>Scene-wide lighting of one runtime (<see cref="RenderWorld.Settings"/>). There is no fog.</summary>
public sealed class RenderSettings
{
    /// <summary>The settings of the calling thread's runtime.</summary>
    public static RenderSettings Current => RenderWorld.Of(Runtime.Current).Settings;

    /// <summary>Light that reaches every surface from everywhere, added to the lights' own.</summary>
    public Color AmbientLight { get; set; } = new(0.42f, 0.44f, 0.5f);

    public FogMode Fog { get; set; } = FogMode.None;
}

public enum FogMode
{
    None = 0,
}
