namespace Engine.Raylib;

/// <summary>No window can be opened here (see <see cref="DisplayProbe"/>); the message is one line for the user.</summary>
public sealed class DisplayUnavailableException : Exception
{
    public DisplayUnavailableException()
    {
    }

    public DisplayUnavailableException(string message)
        : base(message)
    {
    }

    public DisplayUnavailableException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
