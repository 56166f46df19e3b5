using Cairnix;

namespace Game.Tests.Scenes;

/// <summary>Every part of the game scene is handed what it talks to; a part left without it stops the scene's first frame with one line that names it.</summary>
public sealed class SceneWiringTests
{
    public static TheoryData<string, string> Parts => new()
    {
        { "board", "LevelController on \"Board\" is missing sounds" },
        { "block", "Item on \"Block\" is missing stabilizer" },
        { "sounds", "SoundController on \"Sounds\" is missing board" },
        { "camera", "CameraController on \"Main Camera\" is missing gameController" },
    };

    [Theory]
    [MemberData(nameof(Parts))]
    public void A_part_left_without_a_collaborator_fails_at_scene_load_naming_it(string part, string message)
    {
        using var game = new GameSceneHost();
        switch (part)
        {
            case "board":
                game.Board.sounds = null;
                break;
            case "block":
                game.Board.itemPrefab!.stabilizer = null;
                break;
            case "sounds":
                SoundController.Instance!.board = null;
                break;
            default:
                CameraController.Instance!.gameController = null;
                break;
        }

        var e = Assert.Throws<InvalidOperationException>(() => game.Step());
        Assert.StartsWith(message, e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
    }
}
