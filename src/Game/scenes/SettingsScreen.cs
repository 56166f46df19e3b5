/*
 * Assembles the settings page from pictures, texts and buttons, and returns its controller with
 * the parts it drives already assigned. Build makes the board, then adds the rows through Switch
 * or Chooser; both start from Row, which supplies the background, button, icon and caption, and
 * put their own control at the right. No setting is read or written here, so switch states and the
 * language text are left for the menu to fill in.
 */
using System.Numerics;
using Cairnix.UI;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Qorv.UI;
using Tesk;

namespace Cairnix;

/// <summary>
/// The settings page as laid out on the portrait canvas: a tall cream board under a title ribbon,
/// seven sunken rows (music, sound effects, vibration, full screen, language, swipe measure,
/// analytics), each with its icon and caption at the left and a switch or a chooser (arrows
/// round the value) at the right, and the back button below them. No overlay of its own: it
/// opens over the pause menu's. The board starts at scale 0.
/// </summary>
internal static class SettingsScreen
{
    public const int SortingOrder = PauseMenuScreen.SortingOrder + 1;

    private static readonly Vector2 BoardSize = new(880f, 1240f);
    private static readonly Vector2 RowSize = new(760f, 104f);
    /// <summary>
    /// Height of row 0's centre above the board's centre. Row i lies at FirstRow - i * RowStep, so
    /// row 6 is at 440 - 732 = -292.
    /// </summary>
    private const float FirstRow = 440f;
    /// <summary>
    /// Rows are 104 high, so this step leaves a gap of 18 between them.
    /// </summary>
    private const float RowStep = 122f;

    public static SettingsMenu Build()
    {
        var menu = ScreenParts.Controller<SettingsMenu>("Settings", SortingOrder, out var canvas);

        var board = ScreenParts.Picture("Board", canvas.Transform, "panel_dialog", new Vector2(880f, 1000f), new Vector2(0f, 20f), BoardSize);
        board.Transform.LocalScale = Vector3.Zero;
        menu.rectBoard = board.RectTransform;
        // The centre is at 620 - 10 = 610, so the 180 high ribbon rises 80 above the board's top
        // edge.
        var title = ScreenParts.Picture("Title", board.Transform, "ribbon_title", new Vector2(820f, 180f), new Vector2(0f, (BoardSize.Y * 0.5f) - 10f));
        ScreenParts.Text("Title Text", title.Transform, "settings_title", new Vector2(0f, 15f), new Vector2(560f, 90f), 60f, Color.White, TextCase.UpperCase);

        var parent = board.Transform;
        // The index alone sets a row's height on the board; indices must stay unique or rows cover
        // each other.
        menu.rowMusic = Switch("Music", parent, 0, "settings_music", MenuPictures.IconMusicOn, MenuPictures.IconMusicOff);
        menu.rowSound = Switch("Sound", parent, 1, "settings_sound", MenuPictures.IconSoundOn, MenuPictures.IconSoundOff);
        menu.rowVibration = Switch("Vibration", parent, 2, "settings_vibration", MenuPictures.IconVibrationOn, MenuPictures.IconVibrationOff);
        menu.rowFullscreen = Switch("Fullscreen", parent, 3, "settings_fullscreen", MenuPictures.IconFullscreen, null);
        menu.rowLanguage = Chooser("Language", parent, 4, "settings_language", MenuPictures.IconLanguage, out var language);
        // Gets an empty text id, unlike the swipe texts, because the language shown is not a fixed
        // caption.
        menu.textLanguage = LocalizedText.Of(ScreenParts.Text("Value", language, Vector2.Zero, new Vector2(210f, 70f), 40f, ScreenParts.Ink), string.Empty);
        menu.rowSwipe = Chooser("Swipe", parent, 5, "settings_swipe", MenuPictures.IconSwipe, out var swipe);
        // Both swipe texts fill the same spot in the value slot, so only one can be readable at a
        // time.
        menu.textSwipeClassic = LocalizedText.Of(ScreenParts.Text("Classic", swipe, "settings_swipe_classic", Vector2.Zero, new Vector2(210f, 70f), 40f, ScreenParts.Ink));
        menu.textSwipePrecise = LocalizedText.Of(ScreenParts.Text("Precise", swipe, "settings_swipe_precise", Vector2.Zero, new Vector2(210f, 70f), 40f, ScreenParts.Ink));
        menu.rowAnalytics = Switch("Analytics", parent, 6, "settings_analytics", MenuPictures.IconChart, null);

        // Takes slot 7, the first after rows 0 to 6, plus 40 of clearance: 440 - 854 - 40 = -454.
        // Its lower edge, -516.5, stays inside the board's -620. Another row means raising the 7
        // too.
        menu.buttonBack = ScreenParts.WideButton("Back", parent, "button_blue", "settings_back", new Vector2(0f, FirstRow - (7 * RowStep) - 40f), new Vector2(400f, 125f), 50f, out _);
        // The lambda asks the menu for its focused button at each call, so the marker can follow
        // the focus instead of keeping the first one.
        FocusMarker.Create(canvas.Transform, () => menu.FocusedButton);

        // Comes last, so that whatever activation starts finds the fields above filled.
        menu.GameObject.SetActive(true);
        return menu;
    }

    /// <summary>
    /// A null off picture means the row has no second icon to change to.
    /// </summary>
    private static SettingRow Switch(string name, Transform parent, int index, string captionId, Sprite on, Sprite? off)
    {
        // The caption spans -270 to 150, clear of the track, which begins at 290 - 70 = 220.
        var row = Row(name, parent, index, captionId, on, 420f);
        row.iconOn = on;
        row.iconOff = off;
        var track = ScreenParts.Picture("Switch", row.Transform, MenuPictures.ToggleTrack.Name, new Vector2(140f, 76f), new Vector2(290f, 0f));
        var knob = ScreenParts.Picture("Knob", track.Transform, MenuPictures.ToggleKnob.Name, new Vector2(64f, 64f), Vector2.Zero);
        var toggle = track.GameObject.AddComponent<ToggleSwitch>();
        toggle.track = track;
        toggle.knob = knob.RectTransform;
        row.toggle = toggle;
        return row;
    }

    /// <summary>A row with arrows round a value; <paramref name="value"/> is where the value's text goes.</summary>
    private static SettingRow Chooser(string name, Transform parent, int index, string captionId, Sprite icon, out Transform value)
    {
        // The caption is narrower than a switch row's: it ends at 30, before the left arrow's edge
        // at 48.
        var row = Row(name, parent, index, captionId, icon, 300f);
        row.previous = Arrow("Previous", row.Transform, MenuPictures.IconChevronLeft, 78f);
        row.next = Arrow("Next", row.Transform, MenuPictures.IconChevronRight, 340f);
        // Centred midway between the arrows: (78 + 340) / 2 = 209.
        value = ScreenParts.Rect("Value", row.Transform, new Vector2(209f, 0f), new Vector2(210f, 70f));
        return row;
    }

    private static SettingRow Row(string name, Transform parent, int index, string captionId, Sprite icon, float captionWidth)
    {
        var background = ScreenParts.Picture(name, parent, "panel_row", new Vector2(760f, 112f), new Vector2(0f, FirstRow - (index * RowStep)), RowSize);
        // Lets the whole strip take the pointer, not just the control at its right.
        background.raycastTarget = true;
        var button = background.GameObject.AddComponent<ButtonEx>();
        button.TargetGraphic = background;
        // White leaves the picture untinted while the button is disabled.
        button.disabledColor = Color.White;
        var row = background.GameObject.AddComponent<SettingRow>();
        row.button = button;
        // Sits on the row's root, so it covers the icon, caption and control together.
        row.group = background.GameObject.AddComponent<CanvasGroup>();
        row.icon = ScreenParts.Picture("Icon", background.Transform, icon.Name, new Vector2(icon.Width, icon.Height), new Vector2(-320f, 0f), new Vector2(68f, 68f), ScreenParts.Ink);
        var caption = ScreenParts.Text("Caption", background.Transform, captionId, new Vector2(-270f, 0f), new Vector2(captionWidth, 80f), 42f, ScreenParts.Ink, alignment: TextAnchor.MiddleLeft);
        // With the pivot on the left edge, the position set next places the caption's start, so
        // captions of either width line up at -270.
        caption.RectTransform.Pivot = new Vector2(0f, 0.5f);
        caption.RectTransform.AnchoredPosition = new Vector2(-270f, 0f);
        return row;
    }

    private static Button Arrow(string name, Transform row, Sprite icon, float x)
    {
        var image = ScreenParts.Picture(name, row, icon.Name, new Vector2(icon.Width, icon.Height), new Vector2(x, 0f), new Vector2(60f, 60f), ScreenParts.Ink);
        image.raycastTarget = true;
        var button = image.GameObject.AddComponent<ButtonEx>();
        button.TargetGraphic = image;
        button.disabledColor = Color.White;
        return button;
    }
}
