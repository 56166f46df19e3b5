using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Tesk;

namespace Qorv;

/// <summary>
/// Draws a house creative into a rectangle: its background, its picture (fitted, on the left of a
/// banner or above the title of a full-screen ad), its title (in the player's language) and its row of numbered blocks in the
/// game's block colours (the colour of a block's term, as on the board). Built once per show.
/// </summary>
internal static class CreativeView
{
    private static readonly Color Ink = Color.White;

    /// <summary>A creative that reached the network: its data, and its picture when the file exists.</summary>
    public sealed record Loaded(HouseCreative Creative, Sprite? Picture);

    public static GameObject Build(string name, Transform parent, Loaded loaded, Color[] palette, bool banner)
    {
        var creative = loaded.Creative;
        var background = UiFactory.Create<Image>(name, parent);
        Stretch(background.RectTransform, Vector2.Zero, Vector2.One);
        background.color = Color.FromHex(creative.background);
        var content = background.Transform;

        var textLeft = 0.04f;
        if (loaded.Picture is { } picture)
        {
            var image = UiFactory.Create<Image>("Picture", content);
            if (banner)
            {
                Stretch(image.RectTransform, new Vector2(0.02f, 0.1f), new Vector2(0.18f, 0.9f));
                textLeft = 0.2f;
            }
            else
            {
                Stretch(image.RectTransform, new Vector2(0.2f, 0.45f), new Vector2(0.8f, 0.85f));
            }

            image.sprite = picture;
            image.preserveAspect = true;
            image.raycastTarget = false;
        }

        var title = UiFactory.Create<Label>("Title", content);
        if (banner)
        {
            Stretch(title.RectTransform, new Vector2(textLeft, 0.5f), new Vector2(0.98f, 1f));
            title.alignment = TextAnchor.MiddleLeft;
            title.fontSize = 44f;
        }
        else if (loaded.Picture is not null)
        {
            Stretch(title.RectTransform, new Vector2(0.02f, 0.3f), new Vector2(0.98f, 0.42f));
            title.alignment = TextAnchor.MiddleCenter;
            title.fontSize = 48f;
        }
        else
        {
            // Without a picture the title and the blocks share the panel.
            Stretch(title.RectTransform, new Vector2(0.02f, 0.58f), new Vector2(0.98f, 0.72f));
            title.alignment = TextAnchor.MiddleCenter;
            title.fontSize = 48f;
        }

        title.color = Ink;
        LocalizedText.Of(title, creative.title).Refresh();
        title.raycastTarget = false;

        var row = UiFactory.Create("Blocks", content);
        if (banner)
        {
            Stretch(row.GetRectTransform(), new Vector2(textLeft, 0.06f), new Vector2(0.98f, 0.5f));
        }
        else if (loaded.Picture is not null)
        {
            Stretch(row.GetRectTransform(), new Vector2(0.1f, 0.12f), new Vector2(0.9f, 0.27f));
        }
        else
        {
            Stretch(row.GetRectTransform(), new Vector2(0.06f, 0.3f), new Vector2(0.94f, 0.5f));
        }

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
