using System.Numerics;

namespace Engine.UI;

/// <summary>The pointer as a handler sees it; one instance per runtime, refreshed before each call.</summary>
public sealed class PointerEventData
{
    /// <summary>Window pixels, origin bottom-left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>The top-most graphic under the pointer now, or null.</summary>
    public Graphic? Hit { get; internal set; }
}
