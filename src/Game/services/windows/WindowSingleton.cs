using Engine.Core;
namespace Qorv.UI;

/// <summary>
/// A window of which one lives at a time: a second one, when it is created, asks the manager to
/// unload itself and leaves <see cref="Instance"/> to the first. The slot belongs to the running
/// game. Main thread only.
/// </summary>
public abstract class WindowSingleton<T> : Window
    where T : WindowSingleton<T>
{
    /// <summary>The live window of type <typeparamref name="T"/>, or null.</summary>
    public static T? Instance => Runtime.Current.Service<Slot>().instance is { IsDestroyed: false } w ? w : null;

    protected override void Awake() => OnCreated();

    protected override void OnDestroy() => OnDestroyed();

    protected virtual void OnCreated()
    {
        var slot = Runtime.Service<Slot>();
        if (slot.instance is { IsDestroyed: false } && slot.instance != this)
        {
            WindowManager.UnloadWindow(this, null);
            return;
        }

        slot.instance = (T)this;
    }

    protected virtual void OnDestroyed()
    {
        var slot = Runtime.Service<Slot>();
        if (slot.instance == this)
        {
            slot.instance = null;
        }
    }

    private sealed class Slot
    {
        public T? instance;
    }
}
