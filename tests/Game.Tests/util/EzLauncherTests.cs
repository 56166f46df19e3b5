/*
 * Checks how EzLauncher starts its steps and reports their progress once per frame. The tests
 * collect the onProgress values while stepping the host, with a Step whose progress they can
 * change between frames. Reports go on until the mean reaches 1, and then stop.
 */
using Engine.Core;
using Tesk;

namespace Game.Tests.Util;

public sealed class EzLauncherTests : TestStore
{
    [Fact]
    public void Progress_is_the_mean_of_the_steps_and_stops_after_the_report_of_exactly_1()
    {
        var reports = new List<float>();
        EzLauncher.onProgress += reports.Add;
        var a = new Step(0.5f);
        var b = new Step(1f);

        EzLauncher.Launch([a, b]);
        Host.Step();
        a.progress = 1f;
        Host.Step(3);

        // The first mean is (0.5 + 1) / 2 = 0.75 and the second is 1. Three frames ran after the
        // change, yet 1 is reported once.
        Assert.Equal([0.75f, 1f], reports);
        Assert.Equal(2f, EzLauncher.CurrentProgress);
        Assert.True(EzLauncher.Instance!.IsCompleted);
        Assert.All(new[] { a, b }, s => Assert.Same(EzLauncher.Instance.GameObject, s.host));
    }

    [Fact]
    public void No_steps_make_the_launcher_object_and_never_report_and_an_unfinished_step_reports_every_frame()
    {
        var reports = new List<float>();
        EzLauncher.onProgress += reports.Add;

        EzLauncher.Launch([]);
        Host.Step(3);
        Assert.Empty(reports);
        Assert.Equal(EzLauncher.ObjectName, EzLauncher.Instance!.Name);
        Assert.Equal(Host.Runtime.Scenes.Persistent, EzLauncher.Instance.GameObject.Scene);

        EzLauncher.Launch([new Step(0.25f)]);
        Host.Step(4);
        // Four frames give four equal reports, so a report does not depend on a change.
        Assert.Equal([0.25f, 0.25f, 0.25f, 0.25f], reports);
    }

    private sealed class Step(float start) : ILauncher
    {
        public float progress = start;
        public GameObject? host;

        public float GetProgress() => progress;

        public void Launch(GameObject launcher) => host = launcher;
    }
}
