/*
 * Builds the reward popup in code and returns its wired controller. Build applies the designer's
 * values to a HighestBlockUI, creates the pictures, texts and buttons, and stores in the popup's
 * fields those it works with later. BuildBar makes the multiplier row in the same way, with
 * ParseColour turning each cell's hex string into a colour or a ConfigException. Both activate
 * their object only after its fields are set, so new wiring belongs above those calls.
 */
using System.Globalization;
using System.Numerics;
using Cairnix.UI;
using Engine.Core;
using Engine.UI;
using Qorv;
using Tesk;

namespace Cairnix;

/// <summary>
/// The reward popup as laid out on the portrait canvas: the cream board under a title ribbon, the
/// new block on its tile before turning rays and three sparkles, the prize with its gem, the
/// needle bar with the designer's cells, the green accept button, and the grey decline button
/// under the board. Every part is a sibling under one centred root, so each pops about its own
/// middle; the draw order is the list order here.
/// </summary>
internal static class HighestBlockScreen
{
    public const int SortingOrder = 20;

    private static readonly Vector2 CellSize = new(152f, 120f);

    public static HighestBlockUI Build(GameSceneData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var screens = data.screens;
        var popup = ScreenParts.Controller<HighestBlockUI>("Reward Popup", SortingOrder, out var canvas);
        DesignerValues.Apply(screens.highestBlock, popup, "screens.highestBlock");

        // Parented to the canvas rather than to root, so moving or scaling the content leaves it
        // alone.
        var overlay = ScreenParts.Overlay(canvas.Transform);
        var root = ScreenParts.Rect("Content", canvas.Transform, new Vector2(0f, 40f), new Vector2(880f, 1000f));
        popup.overlay = overlay;
        popup.rectBoard = ScreenParts.Picture("Board", root, "panel_dialog", new Vector2(880f, 1000f), Vector2.Zero).RectTransform;

        // Rays, tile and sparkles share the centre (0, 165), so move all three together. The popup
        // gets the holder and the picture inside it separately, so one can be scaled while the
        // other turns.
        var ray = ScreenParts.Rect("Rays", root, new Vector2(0f, 165f), new Vector2(400f, 400f));
        popup.ray = ray;
        popup.rayPicture = ScreenParts.Picture("Rays Picture", ray, "rays", new Vector2(512f, 512f), Vector2.Zero, new Vector2(400f, 400f), ScreenParts.Gold.WithAlpha(0.75f)).Transform;

        var tile = ScreenParts.Rect("Tile", root, new Vector2(0f, 165f), new Vector2(220f, 220f));
        popup.rectTile = tile;
        popup.imageTile = ScreenParts.Picture("Tile Picture", tile, "block_tile", new Vector2(160f, 160f), Vector2.Zero, new Vector2(220f, 220f));
        popup.textTileNumber = ScreenParts.Text("Tile Number", tile, new Vector2(0f, 6f), new Vector2(200f, 120f), 88f, Color.White);
        // There is no catch here because GameSceneData.Load has already parsed each block colour
        // and rejected bad ones; data built another way must hold valid hex strings.
        popup.tileColors = Array.ConvertAll(data.look.blockColors, Color.FromHex);

        var sparkle = ScreenParts.Rect("Sparkles", root, new Vector2(0f, 165f), new Vector2(400f, 320f));
        popup.sparkle = sparkle;
        ScreenParts.Picture("Sparkle 1", sparkle, "icon_star_color", new Vector2(256f, 256f), new Vector2(-150f, 95f), new Vector2(70f, 70f));
        ScreenParts.Picture("Sparkle 2", sparkle, "icon_star_color", new Vector2(256f, 256f), new Vector2(158f, 40f), new Vector2(52f, 52f));
        ScreenParts.Picture("Sparkle 3", sparkle, "icon_star_color", new Vector2(256f, 256f), new Vector2(-120f, -110f), new Vector2(44f, 44f));

        var header = ScreenParts.Picture("Header", root, "ribbon_title", new Vector2(820f, 180f), new Vector2(0f, 490f));
        popup.rectHeader = header.RectTransform;
        ScreenParts.Text("Title", header.Transform, "reward_title", new Vector2(0f, 15f), new Vector2(560f, 90f), 64f, Color.White, TextCase.UpperCase);
        popup.rectSubHeader = ScreenParts.Text("Subtitle", root, "reward_subtitle", new Vector2(0f, 345f), new Vector2(780f, 80f), 44f, ScreenParts.Ink).RectTransform;

        var reward = ScreenParts.Rect("Reward", root, new Vector2(0f, -30f), new Vector2(420f, 110f));
        popup.rectReward = reward;
        ScreenParts.Picture("Gem", reward, "icon_gem_color", new Vector2(256f, 256f), new Vector2(-110f, 0f), new Vector2(96f, 96f));
        popup.textPrizeAmount = ScreenParts.Text("Prize", reward, new Vector2(60f, 0f), new Vector2(240f, 110f), 84f, ScreenParts.Ink, Engine.Rendering.TextAnchor.MiddleLeft);
        // With the pivot on the left edge, x = -40 fixes where the number starts, and a longer
        // prize grows to the right. The gem spans -158 to -62, which leaves a gap of 22.
        popup.textPrizeAmount.RectTransform.Pivot = new Vector2(0f, 0.5f);
        popup.textPrizeAmount.RectTransform.AnchoredPosition = new Vector2(-40f, 0f);

        popup.multiplierBar = BuildBar(root, screens.multiplierBar);

        popup.buttonAccept = ScreenParts.WideButton("Accept", root, "button_green", HighestBlockUI.ClaimTextId, new Vector2(0f, -395f), ScreenParts.WideButtonSize, 60f, out var claim);
        popup.textClaim = claim;
        LocalizedText.Of(claim).SetValue("n", "1");
        // Centred at -600 and 125 high, its top is at -537.5, clear of the board's lower edge at
        // -500.
        popup.buttonDecline = ScreenParts.WideButton("Decline", root, "button_grey", "reward_decline", new Vector2(0f, -600f), new Vector2(400f, 125f), 48f, out _);
        popup.buttonAccept.onClick += popup.OnButtonAcceptClicked;
        popup.buttonDecline.onClick += popup.OnButtonDeclineClicked;
        // The lambda reads IsShowing whenever it is called, so the marker gets no target while the
        // popup is hidden.
        FocusMarker.Create(canvas.Transform, () => popup.IsShowing ? popup.buttonAccept : null);

        popup.GameObject.SetActive(true);
        return popup;
    }

    /// <summary>The frame with the cells edge to edge on its inner track, the needle over them and the two ends of its travel.</summary>
    private static MultiplierBarUI BuildBar(RectTransform root, ScreensData.MultiplierBarData data)
    {
        var frame = ScreenParts.Picture("Multiplier Bar", root, "multiplier_frame", new Vector2(800f, 170f), new Vector2(0f, -215f));
        // Inactive while the component is added and filled, so the bar does not go active with its
        // cells, ends or needle unset.
        frame.GameObject.SetActive(false);
        var bar = frame.GameObject.AddComponent<MultiplierBarUI>();
        DesignerValues.Apply(data.values, bar, "screens.multiplierBar.values");
        var cells = data.cells;
        var width = CellSize.X * cells.Length;
        // With no cells width is 0; the track then keeps one cell's width, and reach below is
        // clamped to 0, which puts both ends in the centre.
        var track = ScreenParts.Rect("Track", frame.Transform, Vector2.Zero, new Vector2(Math.Max(width, CellSize.X), CellSize.Y));
        var elements = new MultiplierElement[cells.Length];
        for (var i = 0; i < cells.Length; i++)
        {
            // Centres cell i in a row that is itself centred on the track: five cells give a width
            // of 760 and x = -304, -152, 0, 152, 304.
            var x = (-width * 0.5f) + (CellSize.X * (i + 0.5f));
            var cell = ScreenParts.Picture($"Cell {i + 1}", track, "multiplier_cell", new Vector2(140f, 120f), new Vector2(x, 0f), CellSize, ParseColour(cells[i].color, i));
            var label = ScreenParts.Text("Value", cell.Transform, "reward_cell", new Vector2(0f, 4f), new Vector2(140f, 90f), 58f, Color.White);
            // The invariant culture keeps the number's form the same whatever the machine's
            // regional settings.
            LocalizedText.Of(label).SetValue("n", cells[i].value.ToString(CultureInfo.InvariantCulture));
            elements[i] = new MultiplierElement(cell.RectTransform, cells[i].value);
        }

        // The ends stop a little inside the outer cells, so the needle never leaves the row.
        var reach = Math.Max((width * 0.5f) - 14f, 0f);
        // For five cells reach is 380 - 14 = 366, so the needle travels from -366 to 366.
        bar.leftMultiplier = ScreenParts.Rect("Left End", track, new Vector2(-reach, 0f), Vector2.Zero);
        bar.rightMultiplier = ScreenParts.Rect("Right End", track, new Vector2(reach, 0f), Vector2.Zero);
        // The pivot is at the needle's foot, which sits 20 below the track's centre; the needle
        // starts at the left end.
        var needle = ScreenParts.Picture("Needle", track, "needle", new Vector2(72f, 200f), new Vector2(-reach, -20f), new Vector2(58f, 160f), pivot: new Vector2(0.5f, 0f));
        bar.rectNeedle = needle.RectTransform;
        bar.elements = elements;
        frame.GameObject.SetActive(true);
        return bar;
    }

    /// <summary>
    /// Load does not check the cell colours, so a bad one surfaces here. The index in the message
    /// counts from 0 like the JSON array, while the cell objects are named from 1.
    /// </summary>
    private static Color ParseColour(string hex, int index)
    {
        try
        {
            return Color.FromHex(hex);
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            throw new ConfigException($"Scene data screens.multiplierBar.cells[{index}].color: not #RRGGBB ({hex})", e);
        }
    }
}
