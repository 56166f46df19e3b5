using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Mipmap levels made in memory, as a GPU makes them: each pixel the average of two by two of the
/// level above; and the mipmapped textures they go into. Textures need an open window; main thread only.
/// </summary>
internal static unsafe class Mipmap
{
    /// <summary>
    /// A texture of <paramref name="levels"/> levels, each after the one above in <paramref name="pixels"/>
    /// (null: left for later writes, and a software renderer touches only the parts written),
    /// filtered trilinearly and clamped at its edges.
    /// </summary>
    public static Texture2D Load(void* pixels, int width, int height, PixelFormat format, int levels)
    {
        var texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(pixels, width, height, format, levels),
            Width = width,
            Height = height,
            Mipmaps = levels,
            Format = format,
        };
        Gl.SetMaxLevel(texture.Id, levels - 1);
        Rl.SetTextureFilter(texture, TextureFilter.Trilinear);
        Rl.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>
    /// The next level of <paramref name="above"/> (<paramref name="channels"/> bytes a pixel, rows
    /// from the top): half the size, at least one pixel; an odd last row or column counts twice.
    /// </summary>
    public static (byte[] Pixels, int Width, int Height) Halve(byte[] above, int w, int h, int channels)
    {
        int hw = Math.Max(1, w / 2), hh = Math.Max(1, h / 2);
        var half = new byte[hw * hh * channels];
        for (var y = 0; y < hh; y++)
        {
            int r0 = Math.Min(2 * y, h - 1) * w, r1 = Math.Min((2 * y) + 1, h - 1) * w;
            for (var x = 0; x < hw; x++)
            {
                int c0 = Math.Min(2 * x, w - 1), c1 = Math.Min((2 * x) + 1, w - 1);
                for (var k = 0; k < channels; k++)
                {
                    var sum = above[((r0 + c0) * channels) + k] + above[((r0 + c1) * channels) + k] + above[((r1 + c0) * channels) + k] + above[((r1 + c1) * channels) + k];
                    half[(((y * hw) + x) * channels) + k] = (byte)((sum + 2) / 4);
                }
            }
        }

        return (half, hw, hh);
    }
}
