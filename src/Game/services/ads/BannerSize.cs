namespace Qorv;

/// <summary>
/// The standard banner height: 90 dp when the display is more than 720 dp tall, else 50 dp,
/// at 160 dp to the inch. The ad network draws its banner this tall and the hub keeps the safe
/// area clear of exactly this much.
/// </summary>
public static class BannerSize
{
    public static float HeightDp(float displayHeightPixels, float dpi) => displayHeightPixels * 160f / dpi > 720f ? 90f : 50f;

    public static float HeightPixels(float displayHeightPixels, float dpi) => dpi / 160f * HeightDp(displayHeightPixels, dpi);
}
