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
/// <para>
/// Per-game state that the engine knows nothing of (the player store, app-wide singletons, a
/// localization table, request queues) hangs on the runtime's service slot, never in a static
/// field: <see cref="Service{T}"/> gives this runtime's one T, made by its
/// parameterless constructor on first use; <see cref="TryGetService{T}"/> looks without making
/// one; <see cref="SetService{T}"/> puts in one made elsewhere, before anything used the slot.
/// A static facade reaches its state as <c>Runtime.Current.Service&lt;State&gt;()</c>, so two
/// games on two threads never share it. Services are touched on the runtime's thread only; those
/// that are <see cref="IDisposable"/> are disposed with the runtime, the last made first.
/// </para>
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
    private readonly List<object> _servicesInOrder = [];
    private object?[] _services = new object?[8];
    private bool _disposed;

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

    /// <summary>This runtime's one <typeparamref name="T"/>, made on first use.</summary>
    /// <exception cref="ObjectDisposedException">The runtime is disposed.</exception>
    public T Service<T>() where T : class, new()
    {
        var slot = ServiceSlot<T>.Index;
        if (slot < _services.Length && _services[slot] is T service)
        {
            return service;
        }

        ObjectDisposedException.ThrowIf(_disposed, this);
        return Keep(slot, new T());
    }

    /// <summary>This runtime's <typeparamref name="T"/> if one was made; never makes one.</summary>
    public bool TryGetService<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? service) where T : class
    {
        var slot = ServiceSlot<T>.Index;
        service = slot < _services.Length ? _services[slot] as T : null;
        return service is not null;
    }

    /// <summary>Puts in a <typeparamref name="T"/> made elsewhere; the slot must still be empty.</summary>
    /// <exception cref="InvalidOperationException">The runtime already has a <typeparamref name="T"/>.</exception>
    public T SetService<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (TryGetService<T>(out _))
        {
            throw new InvalidOperationException($"The runtime already has a {typeof(T).Name}.");
        }

        return Keep(ServiceSlot<T>.Index, service);
    }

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

    /// <summary>Disposes the services (the last made first) and the physics world; a second call does nothing.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        for (var i = _servicesInOrder.Count - 1; i >= 0; i--)
        {
            (_servicesInOrder[i] as IDisposable)?.Dispose();
        }

        _servicesInOrder.Clear();
        Array.Clear(_services);
        Physics.Dispose();
        if (s_current == this)
        {
            s_current = null;
        }
    }

    private T Keep<T>(int slot, T service) where T : class
    {
        if (slot >= _services.Length)
        {
            Array.Resize(ref _services, Math.Max(slot + 1, _services.Length * 2));
        }

        _services[slot] = service;
        _servicesInOrder.Add(service);
        return service;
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

    /// <summary>One array index per service type, handed out once per process; the values live in each runtime.</summary>
    private static class ServiceSlot<T>
    {
        public static readonly int Index = ServiceSlots.Next();
    }

    private static class ServiceSlots
    {
        private static int s_count;

        public static int Next() => Interlocked.Increment(ref s_count) - 1;
    }
}
