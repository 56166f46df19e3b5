namespace Qorv;

/// <summary>Marker of every listener kept by <see cref="EventManager"/>.</summary>
public interface IEventListenerBase
{
}

/// <summary>Listens to events of type <typeparamref name="T"/> sent through <see cref="EventManager.Invoke{T}"/>.</summary>
public interface IEventListener<in T> : IEventListenerBase
{
    void OnEventInvoked(T eventData);
}
