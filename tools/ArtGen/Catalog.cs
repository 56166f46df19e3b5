using ArtGen.Pictures;

namespace ArtGen;

/// <summary>Every picture of the set, in the order the manifest lists them.</summary>
internal static class Catalog
{
    public static IReadOnlyList<Picture> All { get; } =
    [
        .. Panels.All(),
        .. Icons.All(),
        .. ColourIcons.All(),
        .. Particles.All(),
        .. Emoji.All(),
        .. Badges.All(),
        .. Popup.All(),
        .. HouseAds.All(),
        .. AppIcon.All(),
    ];
}
