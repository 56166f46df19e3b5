/*
 * Tells SetCallback which callback a TweenConfig setter replaces.
 */
namespace Engine.Tweening;

internal enum TweenCallbackKind
{
    Start,
    Update,
    Complete,
    Kill,
}
