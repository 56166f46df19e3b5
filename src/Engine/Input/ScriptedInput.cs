using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Input for tests and bots: set the pointer and keys, step a frame, and the frame sees them as if
/// a player had done it. Nothing happens by itself; what is set stays until changed.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private readonly HashSet<Key> _keys = [];
    private Vector2 _position;
    private bool _down;

    public Vector2 Position => _position;

    public void MoveTo(Vector2 pixels) => _position = pixels;

    public void Press(Vector2 pixels)
    {
        _position = pixels;
        _down = true;
    }

    public void Release() => _down = false;

    public void KeyDown(Key key) => _keys.Add(key);

    public void KeyUp(Key key) => _keys.Remove(key);

    public void Poll(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        state.ReportPointer(_position, _down);
        foreach (var k in AllKeys)
        {
            state.ReportKey(k, _keys.Contains(k));
        }
    }
}
