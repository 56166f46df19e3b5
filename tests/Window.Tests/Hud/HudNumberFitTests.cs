/*
 * Fills the HUD with twelve-digit numbers, builds the UI draw list and measures the drawn labels
 * with the window's font against their rectangles.
 */
using Cairnix;
using Cairnix.UI;
using Window.Tests.Localization;
using Window.Tests.Support;

namespace Window.Tests.Hud;

/// <summary>The HUD's numbers measured with the real font at the reference resolution: the largest ones still fit their places.</summary>
[Collection(WindowCollection.Name)]
public sealed class HudNumberFitTests
{
    [WindowFact]
    public void A_twelve_digit_score_best_and_gem_count_fit_their_rectangles_and_the_score_stays_clear_of_the_best_panel()
    {
        using var game = new ReferenceScreenGame(prepare: () =>
        {
            UserData.SetHighScore(999_999_999_999);
            UserData.AddScore(999_999_999_999);
            UserData.AddGems(999_999_999_999);
        });
        var (host, runtime) = (game.Host, game.Runtime);
        // The HUD needs time to appear and take the values before its instance and the draw list
        // are read.
        runtime.Step(0.5f);
        runtime.Step(0.5f);

        var hud = Assert.IsType<InGameUIController>(InGameUIController.Instance);
        var list = runtime.Ui.Build();
        // Twelve digits plus three group separators make 15 characters, which proves the full
        // number is on show before it is measured.
        Assert.Equal(15, hud.textScore!.text!.Length);
        foreach (var label in new[] { hud.textScore, hud.textHighScore!, hud.textGem! })
        {
            // Measure throws if the label is not in the draw list, so a hidden label fails instead
            // of passing unmeasured.
            var (width, height, box) = LocalizedTextFitTests.Measure(host, list, label);
            Assert.True(width <= box.X && height <= box.Y, $"{label.Name} \"{label.text}\": {width:0}x{height:0} in {box.X:0}x{box.Y:0}");
        }

        var score = hud.rectScore!.CanvasRect;
        var best = hud.rectHighScore!.CanvasRect;
        // Two rectangles are clear of each other once they are separated on one axis; touching
        // edges count as clear.
        Assert.True(score.YMax <= best.Y || score.Y >= best.YMax || score.XMax <= best.X || score.X >= best.XMax, $"score {score} runs into the best panel {best}");
    }
}
