using Cairnix.UI;

namespace Cairnix;

/// <summary>
/// What the tutorials are handed while the scene is built: the board and the HUD, and the screens
/// whose events a tutorial may be bound to. The reward popup is optional, as for the game flow.
/// </summary>
internal readonly record struct ScreenCollaborators(LevelController Board, InGameUIController Hud, HighestBlockUI? Reward, GameOverUIController GameOver, RetryUIController Retry);
