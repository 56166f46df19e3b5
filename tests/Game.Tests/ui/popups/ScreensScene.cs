using System.Numerics;
using System.Text.Json;
using Cairnix;
using Cairnix.UI;
using Engine.Core;
using Engine.UI;
using Game.Tests.Scenes;
using Qorv;

namespace Game.Tests.Ui.Popups;

/// <summary>
/// The real game scene with its popups, dialogs and tutorials, played through the pointer and the
/// keyboard as a player would, and a clock for the screens' timelines: how long after a call each
/// part of a screen first shows, frame by frame.
/// </summary>
internal sealed class ScreensScene : IDisposable
{
    private readonly TempDir _analytics = new();

    public ScreensScene(Action<GameSceneData>? change = null)
    {
        Game = new GameSceneHost(change: change, lessons: true);
        AnalyticsService.Current.Recorder.Configure(_analytics.Path, new AnalyticsSettings());
        Game.Step();
    }

    public GameSceneHost Game { get; }

    public LevelController Board => Game.Board;

    public InGameUIController Hud => InGameUIController.Instance ?? throw new InvalidOperationException("no HUD");

    public HighestBlockUI Reward => HighestBlockUI.Instance ?? throw new InvalidOperationException("no reward popup");

    public GameOverUIController GameOver => GameOverUIController.Instance ?? throw new InvalidOperationException("no game-over board");

    public RetryUIController Retry => RetryUIController.Instance ?? throw new InvalidOperationException("no retry dialog");

    /// <summary>Real seconds since start: the screens run on real time, also while the game world is frozen.</summary>
    public float Now => Game.Runtime.Clock.UnscaledTime;

    public void Step(int frames = 1) => Game.Step(frames);

    public void Run(float seconds) => Game.Run(seconds);

    /// <summary>Whether the element is on screen: active and grown past nothing.</summary>
    public static bool IsShown(Transform element) => element.GameObject.ActiveInHierarchy && element.LocalScale.X > 0.01f;

    /// <summary>Steps for <paramref name="seconds"/> and returns, per element, the seconds after the start at which it first showed (NaN: never).</summary>
    public float[] FirstShown(IReadOnlyList<Transform> elements, float seconds)
    {
        var start = Now;
        var shown = Enumerable.Repeat(float.NaN, elements.Count).ToArray();
        var frames = (int)MathF.Ceiling(seconds * 60f);
        for (var f = 0; f < frames; f++)
        {
            Step();
            for (var i = 0; i < elements.Count; i++)
            {
                if (float.IsNaN(shown[i]) && IsShown(elements[i]))
                {
                    shown[i] = Now - start;
                }
            }
        }

        return shown;
    }

    /// <summary>Steps for <paramref name="seconds"/> and returns, per element, the seconds after the start at which it was first gone (NaN: never).</summary>
    public float[] FirstHidden(IReadOnlyList<Transform> elements, float seconds)
    {
        var start = Now;
        var gone = Enumerable.Repeat(float.NaN, elements.Count).ToArray();
        var frames = (int)MathF.Ceiling(seconds * 60f);
        for (var f = 0; f < frames; f++)
        {
            Step();
            for (var i = 0; i < elements.Count; i++)
            {
                if (float.IsNaN(gone[i]) && !elements[i].GameObject.ActiveSelf)
                {
                    gone[i] = Now - start;
                }
            }
        }

        return gone;
    }

    /// <summary>Steps until <paramref name="condition"/> holds; returns the seconds it took (fails after <paramref name="maxSeconds"/>).</summary>
    public float Until(Func<bool> condition, float maxSeconds = 5f)
    {
        var start = Now;
        Assert.True(Game.Host.StepUntil(condition, (int)(maxSeconds * 60f)), $"not reached within {maxSeconds} s");
        return Now - start;
    }

    /// <summary>Presses and releases the pointer over the middle of <paramref name="button"/>.</summary>
    public void Click(Button button)
    {
        var rect = button.GetRectTransform().ScreenRect;
        Game.Host.Input.Press(new Vector2(rect.X + (rect.Width * 0.5f), rect.Y + (rect.Height * 0.5f)));
        Step();
        Game.Host.Input.Release();
        Step();
    }

    /// <summary>Taps a key in the next frame.</summary>
    public void Tap(Engine.Input.Key key)
    {
        Game.Host.Input.Tap(key);
        Step();
    }

    /// <summary>The values of the custom analytics events named <paramref name="name"/> recorded so far.</summary>
    public List<string> CustomEvents(string name)
    {
        var path = _analytics.File(new AnalyticsSettings().fileName);
        if (!File.Exists(path))
        {
            return [];
        }

        var values = new List<string>();
        foreach (var line in File.ReadAllLines(path))
        {
            using var doc = JsonDocument.Parse(line);
            var e = doc.RootElement;
            if (e.GetProperty("kind").GetString() == "custom" && e.GetProperty("name").GetString() == name)
            {
                values.Add(e.GetProperty("value").GetString()!);
            }
        }

        return values;
    }

    public void Dispose()
    {
        Game.Dispose();
        _analytics.Dispose();
    }
}
