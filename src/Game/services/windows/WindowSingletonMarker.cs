using Engine.Core;

namespace Qorv.UI;

/// <summary>Marks a window template that may be open only once at a time.</summary>
public sealed class WindowSingletonMarker : Component
{
}
