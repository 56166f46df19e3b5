/*
 * Turns engine colours into raylib's byte colours, or into an unclamped float vector without
 * alpha.
 */
using Engine.Core;

namespace Engine.Raylib;

internal static class RaylibColor
{
    public static Raylib_cs.Color ToRaylib(Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static Raylib_cs.Color ToRaylib(Color c, float alphaScale) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alphaScale));

    public static System.Numerics.Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    /// <summary>
    /// Halves round to even, so 0.5 gives 127.5, then 128; 1.2 gives 306, clamped to 255 before the
    /// cast can wrap.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
