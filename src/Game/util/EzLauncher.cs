using Engine.Core;

namespace Tesk;

/// <summary>
/// Runs start-up steps side by side and reports their combined progress (0 to 1) to
/// <see cref="onProgress"/> once per frame, in Update, until every step reports exactly 1. The
/// first <see cref="Launch"/> makes the launcher's object, "EzLauncher", which survives scene
/// loads; a later launch replaces the steps (steps already started are not told). With no steps
/// nothing is reported. The instance, the listeners and the last sum belong to the running game.
/// Main thread only.
/// </summary>
public sealed class EzLauncher : Component
{
    public const string ObjectName = "EzLauncher";

    private ILauncher[]? _launchers;
    private bool _isCompleted;

    /// <summary>Progress listeners; each gets the overall progress, 0 to 1.</summary>
    public static event Action<float>? onProgress
    {
        add => Runtime.Current.Service<Shared>().onProgress += value;
        remove => Runtime.Current.Service<Shared>().onProgress -= value;
    }

    /// <summary>The launcher of the running game, or null before the first launch.</summary>
    public static EzLauncher? Instance => Runtime.Current.Service<Shared>().instance is { IsDestroyed: false } i ? i : null;

    /// <summary>The sum of the steps' progress at the last report.</summary>
    public static float CurrentProgress => Runtime.Current.Service<Shared>().currentProgress;

    /// <summary>The number of steps: what <see cref="CurrentProgress"/> reaches when all are done.</summary>
    public float TotalProgress => _launchers?.Length ?? 0;

    public bool IsCompleted => _isCompleted;

    public static void Launch(ILauncher[]? launchers)
    {
        var state = Runtime.Current.Service<Shared>();
        if (state.instance is null or { IsDestroyed: true })
        {
            var go = new GameObject(ObjectName);
            go.DontDestroyOnLoad();
            state.instance = go.AddComponent<EzLauncher>();
        }

        var instance = state.instance;
        instance._launchers = launchers;
        instance._isCompleted = false;
        if (launchers is null)
        {
            return;
        }

        foreach (var step in launchers)
        {
            step.Launch(instance.GameObject);
        }
    }

    protected override void Update()
    {
        var steps = _launchers;
        if (_isCompleted || steps is null || steps.Length == 0)
        {
            return;
        }

        var sum = 0f;
        for (var i = 0; i < steps.Length; i++)
        {
            sum += steps[i].GetProgress();
        }

        var state = Runtime.Current.Service<Shared>();
        state.onProgress?.Invoke(sum / steps.Length);
        state.currentProgress = sum;
        _isCompleted = sum == steps.Length;
    }

    private sealed class Shared
    {
        public EzLauncher? instance;
        public float currentProgress;
        public Action<float>? onProgress;
    }
}
