using System.Text.Json.Nodes;

namespace Cairnix;

/// <summary>
/// What a designer sets on the screens over the board, the "screens" section of assets/game.json:
/// the popups' and dialogs' designer values by field name, the cells of the reward's multiplier
/// bar, and the tutorials with the scene events that begin and end them. What the file leaves out
/// keeps the components' own defaults. Plain data; safe from any thread.
/// </summary>
public sealed class ScreensData
{
    /// <summary>The reward popup's designer values (<see cref="HighestBlockUI"/>) by field name.</summary>
    public JsonObject highestBlock = [];
    public MultiplierBarData multiplierBar = new();

    /// <summary>The game-over board's designer values (<see cref="GameOverUIController"/>) by field name.</summary>
    public JsonObject gameOver = [];

    /// <summary>The retry dialog's designer values (<see cref="RetryUIController"/>) by field name.</summary>
    public JsonObject retry = [];

    public TutorialData[] tutorials = [];

    public sealed class MultiplierBarData
    {
        /// <summary>The bar's designer values (<see cref="MultiplierBarUI"/>) by field name.</summary>
        public JsonObject values = [];

        /// <summary>The cells from left to right; at a shared edge the left one pays.</summary>
        public CellData[] cells = [];
    }

    public sealed class CellData
    {
        public int value = 1;

        /// <summary>Tint of the cell's picture, #RRGGBB.</summary>
        public string color = "#FFFFFF";
    }

    public sealed class TutorialData
    {
        public TutorialKind kind;

        /// <summary>The power-up a power-up tutorial teaches.</summary>
        public PowerupType powerUp;

        /// <summary>The scene event that calls the tutorial's Begin (a board or screen event by name).</summary>
        public string begin = string.Empty;

        /// <summary>The scene event that calls its End, if any.</summary>
        public string end = string.Empty;

        /// <summary>The tutorial's designer values (id, levels, repeat) by field name.</summary>
        public JsonObject values = [];
    }

    public enum TutorialKind
    {
        Swipe,
        PowerUp,
    }
}
