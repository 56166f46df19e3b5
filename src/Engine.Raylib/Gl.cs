using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// The few OpenGL calls raylib does not pass on: writing part of one mipmap level of a texture,
/// how many levels a texture samples, and a clear of the whole framebuffer stencil included. libGL hands them to the current context (raylib's).
/// Main thread only, with the window open; flush raylib's batch first.
/// </summary>
internal static unsafe partial class Gl
{
    private const string Library = "libGL.so.1";
    private const int Texture2D = 0x0DE1;
    private const int Rgba = 0x1908;
    private const int UnsignedByte = 0x1401;
    private const int TextureMaxLevel = 0x813D;
    private const int UnpackAlignment = 0x0CF5;
    private const int ColorBufferBit = 0x4000;
    private const int DepthBufferBit = 0x0100;
    private const int StencilBufferBit = 0x0400;

    /// <summary>Writes <paramref name="width"/>×<paramref name="height"/> RGBA pixels (rows from the top) at (<paramref name="x"/>, <paramref name="y"/>) of one level.</summary>
    public static void WriteRgba(uint texture, int level, int x, int y, int width, int height, ReadOnlySpan<byte> pixels)
    {
        if (pixels.Length < width * height * 4)
        {
            throw new ArgumentException("Fewer pixels than the area.", nameof(pixels));
        }

        glBindTexture(Texture2D, texture);
        glPixelStorei(UnpackAlignment, 1);
        fixed (byte* p = pixels)
        {
            glTexSubImage2D(Texture2D, level, x, y, width, height, Rgba, UnsignedByte, p);
        }

        glPixelStorei(UnpackAlignment, 4);
        glBindTexture(Texture2D, 0);
    }

    /// <summary>Samples levels 0 to <paramref name="maxLevel"/> only (the others need not exist).</summary>
    public static void SetMaxLevel(uint texture, int maxLevel)
    {
        glBindTexture(Texture2D, texture);
        glTexParameteri(Texture2D, TextureMaxLevel, maxLevel);
        glBindTexture(Texture2D, 0);
    }

    /// <summary>
    /// Clears colour, depth and stencil to <paramref name="color"/>, the far plane and zero. raylib's
    /// own clear leaves the stencil alone, and a renderer that keeps depth and stencil in one word
    /// then has to keep the stencil bits of every pixel: under Mesa's llvmpipe that masked clear was
    /// the costliest single thing of a frame, several times a plain fill of the same memory.
    /// </summary>
    public static void ClearAll(Raylib_cs.Color color)
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        glClear(ColorBufferBit | DepthBufferBit | StencilBufferBit);
    }

    [LibraryImport(Library)]
    private static partial void glClear(int mask);

    [LibraryImport(Library)]
    private static partial void glBindTexture(int target, uint texture);

    [LibraryImport(Library)]
    private static partial void glPixelStorei(int name, int value);

    [LibraryImport(Library)]
    private static partial void glTexParameteri(int target, int name, int value);

    [LibraryImport(Library)]
    private static partial void glTexSubImage2D(int target, int level, int x, int y, int width, int height, int format, int type, void* pixels);
}
