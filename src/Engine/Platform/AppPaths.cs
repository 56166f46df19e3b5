namespace Engine.Platform;

/// <summary>
/// Where the app keeps its files. The data directory (the player's private files: save, log,
/// preferences) is, in order: an explicit override (command line), the environment variable
/// <see cref="DataDirEnvironmentVariable"/>, <c>$XDG_DATA_HOME/cairnix</c>, <c>~/.local/share/cairnix</c>.
/// The asset directory is the read-only <c>assets</c> folder next to the executable.
/// </summary>
public static class AppPaths
{
    public const string AppFolderName = "cairnix";
    public const string DataDirEnvironmentVariable = "CAIRNIX_DATA_DIR";

    public static string ResolveDataDirectory(string? overridePath = null)
    {
        if (!string.IsNullOrWhiteSpace(overridePath))
        {
            return Path.GetFullPath(overridePath);
        }

        var env = Environment.GetEnvironmentVariable(DataDirEnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env))
        {
            return Path.GetFullPath(env);
        }

        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, AppFolderName);
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", AppFolderName);
    }

    /// <summary>Creates the directory if missing, readable and writable by its owner only.</summary>
    public static string EnsureDirectory(string path)
    {
        if (!Directory.Exists(path))
        {
            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(path);
            }
            else
            {
                Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        }

        return path;
    }

    public static string DefaultAssetDirectory => Path.Combine(AppContext.BaseDirectory, "assets");
}
