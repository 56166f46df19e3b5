/*
 * Compares the two ways of turning a pointer position into the sideways value that swipes are
 * judged by, first through real drags on the board, then through PointerX alone. The last test
 * covers the stored choice: Select writes it, and a newly made SwipeSetting reads it back.
 */
using System.Numerics;
using Cairnix;
using Engine.Platform;
using Game.Tests.Game.Board;
using Tesk;

namespace Game.Tests.Game.Input;

/// <summary>The swipe measure: what the board reads of a drag under each, and the player's stored choice.</summary>
public sealed class SwipeSettingTests : TestStore
{
    /// <summary>
    /// Classic also throws on vertical drags because scaling to unit length mixes height into X. A
    /// pointer going from (300, 400) to (300, 200) changes from 0.6 to about 0.83 without any
    /// sideways travel.
    /// </summary>
    [Theory]
    [InlineData(0f, -200f, true, false)]
    [InlineData(0f, 200f, true, false)]
    [InlineData(150f, 0f, true, true)]
    [InlineData(-150f, 0f, true, true)]
    public void A_drag_throws_by_its_sideways_travel_alone_under_the_precise_measure(float dx, float dy, bool classicThrows, bool preciseThrows)
    {
        foreach (var (measure, throws) in new[] { (SwipeMeasure.Classic, classicThrows), (SwipeMeasure.Precise, preciseThrows) })
        {
            // Each measure gets its own scene, since a throw under the first would leave a changed
            // column for the second.
            using var scene = new BoardScene();
            SwipeSetting.Current.Select(measure);
            Assert.True(scene.Settle());
            var block = scene.Items[3];
            var start = scene.ScreenPoint(block);

            scene.Host.Input.Press(start);
            scene.Step();
            // The drag is spread over ten frames, a tenth of the way each, so the board sees a
            // moving pointer and not one jump.
            for (var i = 1; i <= 10; i++)
            {
                scene.Host.Input.MoveTo(start + (new Vector2(dx, dy) * (i / 10f)));
                scene.Step();
            }

            scene.Host.Input.Release();
            scene.Step();
            Assert.True(throws == block.IsShouldRemove, $"{measure}: a drag by ({dx}, {dy}) {(throws ? "did not throw" : "threw")} the block");
        }
    }

    [Fact]
    public void The_precise_measure_counts_picture_widths_and_the_classic_one_the_pointer_scaled_to_unit_length()
    {
        Assert.Equal(0.5f, SwipeSetting.PointerX(SwipeMeasure.Precise, new Vector2(270f, 480f), 540), 5);
        // Same X at another height gives the same 270 / 540, so height plays no part.
        Assert.Equal(0.5f, SwipeSetting.PointerX(SwipeMeasure.Precise, new Vector2(270f, 10f), 540), 5);
        // The pointer's length is 500, and 300 / 500 is 0.6; the width of 540 is not used.
        Assert.Equal(0.6f, SwipeSetting.PointerX(SwipeMeasure.Classic, new Vector2(300f, 400f), 540), 5);
        // A pointer at the origin has no length to divide by and must give 0, not NaN.
        Assert.Equal(0f, SwipeSetting.PointerX(SwipeMeasure.Classic, Vector2.Zero, 540));
    }

    [Fact]
    public void The_choice_is_stored_as_a_word_and_a_stored_word_that_is_neither_counts_as_classic_with_one_log_line()
    {
        Assert.Equal(SwipeMeasure.Classic, new SwipeSetting().Measure);
        new SwipeSetting().Select(SwipeMeasure.Precise);
        Assert.Equal("precise", SecurePrefs.GetString(SwipeSetting.PrefsSwipeMeasure));
        // A new instance is made for each read, so the value must come from the store and not from
        // a field.
        Assert.Equal(SwipeMeasure.Precise, new SwipeSetting().Measure);

        SecurePrefs.SetString(SwipeSetting.PrefsSwipeMeasure, "sideways");
        using var log = new LogCapture();
        Assert.Equal(SwipeMeasure.Classic, new SwipeSetting().Measure);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(SwipeSetting.PrefsSwipeMeasure, StringComparison.Ordinal));
    }
}
