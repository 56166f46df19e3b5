using Qorv;

namespace Cairnix;

/// <summary>
/// The scene events a designer may bind a tutorial's Begin or End to, by name: the board's
/// (board.onStart, board.onSwipeItem, board.onUnorganized, board.onWin, board.onMaxStackIncreased)
/// and the screens' (reward.onShowing, reward.onHidden, gameOver.onButtonRetryClick,
/// retry.onButtonYesClicked). Bound while the scene is built, after the board and the screens;
/// the bindings live as long as the scene. Runs while a scene is built.
/// </summary>
internal static class SceneEvents
{
    /// <exception cref="ConfigException">The name is not one of the events above.</exception>
    public static void Bind(string name, Action handler, string section)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var board = LevelController.Instance;
        switch (name)
        {
            case "board.onStart":
                Need(board, name).onStart += handler;
                break;
            case "board.onSwipeItem":
                Need(board, name).onSwipeItem += handler;
                break;
            case "board.onUnorganized":
                Need(board, name).onUnorganized += handler;
                break;
            case "board.onWin":
                Need(board, name).onWin += handler;
                break;
            case "board.onMaxStackIncreased":
                Need(board, name).onMaxStackIncreased += handler;
                break;
            case "reward.onShowing":
                Need(HighestBlockUI.Instance, name).onShowing += handler;
                break;
            case "reward.onHidden":
                Need(HighestBlockUI.Instance, name).onHidden += handler;
                break;
            case "gameOver.onButtonRetryClick":
                Need(GameOverUIController.Instance, name).onButtonRetryClick += handler;
                break;
            case "retry.onButtonYesClicked":
                Need(RetryUIController.Instance, name).onButtonYesClicked += handler;
                break;
            default:
                throw new ConfigException($"Scene data {section}: \"{name}\" is not an event a tutorial can be bound to.");
        }
    }

    private static T Need<T>(T? owner, string name)
        where T : class => owner ?? throw new InvalidOperationException($"The scene event {name} is bound before its {typeof(T).Name} exists.");
}
