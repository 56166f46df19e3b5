namespace Engine.Raylib;

/// <summary>
/// Where the game's picture sits in the window. The game is laid out for a portrait phone: the
/// picture keeps an aspect between <see cref="WidestAspect"/> (9:16) and <see cref="NarrowestAspect"/>
/// (9:21), as large as the window allows and centred; the rest of the window is a plain border.
/// In window pixels with the origin at the top-left corner (as raylib counts).
/// </summary>
public readonly record struct Letterbox(int X, int Y, int Width, int Height)
{
    public const float WidestAspect = 9f / 16f;
    public const float NarrowestAspect = 9f / 21f;

    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        var w = Math.Max(windowWidth, 1);
        var h = Math.Max(windowHeight, 1);
        var aspect = w / (float)h;
        if (aspect > WidestAspect)
        {
            var vw = Math.Clamp((int)MathF.Round(h * WidestAspect), 1, w);
            return new Letterbox((w - vw) / 2, 0, vw, h);
        }

        if (aspect < NarrowestAspect)
        {
            var vh = Math.Clamp((int)MathF.Round(w / NarrowestAspect), 1, h);
            return new Letterbox(0, (h - vh) / 2, w, vh);
        }

        return new Letterbox(0, 0, w, h);
    }
}
