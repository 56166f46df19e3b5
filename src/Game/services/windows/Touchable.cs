using Engine.UI;

namespace Qorv.UI;

/// <summary>
/// An invisible element that only catches the pointer: it draws nothing, and while it is active
/// every press over its rectangle stops at it (stretched over a top canvas: every press at all).
/// The hub's input blocker is one.
/// </summary>
public sealed class Touchable : InputBlocker
{
}
