using System.Runtime.InteropServices;

namespace Engine.Platform;

/// <summary>
/// Where the app keeps its files. The data directory (the player's private files: save, log,
/// preferences) is, in order: an explicit override (command line), the environment variable
/// <see cref="DataDirEnvironmentVariable"/>, <c>$XDG_DATA_HOME/cairnix</c>, <c>~/.local/share/cairnix</c>.
/// The asset directory is the read-only <c>assets</c> folder next to the executable.
/// </summary>
public static class AppPaths
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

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

    /// <summary>
    /// Creates the directory if missing, and takes away whatever an existing one grants others:
    /// the player's private files live there. A change is logged once, with the old mode.
    /// </summary>
    public static string EnsurePrivateDirectory(string path)
    {
        EnsureDirectory(path);
        if (OperatingSystem.IsWindows())
        {
            return path;
        }

        var mode = File.GetUnixFileMode(path);
        const UnixFileMode others = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
            | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;
        if ((mode & others) != UnixFileMode.None)
        {
            File.SetUnixFileMode(path, (mode & ~others) | OwnerOnly);
            Log.Warning($"The data directory {path} was open to others (mode {Octal(mode)}); it is now {Octal(File.GetUnixFileMode(path))}.");
        }

        return path;
    }

    /// <summary>
    /// Makes a rename inside <paramref name="directory"/> durable: the directory's own entry list
    /// reaches the disk, not only the renamed file's bytes. Does nothing where the system offers no
    /// such call (Windows commits renames itself).
    /// </summary>
    /// <exception cref="IOException">The directory cannot be opened or flushed.</exception>
    public static void FlushDirectory(string directory)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return;
        }

        var fd = NativeOpen(directory, 0);
        if (fd < 0)
        {
            throw new IOException($"The directory {directory} cannot be opened to flush it (errno {Marshal.GetLastPInvokeError()}).");
        }

        try
        {
            if (NativeFsync(fd) != 0)
            {
                throw new IOException($"The directory {directory} cannot be flushed (errno {Marshal.GetLastPInvokeError()}).");
            }
        }
        finally
        {
            _ = NativeClose(fd);
        }
    }

    public static string DefaultAssetDirectory => Path.Combine(AppContext.BaseDirectory, "assets");

    private static string Octal(UnixFileMode mode) => Convert.ToString((int)mode, 8);

    [DllImport("libc", EntryPoint = "open", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int NativeOpen(string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int NativeFsync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int NativeClose(int fd);
}
