namespace Engine.Input;

/// <summary>Feeds the player's input into the frame's <see cref="InputState"/>; polled once at the start of each frame.</summary>
public interface IInputSource
{
    void Poll(InputState state);
}
