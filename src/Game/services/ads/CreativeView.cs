using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Tesk;

namespace Qorv;

/// <summary>
/// Draws a house creative into a rectangle over its background colour: its painted picture for
/// the banner or the full picture when it has one (fitted whole, centred), else its title (in the
/// player's language) over its row of numbered blocks in the game's block colours (the colour of
/// a block's term, as on the board). Built once per banner, once per full-picture show.
/// </summary>
internal static class CreativeView
{
    private static readonly Color Ink = Color.White;

    /// <summary>A creative that reached the network, with those of its pictures whose files exist.</summary>
    public sealed record Loaded(HouseCreative Creative, Sprite? Picture, Sprite? BannerPicture)
    {
        public Sprite? PictureFor(bool banner) => banner ? BannerPicture : Picture;
    }

    public static GameObject Build(string name, Transform parent, Loaded loaded, Color[] palette, bool banner)
    {
        var creative = loaded.Creative;
        var background = UiFactory.Create<Image>(name, parent);
        Stretch(background.RectTransform, Vector2.Zero, Vector2.One);
        background.color = Color.FromHex(creative.background);
        var content = background.Transform;
        if (loaded.PictureFor(banner) is { } picture)
        {
            var image = UiFactory.Create<Image>("Picture", content);
            Stretch(image.RectTransform, Vector2.Zero, Vector2.One);
            image.sprite = picture;
            image.preserveAspect = true;
            image.raycastTarget = false;
            return background.GameObject;
        }

        var title = UiFactory.Create<Label>("Title", content);
        var row = UiFactory.Create("Blocks", content);
        if (banner)
        {
            Stretch(title.RectTransform, new Vector2(0.04f, 0.5f), new Vector2(0.98f, 1f));
            title.alignment = TextAnchor.MiddleLeft;
            title.fontSize = 44f;
            Stretch(row.GetRectTransform(), new Vector2(0.04f, 0.06f), new Vector2(0.98f, 0.5f));
        }
        else
        {
            Stretch(title.RectTransform, new Vector2(0.02f, 0.58f), new Vector2(0.98f, 0.72f));
            title.alignment = TextAnchor.MiddleCenter;
            title.fontSize = 48f;
            Stretch(row.GetRectTransform(), new Vector2(0.06f, 0.3f), new Vector2(0.94f, 0.5f));
        }

        title.color = Ink;
        title.raycastTarget = false;
        LocalizedText.Of(title, creative.title).Refresh();
        var tiles = creative.tiles;
        for (var i = 0; i < tiles.Length; i++)
        {
            var tile = UiFactory.Create<Image>("Block " + tiles[i], row.Transform);
            var step = 1f / Math.Max(tiles.Length, 1);
            Stretch(tile.RectTransform, new Vector2((i * step) + (step * 0.06f), 0.05f), new Vector2(((i + 1) * step) - (step * 0.06f), 0.95f));
            tile.color = palette.Length > 0 ? palette[Term(tiles[i]) % palette.Length] : new Color(0.3f, 0.6f, 0.9f);
            tile.raycastTarget = false;
            var number = UiFactory.Create<Label>("Number", tile.Transform);
            Stretch(number.RectTransform, Vector2.Zero, Vector2.One);
            number.text = tiles[i].ToString(System.Globalization.CultureInfo.InvariantCulture);
            number.alignment = TextAnchor.MiddleCenter;
            number.fontSize = banner ? 34f : 64f;
            number.color = Ink;
            number.raycastTarget = false;
        }

        return background.GameObject;
    }

    public static void Stretch(RectTransform rect, Vector2 anchorMin, Vector2 anchorMax)
    {
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
    }

    // 2 is term 0, 4 is term 1, ...: the index of the block's colour.
    private static int Term(long number) => number < 2 ? 0 : BitOperations.Log2((ulong)number) - 1;
}
