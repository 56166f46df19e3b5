using Engine.Audio;
using Engine.Input;
using Engine.Physics;
using Engine.Platform;
using Engine.Routines;
using Engine.Scenes;
using Engine.Timing;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Core;

/// <summary>
/// One running game: its clock, scenes, objects, physics, tweens, input, audio and random source,
/// and the frame loop over them. A host (headless or window) creates it, makes it current on its
/// thread and calls <see cref="Step"/> once per frame. Everything in it runs on that thread.
/// <para>
/// A frame, in this order: input is polled and lifecycle changes are delivered; components due to
/// start are started; fixed steps run (for each: FixedUpdate of components and the fixed-step
/// hooks, one physics world step, contact callbacks); Update; routines; tweens; LateUpdate;
/// end-of-frame routines; destruction of what was destroyed this frame; due scene loads and
/// unloads. The host draws after <see cref="Step"/> returns.
/// </para>
/// Several runtimes may exist in one process (tests run them side by side, one per thread), but
/// only the <see cref="Current"/> one of a thread may be touched from it.
/// </summary>
public sealed class Runtime : IDisposable
{
    [ThreadStatic]
    private static Runtime? s_current;

    private readonly List<Action<float>> _fixedStepHooks = [];
    private readonly Action<Component> _deliverQuit = static c => c.OnApplicationQuit();
    private readonly Action<Component> _deliverFocusTrue = static c => c.OnApplicationFocus(true);
    private readonly Action<Component> _deliverFocusFalse = static c => c.OnApplicationFocus(false);
    private readonly Action<Component> _deliverPauseTrue = static c => c.OnApplicationPause(true);
    private readonly Action<Component> _deliverPauseFalse = static c => c.OnApplicationPause(false);

    public Runtime(int seed = 1, IInputSource? inputSource = null, IAudioDevice? audio = null)
    {
        Clock = new Clock();
        Components = new ComponentRegistry();
        Routines = new RoutineScheduler(Clock);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld();
        Tweens = new TweenManager();
        Input = new InputState();
        InputSource = inputSource ?? new ScriptedInput();
        Audio = audio ?? new SilentAudioDevice();
        Random = new GameRandom(seed);
        MakeCurrent();
    }

    /// <summary>The runtime of the calling thread; throws when there is none.</summary>
    public static Runtime Current => s_current ?? throw new InvalidOperationException("No engine runtime is running on this thread.");

    public static Runtime? CurrentOrNull => s_current;

    public Clock Clock { get; }

    public SceneManager Scenes { get; }

    public RoutineScheduler Routines { get; }

    public PhysicsWorld Physics { get; }

    public TweenManager Tweens { get; }

    public InputState Input { get; }

    public IInputSource InputSource { get; set; }

    public IAudioDevice Audio { get; set; }

    public AppLifecycle Lifecycle { get; } = new();

    public ResourceRegistry Resources { get; } = new();

    public GameRandom Random { get; }

    public Screen Screen { get; } = new();

    /// <summary>Canvases, pointer routing over them and the UI draw list.</summary>
    public UiSystem Ui { get; } = new();

    /// <summary>Raised at the end of every frame, after destruction; hosts draw after it.</summary>
    public event Action? frameEnded;

    internal ComponentRegistry Components { get; }

    public int ComponentCount => Components.Count;

    public void MakeCurrent() => s_current = this;

    /// <summary>Adds a hook that runs before each physics world step with the step's length, after FixedUpdate.</summary>
    public void AddFixedStepHook(Action<float> hook) => _fixedStepHooks.Add(hook);

    public void RemoveFixedStepHook(Action<float> hook) => _fixedStepHooks.Remove(hook);

    /// <summary>Runs one frame of <paramref name="realSeconds"/> real time.</summary>
    public void Step(float realSeconds)
    {
        MakeCurrent();
        InputSource.Poll(Input);
        Input.BeginFrame();
        Ui.ProcessPointer(Input);
        DeliverLifecycle();
        Clock.BeginFrame(realSeconds);

        Components.RunStarts();
        var steps = 0;
        while (Clock.TryBeginFixedStep(steps))
        {
            var dt = Clock.FixedDeltaTime;
            Components.RunFixedUpdate();
            for (var i = 0; i < _fixedStepHooks.Count; i++)
            {
                _fixedStepHooks[i](dt);
            }

            Physics.Step(dt);
            Clock.EndFixedStep();
            steps++;
        }

        Components.RunUpdate();
        Routines.ResumeFrame();
        Tweens.Update(Clock.DeltaTime, Clock.UnscaledDeltaTime);
        Components.RunLateUpdate();
        Routines.ResumeEndOfFrame();
        Components.FlushDestroyed();
        Scenes.ProcessPending();
        Components.Compact();
        frameEnded?.Invoke();
    }

    public void Dispose()
    {
        Physics.Dispose();
        if (s_current == this)
        {
            s_current = null;
        }
    }

    private void DeliverLifecycle()
    {
        var (focus, pause, quit) = Lifecycle.Drain();
        if (focus is { } f)
        {
            Components.Broadcast(f ? _deliverFocusTrue : _deliverFocusFalse);
        }

        if (pause is { } p)
        {
            Components.Broadcast(p ? _deliverPauseTrue : _deliverPauseFalse);
        }

        if (quit)
        {
            Components.Broadcast(_deliverQuit);
        }
    }
}
