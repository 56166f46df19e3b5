using System.Numerics;
using Cairnix;
using Cairnix.UI;
using Qorv;
using Engine.Core;
using Engine.UI;
using Tesk;

namespace App;

/// <summary>
/// The screens the look check pictures, each staged on a fresh game: what is stored before the
/// scene loads, what the player or the game does once it runs (in steps of 1/60 s), and which
/// parts the picture must show. A stage's parts are the pictures that make the screen what it is;
/// the window test looks for each one where the layout puts it.
/// </summary>
internal static class ScreenStages
{
    public static readonly IReadOnlyList<Stage> All =
    [
        new("hud", Before: InPlay, Play: Hud, Parts: HudParts),
        new("flyin", Before: InPlay, Play: FlyIn, Parts: FlyInParts),
        new("reward", Before: LessonsDone, Play: Reward, Parts: RewardParts),
        new("gameover", Before: LessonsDone, Play: GameOver, Parts: GameOverParts),
        new("retry", Before: LessonsDone, Play: Retry, Parts: RetryParts),
        new("pause", Before: LessonsDone, Play: Pause, Parts: PauseParts),
        new("settings", Before: LessonsDone, Play: Settings, Parts: SettingsParts),
        new("tutorial-swipe", Before: _ => { }, Play: TutorialSwipe, Parts: TutorialSwipeParts),
        new("tutorial-oil", Before: data => LessonsDoneBut(data, PowerupType.Slick, 2), Play: PowerUpLesson, Parts: () => PowerUpLessonParts(PowerupType.Slick)),
        new("tutorial-glue", Before: data => LessonsDoneBut(data, PowerupType.SuperGlue, 4), Play: PowerUpLesson, Parts: () => PowerUpLessonParts(PowerupType.SuperGlue)),
        new("tutorial-organize", Before: data => LessonsDoneBut(data, PowerupType.Organize, 7), Play: OrganizeOffer, Parts: () => PowerUpLessonParts(PowerupType.Organize)),
    ];

    /// <summary>Every tutorial of the scene data is stored as done, so none shows over the screen.</summary>
    private static void LessonsDone(GameSceneData data)
    {
        foreach (var tutorial in data.screens.tutorials)
        {
            if (tutorial.values["id"]?.GetValue<string>() is { Length: > 0 } id)
            {
                SecurePrefs.SetBool(id, true);
            }
        }
    }

    /// <summary>Every tutorial but the one of <paramref name="type"/> is done, and the game is at <paramref name="level"/>.</summary>
    private static void LessonsDoneBut(GameSceneData data, PowerupType type, int level)
    {
        foreach (var tutorial in data.screens.tutorials)
        {
            if ((tutorial.kind != ScreensData.TutorialKind.PowerUp || tutorial.powerUp != type) && tutorial.values["id"]?.GetValue<string>() is { Length: > 0 } id)
            {
                SecurePrefs.SetBool(id, true);
            }
        }

        Level.Select(level);
    }

    /// <summary>A player some way in: the lessons done, every power-up unlocked, a few gems (one button out of reach).</summary>
    private static void InPlay(GameSceneData data)
    {
        LessonsDone(data);
        UserData.UnlockPowerUp(PowerupType.Slick);
        UserData.UnlockPowerUp(PowerupType.SuperGlue);
        UserData.UnlockPowerUp(PowerupType.Organize);
        UserData.AddGems(25);
        UserData.SetHighScore(5120);
    }

    private static void Hud(Action<float> run)
    {
        run(1f);
        UserData.AddScore(1280);
        run(1f);
    }

    private static IEnumerable<Part> HudParts()
    {
        var hud = Require(InGameUIController.Instance);
        yield return Part.Of("best", hud.rectHighScore);
        yield return Part.Of("gems", hud.rectGem);
        yield return Part.Of("oil", hud.powerUpSlick);
        yield return Part.Of("glue", hud.powerUpGlue);
        yield return Part.Of("organize", hud.powerUpOrganize);
        yield return Part.Of("pause button", Require(PauseMenu.Instance).buttonPause);
    }

    private static void FlyIn(Action<float> run)
    {
        run(1f);
        UserData.AddGems(30);

        // Spread out and hung; on their way to the gem panel.
        run(0.85f);
    }

    private static IEnumerable<Part> FlyInParts()
    {
        var hud = Require(InGameUIController.Instance);
        yield return Part.Of("gems", hud.rectGem);
        var icons = new List<Image>();
        Require(CurrencyEffectController.Instance).GameObject.GetComponentsInChildren(icons);
        var n = 0;
        foreach (var icon in icons)
        {
            if (icon.GameObject.ActiveInHierarchy && icon.sprite is not null)
            {
                yield return Part.Of($"flying gem {++n}", icon);
            }
        }
    }

    private static void PowerUpLesson(Action<float> run)
    {
        // The level's start begins the lesson; the button is in and has pulsed once.
        run(1.6f);
    }

    private static void OrganizeOffer(Action<float> run)
    {
        run(0.5f);
        Lesson(PowerupType.Organize).Begin();
        run(1.6f);
    }

    private static TutorialPowerUp Lesson(PowerupType type)
    {
        var found = new List<TutorialPowerUp>();
        Runtime.Current.Scenes.FindObjectsOfType(found, includeInactive: true);
        return found.Find(t => t.powerUp?.data.type == type) ?? throw new InvalidOperationException($"The game scene has no {type} lesson.");
    }

    private static IEnumerable<Part> PowerUpLessonParts(PowerupType type)
    {
        var lesson = Lesson(type);
        yield return Part.Of("button", lesson.powerUp);
        yield return Part.Of("picture", lesson.imagePowerUpType);
        yield return Part.Of("title", lesson.labelTitle);
        yield return Part.Of("instruction", lesson.textInstruction);
    }

    private static void Reward(Action<float> run)
    {
        run(0.5f);
        UserData.SetHighNumber(512);
        Require(HighestBlockUI.Instance).Show(null);

        // Every part is in, the decline button too, and the needle is on its second way out, over the middle cell.
        run(1.25f + 2.55f);
    }

    private static IEnumerable<Part> RewardParts()
    {
        var popup = Require(HighestBlockUI.Instance);
        var bar = Require(popup.multiplierBar);
        yield return Part.Of("board", popup.rectBoard);
        yield return Part.Of("header", popup.rectHeader);
        yield return Part.Of("tile", popup.imageTile);
        yield return Part.Of("bar", bar.Transform);
        for (var i = 0; i < bar.elements.Length; i++)
        {
            yield return Part.Of($"cell {i + 1}", bar.elements[i].rect);
        }

        yield return Part.Of("needle", bar.rectNeedle);
        yield return Part.Of("accept", popup.buttonAccept?.Transform);
        yield return Part.Of("decline", popup.buttonDecline?.Transform);
    }

    private static void GameOver(Action<float> run)
    {
        run(0.5f);
        var board = Require(GameOverUIController.Instance);
        board.SetLevel(4);
        board.SetScore(1234);
        board.SetHighScore(5678);
        board.Show();
        run(2.6f);
    }

    private static IEnumerable<Part> GameOverParts()
    {
        var board = Require(GameOverUIController.Instance);
        yield return Part.Of("board", board.rectBoard);
        yield return Part.Of("title", board.rectTitle);
        yield return Part.Of("level", board.rectLevel);
        yield return Part.Of("score", board.rectScore);
        yield return Part.Of("high score", board.rectHighScore);
        yield return Part.Of("retry", board.rectButtonRetry);
    }

    private static void Retry(Action<float> run)
    {
        run(0.5f);
        Require(RetryUIController.Instance).Show();
        run(0.8f);
    }

    private static IEnumerable<Part> RetryParts()
    {
        var dialog = Require(RetryUIController.Instance);
        yield return Part.Of("board", dialog.rectBoard);
        yield return Part.Of("yes", dialog.buttonYes?.Transform);
        yield return Part.Of("no", dialog.buttonNo?.Transform);
    }

    private static void Pause(Action<float> run)
    {
        run(0.5f);
        Require(PauseMenu.Instance).Show();
        run(0.6f);
    }

    private static IEnumerable<Part> PauseParts()
    {
        var menu = Require(PauseMenu.Instance);
        yield return Part.Of("board", menu.rectBoard);
        yield return Part.Of("resume", menu.buttonResume);
        yield return Part.Of("settings", menu.buttonSettings);
        yield return Part.Of("restart", menu.buttonRestart);
        yield return Part.Of("quit", menu.buttonQuit);
    }

    private static void Settings(Action<float> run)
    {
        run(0.5f);
        var menu = Require(PauseMenu.Instance);
        menu.Show();
        run(0.6f);
        menu.ButtonSettingsClick();
        run(0.6f);
    }

    private static IEnumerable<Part> SettingsParts()
    {
        var page = Require(SettingsMenu.Instance);
        yield return Part.Of("board", page.rectBoard);
        yield return Part.Of("music", page.rowMusic);
        yield return Part.Of("sound", page.rowSound);
        yield return Part.Of("vibration", page.rowVibration);
        yield return Part.Of("fullscreen", page.rowFullscreen);
        yield return Part.Of("language", page.rowLanguage);
        yield return Part.Of("swipe", page.rowSwipe);
        yield return Part.Of("analytics", page.rowAnalytics);
        yield return Part.Of("music switch", page.rowMusic?.toggle);
        yield return Part.Of("back", page.buttonBack);
    }

    private static void TutorialSwipe(Action<float> run)
    {
        // The lesson begins with the first level; the hand is on its way out to the right.
        run(0.1f + 0.4f);
    }

    private static IEnumerable<Part> TutorialSwipeParts()
    {
        var tutorial = Find<TutorialSwipe>();
        yield return Part.Of("hand", tutorial.rectHand);
        yield return Part.Of("instruction", tutorial.rectInstruction);
        var column = Require(LevelController.Instance).Items;
        for (var i = 0; i < column.Count; i++)
        {
            yield return Part.Of($"block {i + 1}", column[i]);
        }
    }

    private static T Find<T>()
        where T : Component
    {
        var found = new List<T>();
        Runtime.Current.Scenes.FindObjectsOfType(found, includeInactive: true);
        return found.Count == 1 ? found[0] : throw new InvalidOperationException($"The game scene has {found.Count} {typeof(T).Name}.");
    }

    private static T Require<T>(T? value)
        where T : class => value ?? throw new InvalidOperationException($"The game scene has no {typeof(T).Name}.");

    /// <param name="Name">The picture's file name, without ".png".</param>
    /// <param name="Before">Runs on the new game's store before the scene loads, with the scene's data.</param>
    /// <param name="Play">Runs the staged moments; its argument steps the game by that many seconds.</param>
    /// <param name="Parts">The parts to find in the picture, read once the stage has played.</param>
    internal sealed record Stage(string Name, Action<GameSceneData> Before, Action<Action<float>> Play, Func<IEnumerable<Part>> Parts);

    /// <summary>One part of a screen: its name, where it is in game pixels (origin bottom-left) and the picture it is drawn with, if any.</summary>
    internal sealed record Part(string Name, UiRect Pixels, Image? Image)
    {
        public static Part Of(string name, Transform? transform) =>
            transform is RectTransform rect
                ? new(name, rect.ScreenRect, rect.GameObject.GetComponent<Image>())
                : throw new InvalidOperationException($"The screen part \"{name}\" is missing or not a UI element.");

        public static Part Of(string name, Component? component) => Of(name, component?.Transform);

        /// <summary>A block of the column as the main camera shows it: the box around its projected corners.</summary>
        public static Part Of(string name, Item block)
        {
            var camera = Engine.Rendering.Camera.Main ?? throw new InvalidOperationException("The game scene has no main camera.");
            var half = (block.GetComponent<Engine.Physics.BoxCollider>() ?? throw new InvalidOperationException($"The block \"{name}\" has no collider.")).Size * 0.5f;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            for (var corner = 0; corner < 8; corner++)
            {
                var offset = new Vector3((corner & 1) == 0 ? -half.X : half.X, (corner & 2) == 0 ? -half.Y : half.Y, (corner & 4) == 0 ? -half.Z : half.Z);
                var p = camera.WorldToScreenPoint(block.Transform.TransformPoint(offset));
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }

            return new(name, UiRect.FromMinMax(min, max), null);
        }
    }
}
