/*
 * Checks that the scene data reaches the built scene and that bad data is refused on loading. The
 * first tests change the loaded data through the host's callback, which runs before the scene is
 * registered and built, then inspect the result. The others write an altered copy of the shipped
 * file to a temporary folder and load that directly, without a scene.
 */
using Cairnix;
using Engine.Platform;
using Engine.Rendering;
using Qorv;

namespace Game.Tests.Scenes;

/// <summary>The block size and the particle presets in the scene data: what they size and what they refuse.</summary>
public sealed class GameSceneDataTests
{
    [Theory]
    [InlineData(0.35f)]
    [InlineData(0.5f)]
    public void The_block_size_sizes_the_block_and_the_board_measures_it_from_the_template(float size)
    {
        using var game = new GameSceneHost(change: d => d.blockSize = size);
        game.Step();
        var board = game.Board;
        var template = board.itemPrefab!;

        Assert.Equal(new System.Numerics.Vector3(size), board.itemSize);
        Assert.Equal(new System.Numerics.Vector3(size), template.GetComponent<Engine.Physics.BoxCollider>()!.Size);
        // Blocks already on the board must measure the same as the template, to five decimals.
        Assert.All(board.Items, i => Assert.Equal(size, i.ItemSize.X, 5));

        // The column is restacked at its own block height and the camera frames it in block widths.
        Assert.Equal(size * 0.5f, board.Items[0].Transform.Position.Y, 0.02f);
        var camera = Camera.Main!;
        // The preset's Z is given in block widths, so the camera's distance grows with the block:
        // at size 0.5 it is half the preset's number.
        Assert.Equal(GameSceneData.ToVector(game.Data.camera.presets[0]).Z * size, camera.Transform.Position.Z, 4);
    }

    [Fact]
    public void Particle_presets_come_from_the_scene_data_in_block_widths()
    {
        // Deliberately not 1, so a particle size that was never scaled would differ from the
        // expected one.
        const float size = 0.5f;
        using var game = new GameSceneHost(change: d =>
        {
            d.blockSize = size;
            d.effects.explodePoof.burst = 9;
            d.effects.explodePoof.size = [0.2f, 0.4f];
            d.effects.explodePoof.colors = ["#FF0000"];
        });
        game.Step();

        var poof = game.Board.particleExplodePoof!;
        Assert.Equal(9, Assert.Single(poof.bursts!).Count);
        // Both ends of the range are scaled: 0.2 to 0.4 block widths become 0.1 to 0.2 units.
        Assert.Equal(new Engine.Rendering.Particles.FloatRange(0.2f * size, 0.4f * size), poof.startSize);
        Assert.Equal(new Engine.Core.Color(1f, 0f, 0f), Assert.Single(poof.startColors!));
        Assert.False(poof.IsPlaying);
    }

    [Fact]
    public void A_particle_preset_without_its_ranges_is_refused_in_one_line()
    {
        using var dir = new TempDir();
        // Cuts the lifetime range down to a single number, which leaves the JSON well formed but
        // the range incomplete.
        var json = File.ReadAllText(Path.Combine(AppPaths.DefaultAssetDirectory, GameSceneData.FileName))
            .Replace("\"burst\": 40, \"lifetime\": [0.4, 0.8]", "\"burst\": 40, \"lifetime\": [0.4]", StringComparison.Ordinal);
        // Replace changes nothing when the text is not found. This assertion fails at once if the
        // shipped file is reworded, instead of letting the test run on valid data.
        Assert.Contains("\"lifetime\": [0.4],", json, StringComparison.Ordinal);
        File.WriteAllText(dir.File(GameSceneData.FileName), json);

        var e = Assert.Throws<ConfigException>(() => GameSceneData.Load(dir.Path));
        // The message must name the preset by its path, as the file holds more than one place to
        // look.
        Assert.Contains("effects.explodePoof", e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-0.35")]
    public void A_block_size_that_is_not_positive_is_refused_in_one_line(string value)
    {
        using var dir = new TempDir();
        var json = File.ReadAllText(Path.Combine(AppPaths.DefaultAssetDirectory, GameSceneData.FileName))
            .Replace("\"blockSize\": 0.35", "\"blockSize\": " + value, StringComparison.Ordinal);
        // Confirms that the replacement took place before the altered file is used.
        Assert.Contains("\"blockSize\": " + value, json, StringComparison.Ordinal);
        File.WriteAllText(dir.File(GameSceneData.FileName), json);

        var e = Assert.Throws<ConfigException>(() => GameSceneData.Load(dir.Path));
        Assert.Contains("blockSize", e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
    }
}
