/*
 * Builds the in-game HUD in code and hands back its controller. Build makes the canvas, a safe
 * area in it and the controller on a switched-off object, writes the designer values, then calls
 * one method per part. Each of those creates its objects under the safe area, beside the
 * controller, and stores what the controller needs in its fields. Element, Picture, Text and Place
 * do the low-level layout for all of them. The controller is switched on last, and GameScene gives
 * it its board and game controller after Build returns.
 */
using System.Collections.ObjectModel;
using System.Numerics;
using Cairnix.UI;
using Engine.Core;
using Engine.Rendering;
using Engine.Rendering.Particles;
using Engine.UI;
using Qorv.UI;
using Tesk;

namespace Cairnix;

/// <summary>
/// The HUD as laid out on a 1080×1920 portrait canvas: the retry button at the top left, the best
/// score at the top middle and the gems at the top right; the score under them with the whole
/// width to itself, then the level bar; the three power-up buttons along the bottom; the combo
/// counter at the left, encouragements and the emoji over the column, the level-up banner and the
/// confetti over everything, and the fusion bursts in the 3D scene. Built inactive and woken at
/// the end, so every component wakes with its references set.
/// </summary>
internal static class GameHud
{
    /// <summary>
    /// Lower than GameOverScreen's 22, so the game-over board is sorted above the HUD.
    /// </summary>
    public const int SortingOrder = 10;

    private static readonly Color Ink = new(1f, 1f, 1f);
    /// <summary>
    /// Mostly see-through backing for the best and gem chips and the level bar's track, so the 3D
    /// scene stays visible behind them.
    /// </summary>
    private static readonly Color Panel = new(0.07f, 0.12f, 0.2f, 0.42f);
    private static readonly Color Gold = new(1f, 0.82f, 0.3f);
    /// <summary>
    /// For the number on the gold current-level circle, where white would be hard to read; the next
    /// level's number uses Ink.
    /// </summary>
    private static readonly Color DarkInk = new(0.25f, 0.15f, 0.02f);
    private static readonly Color PriceTag = new(0.08f, 0.12f, 0.22f, 0.85f);
    private static readonly Color RoundButtonTint = new(0.24f, 0.5f, 0.74f);
    private static readonly Color CaptionInk = new(0.1f, 0.16f, 0.3f);

    /// <summary>
    /// Static, so it outlives a scene reload; it is read-only, and each burst gets its own copy of
    /// it.
    /// </summary>
    private static readonly ReadOnlyCollection<Color> ConfettiColours = Array.AsReadOnly<Color>(
    [
        new(1f, 0.82f, 0.3f), new(1f, 0.45f, 0.55f), new(0.4f, 0.85f, 1f), new(0.5f, 0.9f, 0.45f),
        new(0.75f, 0.55f, 1f), new(1f, 0.62f, 0.25f), new(1f, 1f, 1f),
    ]);

    // Each praise word on a badge, written in the badge's text area (its own pixels: width, height,
    // and how far its middle sits above the picture's); the longer words get the wider badges.
    private static readonly ReadOnlyCollection<(string Id, Sprite Badge, float Scale, Vector2 Area, float AreaUp)> Praise = Array.AsReadOnly<(string, Sprite, float, Vector2, float)>(
    [
        ("encouragement_nice", HudPictures.BadgeBurst, 0.95f, new Vector2(340f, 100f), 0f),
        ("encouragement_great", HudPictures.BadgeCloud, 0.95f, new Vector2(360f, 110f), -5f),
        ("encouragement_awesome", HudPictures.BadgePill, 0.85f, new Vector2(460f, 100f), 0f),
        ("encouragement_sweet", HudPictures.BadgeRibbon, 0.8f, new Vector2(480f, 100f), 20f),
        ("encouragement_amazing", HudPictures.BadgeRibbon, 0.8f, new Vector2(480f, 100f), 20f),
    ]);

    /// <summary>
    /// Order matters here: the controller must exist before the parts fill its fields, and it is
    /// switched on only after the last of them. The board and game controller are not set yet when
    /// it wakes, because the caller assigns them to the returned controller. The shortcuts go out
    /// separately since the caller passes them on to the board's input.
    /// </summary>
    public static InGameUIController Build(GameSceneData data, Transform effects, out PowerUpShortcuts shortcuts)
    {
        var canvas = UiFactory.CreateCanvas("HUD", sortingOrder: SortingOrder);
        canvas.referenceResolution = new Vector2(1080f, 1920f);
        // Width and height count equally in the scaling, so a screen that is not 9:16 does not
        // come out as exactly 1080 by 1920 units. That is why the parts hang on edges and
        // fractions of the safe area instead of fixed canvas points.
        canvas.matchWidthOrHeight = 0.5f;

        // Everything sits in the safe area, which the hub keeps clear of the banner.
        var safeArea = UiFactory.Create("Safe Area", canvas.Transform);
        safeArea.AddComponent<Qorv.UI.SafeArea>();
        var root = safeArea.Transform;

        var hudObject = UiFactory.Create("HUD Controller", root);
        // Holds back the controller only. The parts are its siblings, not its children, so the
        // level bar, the power-up buttons and the confetti each switch off their own object while
        // they are put together.
        hudObject.SetActive(false);
        var hud = hudObject.AddComponent<InGameUIController>();
        // Done before the parts are built, so a reference assigned below wins over a designer
        // value of the same name. A wrong name or type throws a ConfigException here, before any
        // part exists.
        DesignerValues.Apply(data.hud, hud, "hud");

        BuildRetry(hud, root);
        BuildBest(hud, root);
        BuildGems(hud, root);
        BuildScore(hud, root);
        BuildLevelBar(hud, root);
        BuildPowerUps(hud, root, data);
        BuildCombo(hud, root);
        BuildEncouragements(hud, root);
        BuildLevelUp(hud, root);
        BuildConfetti(hud, root);
        BuildMergeBursts(hud, effects, data.effects, data.blockSize);
        // An element of no size at the centre of the safe area: it draws nothing and only marks a
        // position.
        hud.rectGemSpawn = Element("Gem Spawn", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero).GetRectTransform();

        shortcuts = UiFactory.Create<PowerUpShortcuts>("Power-up Shortcuts", root);
        shortcuts.hud = hud;
        Qorv.SaveNotice.Build(root);
        hudObject.SetActive(true);
        return hud;
    }

    /// <summary>A round button at the top left of the HUD's safe area, <paramref name="left"/> units in, with its icon: the retry and the pause button.</summary>
    internal static ButtonEx RoundButton(string name, Transform root, Sprite icon, float left)
    {
        // Anchor and pivot are both the top left corner, so the button's own corner lies `left`
        // units in and 36 units down; y grows upwards, hence the minus.
        var image = Picture(name, root, HudPictures.ButtonRound, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(left, -36f), new Vector2(120f, 120f), RoundButtonTint);
        // Picture turns raycasts off, so a picture that serves as a button has to turn them on
        // again or it gets no clicks.
        image.raycastTarget = true;
        var button = image.GameObject.AddComponent<ButtonEx>();
        button.TargetGraphic = image;
        // Keeps its raycasts off, so a press on the icon reaches the round button under it.
        Picture(name + " Icon", image.Transform, icon, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 4f), new Vector2(70f, 70f), Ink);
        return button;
    }

    private static void BuildRetry(InGameUIController hud, Transform root)
    {
        var button = RoundButton("Retry", root, HudPictures.IconRestart, 36f);
        // The lambda looks up hud.Game at each click. Passing the method itself would read
        // hud.Game right here, before the caller has assigned the game controller.
        button.onClick += () => hud.Game.ShowRetryDialogue();
        hud.rectButtonRetry = (RectTransform)button.Transform;
    }

    private static void BuildBest(InGameUIController hud, Transform root)
    {
        // Inside the 330-unit chip the icon takes 16 to 80 from the left, and both texts start at
        // 94 and end at 304. The caption hangs from the top edge and the score stands on the
        // bottom edge, each 8 units in.
        var chip = Picture("Best", root, HudPictures.PanelChip, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(330f, 92f), Panel);
        Picture("Best Icon", chip.Transform, HudPictures.IconTrophy, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(64f, 64f), Color.White);
        Localized(Text("Best Caption", chip.Transform, new Vector2(0f, 1f), new Vector2(94f, -8f), new Vector2(210f, 32f), 28f, TextAnchor.MiddleLeft, Gold, pivot: new Vector2(0f, 1f)), "hud_best", TextCase.UpperCase);
        hud.textHighScore = Text("High Score", chip.Transform, new Vector2(0f, 0f), new Vector2(94f, 8f), new Vector2(210f, 50f), 44f, TextAnchor.MiddleLeft, Ink, pivot: Vector2.Zero);
        // The best score can grow by many digits while its box stays 210 wide, so the label is
        // fitted to it.
        Fit(hud.textHighScore, 44f);
        hud.rectHighScore = chip.RectTransform;
    }

    private static void BuildGems(InGameUIController hud, Transform root)
    {
        var chip = Picture("Gems", root, HudPictures.PanelChipShort, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-36f, -40f), new Vector2(260f, 92f), Panel);
        var icon = Picture("Gem Icon", chip.Transform, HudPictures.IconGem, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(68f, 68f), Color.White);
        // Anchored and pivoted at the right, so the number's end stays 24 units inside the chip
        // and longer counts grow towards the icon.
        var count = Text("Gem Count", chip.Transform, new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(160f, 80f), 50f, TextAnchor.MiddleRight, Ink, pivot: new Vector2(1f, 0.5f));
        Fit(count, 50f);
        var panel = chip.GameObject.AddComponent<PanelGem>();
        panel.valueText = count;
        panel.image = icon;
        panel.marker = icon.RectTransform;
        // The controller and the gem panel hold the same label, so a change of text by either one
        // shows in both.
        hud.textGem = count;
        hud.panelGem = panel;
        hud.rectGem = chip.RectTransform;
    }

    private static void BuildScore(InGameUIController hud, Transform root)
    {
        // Starts 146 units down, 14 below the chips, which end at 40 + 92 = 132. It ends at 296,
        // and the level circles begin at 352 - 48 = 304, so a taller score box would run into the
        // bar.
        hud.textScore = Text("Score", root, new Vector2(0.5f, 1f), new Vector2(0f, -146f), new Vector2(1000f, 150f), 128f, TextAnchor.MiddleCenter, Ink, pivot: new Vector2(0.5f, 1f));
        Fit(hud.textScore, 128f);
        hud.rectScore = hud.textScore.RectTransform;
    }

    private static void BuildLevelBar(InGameUIController hud, Transform root)
    {
        var barObject = Element("Level Bar", root, new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -352f), new Vector2(560f, 34f));
        // Off until the slider, fill and texts are assigned, so the progress bar does not wake
        // without them; line order matters up to the matching switch-on.
        barObject.SetActive(false);
        Picture("Track", barObject.Transform, HudPictures.BarTrack, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560f, 34f), Panel);
        // Four units smaller than the track on each side, which leaves a rim of the track showing
        // around the fill.
        var fill = Picture("Fill", barObject.Transform, HudPictures.BarFill, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(552f, 26f), Gold);
        // The fill keeps its full 552 units of width, and progress shows as the part of it that is
        // drawn.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        // The circles are centred 40 units outside the bar's ends and have a radius of 48, so each
        // covers the last 8 units of the bar and no gap shows.
        var current = Picture("Current Level", barObject.Transform, HudPictures.LevelCircle, new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-40f, 0f), new Vector2(96f, 96f), Gold);
        var currentText = Text("Current Level Text", current.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(92f, 92f), 48f, TextAnchor.MiddleCenter, DarkInk);
        var next = Picture("Next Level", barObject.Transform, HudPictures.LevelRing, new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(40f, 0f), new Vector2(96f, 96f), Gold);
        var nextText = Text("Next Level Text", next.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(92f, 92f), 48f, TextAnchor.MiddleCenter, Ink);
        Fit(currentText, 48f);
        Fit(nextText, 48f);
        var slider = barObject.AddComponent<Slider>();
        var bar = barObject.AddComponent<ProgressBarUI>();
        bar.slider = slider;
        bar.fill = fill;
        bar.textCurrentLevel = currentText;
        bar.textNextLevel = nextText;
        barObject.SetActive(true);
        hud.progressBar = bar;
    }

    private static void BuildPowerUps(InGameUIController hud, Transform root, GameSceneData data)
    {
        var row = Element("Power-ups", root, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(1080f, 320f));
        // One greyscale material serves all three buttons, so a change made to it would show on
        // each of them.
        var grey = new UiMaterial("Greyscale", greyscale: true);
        // The buttons are 250 wide and 320 apart, which leaves 70 units between them; the three
        // together reach from -445 to 445, inside the row's 1080.
        hud.powerUpSlick = PowerUpButton(PowerupType.Slick, row.Transform, -320f, data.PowerUp(PowerupType.Slick), grey);
        hud.powerUpGlue = PowerUpButton(PowerupType.SuperGlue, row.Transform, 0f, data.PowerUp(PowerupType.SuperGlue), grey);
        hud.powerUpOrganize = PowerUpButton(PowerupType.Organize, row.Transform, 320f, data.PowerUp(PowerupType.Organize), grey);
        hud.rectPowerUps = row.GetRectTransform();
    }

    /// <summary>How a power-up's button looks: its name, caption, shortcut key, tint and icon.</summary>
    internal static (string Name, string CaptionId, string Key, Color Color, Sprite Icon) PowerUpLook(PowerupType type) => type switch
    {
        PowerupType.Slick => ("Oil", "powerup_oil", "1", new Color(1f, 0.8f, 0.38f), HudPictures.IconOil),
        PowerupType.SuperGlue => ("Glue", "powerup_glue", "2", new Color(0.62f, 0.9f, 0.55f), HudPictures.IconGlue),
        PowerupType.Organize => ("Organize", "powerup_organize", "3", new Color(0.86f, 0.76f, 1f), HudPictures.IconOrganize),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Only oil, glue and organize have a button."),
    };

    /// <summary>A power-up button (the HUD's, or a lesson's own) standing on its parent's bottom edge at <paramref name="x"/>.</summary>
    internal static PowerUpUI PowerUpButton(PowerupType type, Transform parent, float x, PowerUpData data, UiMaterial grey)
    {
        // Looks up the fixed appearance by type, then leaves the building to the private overload.
        // A type without a button throws in the look-up, before any object is created.
        var look = PowerUpLook(type);
        return PowerUpButton(look.Name, look.CaptionId, look.Key, parent, x, look.Color, look.Icon, data, grey);
    }

    /// <summary>
    /// Builds one button from its background up: caption, icon, price tag, cooldown cover, key hint
    /// and last the PowerUpUI that holds them. The object is off throughout and wakes just before
    /// it is returned, with its references set.
    /// </summary>
    private static PowerUpUI PowerUpButton(string name, string captionId, string key, Transform parent, float x, Color color, Sprite icon, PowerUpData data, UiMaterial grey)
    {
        var go = UiFactory.Create("Power-up " + name, parent);
        go.SetActive(false);
        Place(go.GetRectTransform(), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(x, 0f), new Vector2(250f, 220f));
        var background = go.AddComponent<Image>();
        background.sprite = HudPictures.ButtonPowerUp;
        background.color = color;
        var button = go.AddComponent<PowerUpButton>();
        button.TargetGraphic = background;
        button.disabledColor = new Color(0.72f, 0.72f, 0.72f);

        // Its pivot is its bottom edge, so the caption stands above the button: 220 for the
        // button, 6 of gap and 70 of text reach 296, within the row's height of 320.
        Localized(Text("Caption", go.Transform, new Vector2(0.5f, 1f), new Vector2(0f, 6f), new Vector2(250f, 70f), 60f, TextAnchor.MiddleCenter, CaptionInk, pivot: new Vector2(0.5f, 0f)), captionId, TextCase.UpperCase);
        var iconImage = Picture("Icon", go.Transform, icon, new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0f, 132f), new Vector2(256f, 256f), Color.White);
        // Halves the 256-unit picture to 128, so it spans 68 to 196 above the button's bottom.
        // Animation of this icon has to treat 0.5 as its resting scale; going back to 1 would
        // double it.
        iconImage.Transform.LocalScale = new Vector3(0.5f);
        var tag = Picture("Price Tag", go.Transform, HudPictures.PriceTag, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(200f, 64f), PriceTag);
        var gem = Picture("Price Gem", tag.Transform, HudPictures.IconGem, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(52f, 52f), Color.White);
        var price = Text("Price", tag.Transform, new Vector2(0.5f, 0.5f), new Vector2(24f, 0f), new Vector2(140f, 64f), 44f, TextAnchor.MiddleCenter, Ink);
        // Picture can only pin to a single point, so this starts at the bottom left corner with no
        // size, and the next lines stretch it.
        var overlay = Picture("Cooldown", go.Transform, HudPictures.PowerUpCooldown, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0.8f));
        // With anchors at opposite corners and a size delta of zero, the cover is exactly as large
        // as the button and follows it if its size changes.
        overlay.RectTransform.AnchorMax = Vector2.One;
        overlay.RectTransform.AnchoredPosition = Vector2.Zero;
        overlay.type = ImageType.Filled;
        overlay.fillMethod = FillMethod.Radial360;
        overlay.fillOrigin = 2;
        // Centred 46 units up, which is the middle of the price tag (14 + 64 / 2), and equally
        // large, so the remaining time takes the place of the price.
        var cooldown = Text("Cooldown Text", go.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 46f), new Vector2(200f, 64f), 46f, TextAnchor.MiddleCenter, Gold);
        // Written as it is, without a localized id, because the key is the same in every language.
        Text("Key", go.Transform, new Vector2(0f, 1f), new Vector2(28f, -26f), new Vector2(44f, 44f), 32f, TextAnchor.MiddleCenter, new Color(0.1f, 0.12f, 0.2f, 0.6f), key);

        var ui = go.AddComponent<PowerUpUI>();
        ui.data = data;
        ui.icon = icon;
        ui.iconPowerUp = iconImage;
        ui.imagePriceBg = tag;
        ui.iconGem = gem;
        ui.overlay = overlay;
        ui.textPrice = price;
        ui.textCooldown = cooldown;
        ui.buttonUse = button;
        ui.materialGrayscale = grey;
        go.SetActive(true);
        return ui;
    }

    private static void BuildCombo(InGameUIController hud, Transform root)
    {
        var combo = Element("Combo", root, new Vector2(0f, 0.72f), new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(360f, 170f));
        var group = combo.AddComponent<CanvasGroup>();
        // Starts invisible through the group's alpha, not by being switched off, so the object
        // stays active. The group also lets touches through to the board.
        group.alpha = 0f;
        group.blocksRaycasts = false;
        hud.textCombo = Text("Combo Text", combo.Transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(360f, 170f), 120f, TextAnchor.MiddleLeft, Gold, pivot: new Vector2(0f, 0.5f));
        LocalizedText.Of(hud.textCombo, "hud_combo");
        hud.canvasGroupCombo = group;
        hud.rectTransformCombo = combo.GetRectTransform();
    }

    private static void BuildEncouragements(InGameUIController hud, Transform root)
    {
        // Has no size: it is just the point, 70% up the safe area, around which the encouragements
        // are placed.
        var parent = Element("Encouragements", root, new Vector2(0.5f, 0.7f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var templates = UiFactory.Create("Encouragement Templates", root);
        // The templates themselves stay active and only this parent is off. They do not wake here,
        // yet a copy placed under an active parent is live at once.
        templates.SetActive(false);
        var spawnables = new Spawnable[Praise.Count];
        for (var i = 0; i < Praise.Count; i++)
        {
            var (id, badge, scale, area, areaUp) = Praise[i];
            // One factor scales the badge, its text area and the text's offset, so the word stays
            // on its spot. For "encouragement_sweet" at 0.8 the area becomes 384 by 80 and sits 16
            // units up; the font size of 72 is not scaled.
            var size = new Vector2(badge.Width, badge.Height) * scale;
            var picture = Picture("Encouragement " + id, templates.Transform, badge, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, size, Color.White);
            var word = Text("Word", picture.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, areaUp * scale), area * scale, 72f, TextAnchor.MiddleCenter, Ink);
            Localized(word, id);
            var group = picture.GameObject.AddComponent<CanvasGroup>();
            group.blocksRaycasts = false;
            var commentary = picture.GameObject.AddComponent<CommentaryController>();
            commentary.image = picture;
            commentary.group = group;
            var spawnable = picture.GameObject.AddComponent<Spawnable>();
            // Numbered by position in Praise, since two entries share the ribbon picture and the
            // picture could not tell them apart. Each template needs an id of its own.
            spawnable.poolId = "Encouragement " + i;
            spawnables[i] = spawnable;
        }

        var emoji = Picture("Emoji", parent.Transform, HudPictures.Emoji[0], new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(330f, 70f), new Vector2(150f, 150f), Color.White);
        // Unlike the word badges, the emoji sits under the active parent, so it has to be switched
        // off itself to stay hidden.
        emoji.GameObject.SetActive(false);
        var pop = emoji.GameObject.AddComponent<EmojiPop>();
        pop.image = emoji;
        pop.faces = [.. HudPictures.Emoji];
        var emojiSpawnable = emoji.GameObject.AddComponent<Spawnable>();
        emojiSpawnable.poolId = "Emoji";

        hud.encouragements = spawnables;
        hud.encouragementParent = parent.Transform;
        hud.emoji = emojiSpawnable;
    }

    private static void BuildLevelUp(InGameUIController hud, Transform root)
    {
        var parent = Element("Level Up", root, new Vector2(0.5f, 0.6f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 300f));
        // The group and the spawnable sit on the outer object, while the banner is handed over
        // separately, so the banner can be moved or scaled without shifting its parent.
        var group = parent.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        var banner = Picture("Level Up Banner", parent.Transform, HudPictures.BannerLevelUp, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(810f, 270f), Color.White);

        // The ribbon's face, below the stars.
        Localized(Text("Level Up Text", banner.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -27f), new Vector2(580f, 90f), 68f, TextAnchor.MiddleCenter, Ink), "hud_level_up");
        var spawnable = parent.AddComponent<Spawnable>();
        spawnable.poolId = "Level Up";
        hud.rectLevelUpParent = parent.GetRectTransform();
        hud.rectLevelUpLabel = banner.RectTransform;
        hud.levelUpGroup = group;
        hud.levelUp = spawnable;
    }

    private static void BuildConfetti(InGameUIController hud, Transform root)
    {
        var go = Element("Confetti", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // Stays off when this method ends, unlike the level bar: the controller receives it as a
        // switched-off template.
        go.SetActive(false);
        var pieces = new Image[64];
        for (var i = 0; i < pieces.Length; i++)
        {
            // The sprites repeat in turn, so the 64 pieces mix the shapes evenly however many
            // there are; an empty sprite list would fail here with a division by zero.
            var sprite = HudPictures.Confetti[i % HudPictures.Confetti.Count];
            var piece = Picture("Piece " + i, go.Transform, sprite, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(44f, 44f), Color.White);
            // Each piece is off on its own as well, so switching on the parent does not show 64
            // pieces stacked in the middle.
            piece.GameObject.SetActive(false);
            pieces[i] = piece;
        }

        var burst = go.AddComponent<ConfettiBurst>();
        burst.pieces = pieces;
        // Two points mirrored about the centre line, 720 below the middle. The aims mirror each
        // other too, 18 to either side of 90, so origins and aims should be changed together.
        burst.origins = [new Vector2(-500f, -720f), new Vector2(500f, -720f)];
        burst.aims = [72f, 108f];
        burst.colors = [.. ConfettiColours];
        var spawnable = go.AddComponent<Spawnable>();
        spawnable.poolId = "Confetti";
        hud.confetti = spawnable;
    }

    /// <summary>The fusion bursts are 3D effects at the new block; templates wait inactive and play as they are spawned.</summary>
    private static void BuildMergeBursts(InGameUIController hud, Transform effects, GameSceneData.EffectsData effectsData, float blockSize)
    {
        var templates = new GameObject("Merge Burst Templates");
        // Must come before the particle systems are created under it: Burst sets them to play on
        // waking, and under an active parent they could start during the build.
        templates.SetActive(false);
        templates.Transform.SetParent(effects, worldPositionStays: false);
        hud.mergeBasic = Burst(SceneEffects.Particles(templates.Transform, "Merge Burst", effectsData.mergeBurst, blockSize), "Merge Basic", 1f);
        hud.mergeCombo = Burst(SceneEffects.Particles(templates.Transform, "Combo Burst", effectsData.comboBurst, blockSize), "Merge Combo", 1.2f);
    }

    /// <summary>
    /// Turns a particle system into a spawnable template. Playing on waking means a copy starts by
    /// itself once it is active, without a separate call. The pool id must differ between bursts.
    /// </summary>
    private static Spawnable Burst(ParticleSystem particles, string poolId, float duration)
    {
        particles.playOnAwake = true;
        var back = particles.GameObject.AddComponent<ParticleController>();
        back.duration = duration;
        var spawnable = particles.GameObject.AddComponent<Spawnable>();
        spawnable.poolId = poolId;
        return spawnable;
    }

    /// <summary>
    /// Callers pass the font size they gave the label, so fitting can only shrink the text, never
    /// enlarge it. When a font size changes, the number has to change in both places.
    /// </summary>
    private static void Fit(Label label, float size)
    {
        var fit = label.GameObject.AddComponent<LabelFit>();
        fit.label = label;
        fit.maxFontSize = size;
    }

    private static void Localized(Label label, string id, TextCase textCase = TextCase.NormalCase) => LocalizedText.Of(label, id, textCase);

    /// <summary>
    /// Uses one anchor for both corners, so the element is pinned to a point and `size` is its real
    /// size, whatever the size of its parent.
    /// </summary>
    private static GameObject Element(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = UiFactory.Create(name, parent);
        Place(go.GetRectTransform(), anchor, anchor, pivot, position, size);
        return go;
    }

    /// <summary>
    /// Pinned to a point like Element. Raycasts are off so that decoration does not swallow touches
    /// meant for a button or the board; a picture to be pressed turns them on afterwards.
    /// </summary>
    private static Image Picture(string name, Transform parent, Sprite? sprite, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, Color color)
    {
        var image = UiFactory.Create<Image>(name, parent);
        Place(image.RectTransform, anchor, anchor, pivot, position, size);
        image.sprite = sprite;
        image.color = color;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>
    /// The pivot is the middle unless given, and null stands for that because a Vector2 of halves
    /// cannot be a default argument. Labels whose text is set later by a component start empty.
    /// </summary>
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

    /// <summary>
    /// The position is the distance from the anchor to the pivot, so it is set after both. The size
    /// delta is the size itself when the anchors coincide, and the difference from the parent's
    /// size when they are apart.
    /// </summary>
    private static void Place(RectTransform rect, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta)
    {
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.SizeDelta = sizeDelta;
        rect.AnchoredPosition = position;
    }
}
