/*
 * Checks the rules by which the Tutorial base class lets a lesson begin and end. RecordingTutorial
 * counts the OnBegin and OnEnd calls that get through, and Make builds one with its settings in
 * place. The result depends on those settings, the selected level and the done flag saved under
 * the tutorial's id, so each test sets these before calling Begin.
 */
using Cairnix;
using Engine.Core;
using Qorv;
using Tesk;

namespace Game.Tests.Ui.Tutorials;

public sealed class TutorialTests : TestStore
{
    /// <summary>
    /// The last row shows that a repeatable lesson passes over the level rule as well as the done
    /// flag: it runs at 7 although it is set for 3 only.
    /// </summary>
    [Theory]
    [InlineData(3, false, false, false, 2, false)]
    [InlineData(3, false, false, false, 3, true)]
    [InlineData(3, false, false, false, 4, false)]
    [InlineData(3, true, false, false, 2, false)]
    [InlineData(3, true, false, false, 3, true)]
    [InlineData(3, true, false, false, 9, true)]
    [InlineData(3, true, false, true, 9, false)]
    [InlineData(3, false, true, true, 7, true)]
    public void It_runs_at_its_level_or_above_until_done(int runAtLevel, bool above, bool repeatable, bool done, int level, bool runs)
    {
        var tutorial = Make(t =>
        {
            t.runAtLevel = runAtLevel;
            t.runOnAboveLevel = above;
            t.isRepeatable = repeatable;
        });
        SecurePrefs.SetBool(tutorial.id, done);
        Level.Select(level);

        tutorial.Begin();

        Assert.Equal(runs ? 1 : 0, tutorial.Begun);
        Assert.Equal(runs, !tutorial.IsSkipTutorial());
    }

    [Fact]
    public void Switched_off_it_never_runs_even_when_repeatable_and_a_late_end_changes_nothing()
    {
        var off = Make(t =>
        {
            t.showTutorial = false;
            t.isRepeatable = true;
        });
        off.Begin();
        // End without a successful Begin must neither reach OnEnd nor save the done flag.
        off.End();
        Assert.Equal((0, 0), (off.Begun, off.Ended));
        Assert.False(SecurePrefs.HasKey(off.id));

        var once = Make(null);
        once.Begin();
        once.End();
        once.End();
        once.Begin();
        Assert.Equal((1, 1), (once.Begun, once.Ended));
        Assert.True(SecurePrefs.GetBool("Lesson"));
    }

    private static RecordingTutorial Make(Action<RecordingTutorial>? set)
    {
        var go = new GameObject("Lesson");
        // Kept inactive while the component is added and set up, so it first becomes active with
        // its final settings.
        go.SetActive(false);
        var tutorial = go.AddComponent<RecordingTutorial>();
        set?.Invoke(tutorial);
        go.SetActive(true);
        return tutorial;
    }

    private sealed class RecordingTutorial : Tutorial
    {
        public int Begun { get; private set; }

        public int Ended { get; private set; }

        protected override void OnBegin() => Begun++;

        protected override void OnEnd() => Ended++;
    }
}
