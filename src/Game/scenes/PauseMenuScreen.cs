using System.Numerics;
using Cairnix.UI;
using Engine.Core;
using Engine.UI;
using Tesk;

namespace Cairnix;

/// <summary>
/// The pause menu as laid out on the portrait canvas: the cream board under a title ribbon and
/// four wide buttons, each with its icon (resume green, settings blue, restart orange, quit red),
/// with the settings page on a canvas of its own above it; and the HUD's round pause button at the
/// top left, beside the retry button. The board starts at scale 0, so every opening grows it in.
/// </summary>
internal static class PauseMenuScreen
{
    public const int SortingOrder = 18;

    private static readonly Vector2 ButtonSize = new(600f, 150f);

    public static PauseMenu Build(LevelController board, InGameUIController hud, RetryUIController retry)
    {
        ArgumentNullException.ThrowIfNull(hud);
        var settings = SettingsScreen.Build();
        var menu = ScreenParts.Controller<PauseMenu>("Pause Menu", SortingOrder, out var canvas);
        menu.board = board;
        menu.hud = hud;
        menu.retry = retry;
        menu.settings = settings;

        menu.imageOverlay = ScreenParts.Overlay(canvas.Transform);
        var panel = ScreenParts.Picture("Board", canvas.Transform, "panel_dialog", new Vector2(880f, 1000f), new Vector2(0f, 40f));
        panel.Transform.LocalScale = Vector3.Zero;
        menu.rectBoard = panel.RectTransform;
        var title = ScreenParts.Picture("Title", panel.Transform, "ribbon_title", new Vector2(820f, 180f), new Vector2(0f, 490f));
        ScreenParts.Text("Title Text", title.Transform, "pause_title", new Vector2(0f, 15f), new Vector2(560f, 90f), 60f, Color.White, TextCase.UpperCase);

        menu.buttonResume = IconButton("Resume", panel.Transform, "button_green", MenuPictures.IconPlay, "pause_resume", 250f);
        menu.buttonSettings = IconButton("Settings", panel.Transform, "button_blue", MenuPictures.IconSettings, "pause_settings", 70f);
        menu.buttonRestart = IconButton("Restart", panel.Transform, "button_orange", HudPictures.IconRestart, "pause_restart", -110f);
        menu.buttonQuit = IconButton("Quit", panel.Transform, "button_red", MenuPictures.IconExit, "pause_quit", -290f);
        FocusMarker.Create(canvas.Transform, () => menu.FocusedButton);
        menu.buttonPause = HudButton(hud);

        menu.GameObject.SetActive(true);
        return menu;
    }

    /// <summary>A wide button with its icon at the left and the caption beside it.</summary>
    internal static Button IconButton(string name, Transform parent, string sprite, Sprite icon, string captionId, float y)
    {
        var button = ScreenParts.WideButton(name, parent, sprite, captionId, new Vector2(0f, y), ButtonSize, 50f, out var caption);
        var lift = 7f * ButtonSize.Y / ScreenParts.WideButtonSize.Y;
        ScreenParts.Picture("Icon", button.Transform, icon.Name, new Vector2(icon.Width, icon.Height), new Vector2((-ButtonSize.X * 0.5f) + 80f, lift), new Vector2(76f, 76f));
        caption.RectTransform.AnchoredPosition = new Vector2(45f, lift);
        caption.RectTransform.SizeDelta = new Vector2(ButtonSize.X - 230f, ButtonSize.Y * 0.6f);
        return button;
    }

    /// <summary>The round pause button on the HUD's safe area at the top left, beside the retry button where the HUD shows one.</summary>
    private static Button HudButton(InGameUIController hud)
    {
        var root = hud.Transform.Parent ?? throw new InvalidOperationException("The HUD controller has no safe area above it.");
        return GameHud.RoundButton("Pause", root, HudPictures.IconPause, hud.showButtonRetry ? 176f : 36f);
    }
}
