/*
 * Removes one reference at a time from a freshly loaded scene and expects the next frame to throw
 * an error naming the component, its object and the missing member. The host has already built the
 * scene when a case clears its reference, and no frame has been stepped yet, so the check has
 * still to run.
 */
using Cairnix;

namespace Game.Tests.Scenes;

/// <summary>Every part of the game scene is handed what it talks to; a part left without it stops the scene's first frame with one line that names it.</summary>
public sealed class SceneWiringTests
{
    /// <summary>
    /// The first value selects the case in the switch below; the second is the start of the
    /// expected message.
    /// </summary>
    public static TheoryData<string, string> Parts => new()
    {
        { "board", "LevelController on \"Board\" is missing sounds" },
        { "block", "Item on \"Block\" is missing stabilizer" },
        { "sounds", "SoundController on \"Sounds\" is missing board" },
        { "camera", "CameraController on \"Main Camera\" is missing gameController" },
        { "retry", "RetryUIController on \"Retry Dialog Controller\" is missing hud" },
        { "swipe lesson", "TutorialSwipe on \"Swipe Tutorial Controller\" is missing board" },
        { "mute key", "MuteKey on \"Board Input\" is missing settings" },
    };

    [Theory]
    [MemberData(nameof(Parts))]
    public void A_part_left_without_a_collaborator_fails_at_scene_load_naming_it(string part, string message)
    {
        // Tutorials are included because the swipe lesson's component is looked up in the scene.
        using var game = new GameSceneHost(lessons: true);
        switch (part)
        {
            case "board":
                game.Board.sounds = null;
                break;
            case "block":
                // The reference is cleared on the board's template, which is why the expected
                // message names the object "Block".
                game.Board.itemPrefab!.stabilizer = null;
                break;
            case "sounds":
                SoundController.Instance!.board = null;
                break;
            case "retry":
                RetryUIController.Instance!.hud = null;
                break;
            case "swipe lesson":
                One<TutorialSwipe>().board = null;
                break;
            case "mute key":
                One<MuteKey>().settings = null;
                break;
            // Takes the "camera" case, and would also take a misspelt part name, which then fails
            // on the message.
            default:
                CameraController.Instance!.gameController = null;
                break;
        }

        // A single step is enough, since the error has to come out of the scene's first frame.
        var e = Assert.Throws<InvalidOperationException>(() => game.Step());
        Assert.StartsWith(message, e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
    }

    private static T One<T>()
        where T : Engine.Core.Component
    {
        var found = new List<T>();
        // Inactive objects are searched too, so a component on a hidden object is still found;
        // Single then insists on exactly one match.
        Engine.Core.Runtime.Current.Scenes.FindObjectsOfType(found, includeInactive: true);
        return Assert.Single(found);
    }
}
