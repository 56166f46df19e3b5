using System.Buffers.Binary;

namespace Qorv;

/// <summary>Finds a picture of the game's assets the way UI sprites are found, and reads its size from the PNG header.</summary>
internal static class PictureFile
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The file for sprite <paramref name="name"/> in <paramref name="assetDirectory"/>, or null when there is none.</summary>
    public static string? Find(string assetDirectory, string name)
    {
        string[] candidates =
        [
            Path.Combine(assetDirectory, name),
            Path.Combine(assetDirectory, "sprites", name + ".png"),
            Path.Combine(assetDirectory, name + ".png"),
        ];
        return Array.Find(candidates, File.Exists);
    }

    /// <summary>The width and height of a PNG file, or false when it is not one.</summary>
    public static bool TryReadSize(string path, out int width, out int height)
    {
        width = height = 0;
        Span<byte> header = stackalloc byte[24];
        try
        {
            using var stream = File.OpenRead(path);
            if (stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length)
            {
                return false;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }

        if (!header[..8].SequenceEqual(PngSignature))
        {
            return false;
        }

        width = BinaryPrimitives.ReadInt32BigEndian(header[16..]);
        height = BinaryPrimitives.ReadInt32BigEndian(header[20..]);
        return width > 0 && height > 0;
    }
}
