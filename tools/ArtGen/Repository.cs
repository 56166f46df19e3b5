/*
 * Searches upwards from the current directory, then from the program's own folder, for the
 * directory holding the solution file, and returns null if neither search finds it.
 */
namespace ArtGen;

/// <summary>Finds the repository's asset folder from wherever the generator is started.</summary>
internal static class Repository
{
    public static string? FindAssets()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Cairnix.slnx")))
                {
                    // The path is returned whether or not the folder exists.
                    return Path.Combine(dir.FullName, "assets");
                }
            }
        }

        return null;
    }
}
