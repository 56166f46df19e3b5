/*
 * Checks additive scene loading and unloading through the runtime's scene manager. A scene is a
 * name registered with a builder callback, and both operations return a handle that is done only
 * after the next host step. Objects the builder creates belong to the loaded scene and die with
 * it, while one marked DontDestroyOnLoad survives.
 */
using Engine.Core;
using Engine.Hosting;

namespace Engine.Tests.Scenes;

public sealed class SceneManagerTests
{
    [Fact]
    public void Additive_load_and_unload_take_a_frame_and_spare_persistent_objects()
    {
        using var host = new HeadlessHost();
        var scenes = host.Runtime.Scenes;
        // Registering only stores the recipe under its name; the load below is what yields the
        // objects.
        scenes.Register("Game", _ =>
        {
            var board = new GameObject("board");
            new GameObject("piece").Transform.SetParent(board.Transform);
        });
        var hub = new GameObject("hub");
        hub.DontDestroyOnLoad();

        var load = scenes.LoadAdditiveAsync("Game");
        Assert.False(load.IsDone);
        host.Step();
        Assert.True(load.IsDone);
        var game = load.Scene!;
        Assert.True(game.IsLoaded);
        Assert.Equal("board", game.GetRoot(0).Name);
        var piece = game.GetRoot(0).Transform.GetChild(0).GameObject;
        // The child belongs to the scene too, not just the root it hangs from.
        Assert.Same(game, piece.Scene);

        var unload = scenes.UnloadAsync(game);
        Assert.False(unload.IsDone);
        host.Step();
        Assert.True(unload.IsDone);
        Assert.True(piece.IsDestroyed);
        Assert.False(game.IsLoaded);
        Assert.False(hub.IsDestroyed);
        Assert.Null(scenes.GetByName("Game"));

        // A reload builds fresh objects.
        scenes.LoadAdditiveAsync("Game");
        host.Step();
        Assert.NotSame(piece, scenes.GetByName("Game")!.GetRoot(0).Transform.GetChild(0).GameObject);
    }

    [Fact]
    public void Loading_an_unknown_scene_fails_at_the_call()
    {
        using var host = new HeadlessHost();
        // No frame is stepped here: the exception must come from the call itself, not from the
        // returned handle.
        var e = Assert.Throws<InvalidOperationException>(() => host.Runtime.Scenes.LoadAdditiveAsync("Nope"));
        Assert.Contains("Nope", e.Message, StringComparison.Ordinal);
    }
}
