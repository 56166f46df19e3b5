using Qorv;

namespace Cairnix;

/// <summary>
/// The scene events a designer may bind a tutorial's Begin or End to, by name: the board's
/// (board.onStart, board.onSwipeItem, board.onUnorganized, board.onWin, board.onMaxStackIncreased)
/// and the screens' (reward.onShowing, reward.onHidden, gameOver.onButtonRetryClick,
/// retry.onButtonYesClicked), on the parts the scene builder hands in. Bound while the scene is
/// built, after the board and the screens; the bindings live as long as the scene.
/// </summary>
internal static class SceneEvents
{
    /// <exception cref="ConfigException">The name is not one of the events above.</exception>
    public static void Bind(ScreenCollaborators parts, string name, Action handler, string section)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var board = parts.Board;
        switch (name)
        {
            case "board.onStart":
                board.onStart += handler;
                break;
            case "board.onSwipeItem":
                board.onSwipeItem += handler;
                break;
            case "board.onUnorganized":
                board.onUnorganized += handler;
                break;
            case "board.onWin":
                board.onWin += handler;
                break;
            case "board.onMaxStackIncreased":
                board.onMaxStackIncreased += handler;
                break;
            case "reward.onShowing":
                Need(parts.Reward, name).onShowing += handler;
                break;
            case "reward.onHidden":
                Need(parts.Reward, name).onHidden += handler;
                break;
            case "gameOver.onButtonRetryClick":
                parts.GameOver.onButtonRetryClick += handler;
                break;
            case "retry.onButtonYesClicked":
                parts.Retry.onButtonYesClicked += handler;
                break;
            default:
                throw new ConfigException($"Scene data {section}: \"{name}\" is not an event a tutorial can be bound to.");
        }
    }

    private static T Need<T>(T? owner, string name)
        where T : class => owner ?? throw new ConfigException($"Scene data: {name} is bound, but the scene has no {typeof(T).Name}.");
}
