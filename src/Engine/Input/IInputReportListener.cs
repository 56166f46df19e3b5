using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Sees every report an input source makes into an <see cref="InputState"/>, in the order made and
/// before the state acts on it (a recorder writes them down). Called on the main thread during the
/// poll at the start of a frame.
/// </summary>
public interface IInputReportListener
{
    void PointerReported(Vector2 position, bool down);

    void KeyReported(Key key, bool down);

    void KeyPressReported(Key key);

    void GamepadReported(bool connected);

    void GamepadButtonReported(GamepadButton button, bool down);

    void LeftStickReported(Vector2 value);
}
