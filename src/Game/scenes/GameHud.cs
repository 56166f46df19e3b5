using Engine.Rendering;
using System.Numerics;
using Cairnix.UI;
using Engine.Core;
using Engine.UI;
using Tesk;

namespace Cairnix;

/// <summary>
/// The HUD as laid out on a 1080×1920 portrait canvas: score and best at the top, gems at the
/// top right, the level bar under the score, the three power-up buttons along the bottom, the
/// combo counter, the word of praise and the game-over prompt.
/// </summary>
internal static class GameHud
{
    private static readonly Color Ink = new(1f, 1f, 1f);
    private static readonly Color Panel = new(0.07f, 0.12f, 0.2f, 0.42f);
    private static readonly Color Gold = new(1f, 0.82f, 0.3f);

    public static InGameUIController Build(GameSceneData data, out GameObject gameOverPrompt)
    {
        var canvas = UiFactory.CreateCanvas("HUD", sortingOrder: 10);
        canvas.referenceResolution = new Vector2(1080f, 1920f);
        canvas.matchWidthOrHeight = 0.5f;

        // Everything sits in the safe area, which the hub keeps clear of the banner.
        var safeArea = UiFactory.Create("Safe Area", canvas.Transform);
        safeArea.AddComponent<Qorv.UI.SafeArea>();
        var root = safeArea.Transform;

        // Built inactive so the controller's Awake sees every field it is given.
        var hudObject = UiFactory.Create("HUD Controller", root);
        hudObject.SetActive(false);
        var hud = hudObject.AddComponent<InGameUIController>();

        var top = Element("Top", root, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 420f));
        hud.textScore = Text("Score", top.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(700f, 150f), 132f, TextAnchor.MiddleCenter, Ink);
        var best = Box("Best", top.Transform, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(330f, 92f), Panel);
        Localized(Text("Best Caption", best.Transform, new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(120f, 80f), 38f, TextAnchor.MiddleLeft, Gold, pivot: new Vector2(0f, 0.5f)), "hud_best", TextCase.UpperCase);
        hud.textHighScore = Text("High Score", best.Transform, new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(190f, 80f), 46f, TextAnchor.MiddleRight, Ink, pivot: new Vector2(1f, 0.5f));
        var gems = Box("Gems", top.Transform, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-40f, -40f), new Vector2(260f, 92f), Panel);
        var gem = Box("Gem Icon", gems.Transform, new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(52f, 0f), new Vector2(40f, 40f), new Color(0.45f, 0.9f, 1f));
        gem.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI * 0.25f);
        hud.textGem = Text("Gem Count", gems.Transform, new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(160f, 80f), 50f, TextAnchor.MiddleRight, Ink, pivot: new Vector2(1f, 0.5f));

        var bar = Box("Level Bar", top.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -270f), new Vector2(560f, 34f), Panel);
        var fill = UiFactory.Create<Image>("Level Fill", bar.Transform);
        Place(fill.RectTransform, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-8f, -8f));
        fill.color = Gold;
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        fill.raycastTarget = false;
        hud.progressFill = fill;
        var current = Box("Current Level", bar.Transform, new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-58f, 0f), new Vector2(96f, 96f), Gold);
        hud.textCurrentLevel = Text("Current Level Text", current.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96f, 96f), 50f, TextAnchor.MiddleCenter, new Color(0.25f, 0.15f, 0.02f));
        var next = Box("Next Level", bar.Transform, new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(58f, 0f), new Vector2(96f, 96f), Panel);
        hud.textNextLevel = Text("Next Level Text", next.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96f, 96f), 50f, TextAnchor.MiddleCenter, Ink);

        var bottom = Element("Power-ups", root, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, 330f));
        hud.powerUpSlick = PowerUpButton("Oil", "powerup_oil", "1", bottom.Transform, -320f, new Color(0.36f, 0.3f, 0.2f), data.PowerUp(PowerupType.Slick));
        hud.powerUpGlue = PowerUpButton("Glue", "powerup_glue", "2", bottom.Transform, 0f, new Color(0.85f, 0.6f, 0.12f), data.PowerUp(PowerupType.SuperGlue));
        hud.powerUpOrganize = PowerUpButton("Organize", "powerup_organize", "3", bottom.Transform, 320f, new Color(0.2f, 0.55f, 0.75f), data.PowerUp(PowerupType.Organize));

        hud.textCombo = Text("Combo", root, new Vector2(0f, 0.7f), new Vector2(70f, 0f), new Vector2(360f, 170f), 120f, TextAnchor.MiddleLeft, Gold, pivot: new Vector2(0f, 0.5f));
        hud.textEncouragement = Text("Encouragement", root, new Vector2(0.5f, 0.79f), Vector2.Zero, new Vector2(800f, 140f), 96f, TextAnchor.MiddleCenter, Ink);

        gameOverPrompt = Box("Game Over", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(880f, 380f), new Color(0.06f, 0.09f, 0.16f, 0.82f));
        Localized(Text("Game Over Title", gameOverPrompt.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 70f), new Vector2(840f, 140f), 96f, TextAnchor.MiddleCenter, Gold), "gameover_title");
        Localized(Text("Game Over Hint", gameOverPrompt.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -75f), new Vector2(840f, 100f), 56f, TextAnchor.MiddleCenter, Ink), "gameover_hint");

        Qorv.SaveNotice.Build(root);
        hud.permanentElements = [top, bottom];
        hudObject.SetActive(true);
        return hud;
    }

    private static PowerUpUI PowerUpButton(string name, string captionId, string key, Transform parent, float x, Color color, PowerUpData data)
    {
        var go = UiFactory.Create("Power-up " + name, parent);
        go.SetActive(false);
        Place(go.GetRectTransform(), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(x, 70f), new Vector2(250f, 220f));
        var background = go.AddComponent<Image>();
        background.color = color;
        var button = go.AddComponent<Button>();
        button.TargetGraphic = background;
        button.disabledColor = new Color(0.55f, 0.55f, 0.55f, 0.75f);

        Localized(Text("Caption", go.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -62f), new Vector2(240f, 90f), 60f, TextAnchor.MiddleCenter, Ink), captionId, TextCase.UpperCase);
        Text("Key", go.Transform, new Vector2(0f, 1f), new Vector2(30f, -28f), new Vector2(50f, 50f), 34f, TextAnchor.MiddleCenter, new Color(1f, 1f, 1f, 0.7f), key);
        var price = Text("Price", go.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 52f), new Vector2(240f, 80f), 50f, TextAnchor.MiddleCenter, Ink);
        var overlay = UiFactory.Create<Image>("Cooldown", go.Transform);
        Place(overlay.RectTransform, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        overlay.color = new Color(0f, 0f, 0f, 0.55f);
        overlay.type = ImageType.Filled;
        overlay.fillMethod = FillMethod.Radial360;
        overlay.fillOrigin = 2;
        overlay.raycastTarget = false;
        var cooldown = Text("Cooldown Text", go.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 52f), new Vector2(240f, 80f), 50f, TextAnchor.MiddleCenter, Gold);

        var ui = go.AddComponent<PowerUpUI>();
        ui.data = data;
        ui.buttonUse = button;
        ui.textPrice = price;
        ui.textCooldown = cooldown;
        ui.overlay = overlay;
        return ui;
    }

    private static void Localized(Label label, string id, TextCase textCase = TextCase.NormalCase) => LocalizedText.Of(label, id, textCase);

    private static GameObject Element(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta)
    {
        var go = UiFactory.Create(name, parent);
        Place(go.GetRectTransform(), anchorMin, anchorMax, pivot, position, sizeDelta);
        return go;
    }

    private static GameObject Box(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, Color color)
    {
        var image = UiFactory.Create<Image>(name, parent);
        Place(image.RectTransform, anchor, anchor, pivot, position, size);
        image.color = color;
        image.raycastTarget = false;
        return image.GameObject;
    }

    private static Label Text(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, TextAnchor alignment, Color color, string text = "", Vector2? pivot = null)
    {
        var label = UiFactory.Create<Label>(name, parent);
        Place(label.RectTransform, anchor, anchor, pivot ?? new Vector2(0.5f, 0.5f), position, size);
        label.fontSize = fontSize;
        label.alignment = alignment;
        label.color = color;
        label.text = text;
        label.raycastTarget = false;
        return label;
    }

    private static void Place(RectTransform rect, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta)
    {
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.SizeDelta = sizeDelta;
        rect.AnchoredPosition = position;
    }
}
