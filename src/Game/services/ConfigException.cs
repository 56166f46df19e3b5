namespace Qorv;

/// <summary>
/// The app cannot start with its configuration. The message is one line meant for the player's
/// terminal: it names the setting and what is wrong; the program prints it and exits.
/// </summary>
public sealed class ConfigException : Exception
{
    public ConfigException()
    {
    }

    public ConfigException(string message)
        : base(message)
    {
    }

    public ConfigException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
