using Engine.Core;

namespace Qorv;

/// <summary>
/// Listeners by event type: <see cref="Invoke{T}"/> reaches every listener registered for exactly
/// the type of the event, in the order they were added. A listener may add or remove
/// listeners while it is being called: one removed during the call is not called afterwards, one
/// added is called from the next invoke on. Registering the same listener twice keeps one entry.
/// The registry belongs to the running game. Main thread only; an invoke does not allocate.
/// </summary>
public static class EventManager
{
    public static void AddListener<T>(IEventListener<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var dict = Runtime.Current.Service<Registry>();
        if (!dict.TryGetValue(typeof(T), out var list))
        {
            list = [];
            dict[typeof(T)] = list;
        }

        if (!Contains(list, listener))
        {
            list.Add(listener);
        }
    }

    public static void RemoveListener<T>(IEventListener<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (Runtime.Current.Service<Registry>().TryGetValue(typeof(T), out var list))
        {
            var i = IndexOf(list, listener);
            if (i >= 0)
            {
                list[i] = null!;
            }
        }
    }

    public static void Invoke<T>(T eventData)
    {
        if (!Runtime.Current.Service<Registry>().TryGetValue(typeof(T), out var list))
        {
            return;
        }

        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            if (list[i] is IEventListener<T> listener)
            {
                listener.OnEventInvoked(eventData);
            }
        }

        list.RemoveAll(static l => l is null);
    }

    /// <summary>Whether the very same listener object is registered for <paramref name="eventType"/>.</summary>
    public static bool SubscriptionExist(Type eventType, IEventListenerBase subscriber)
    {
        ArgumentNullException.ThrowIfNull(eventType);
        return Runtime.Current.Service<Registry>().TryGetValue(eventType, out var list) && Contains(list, subscriber);
    }

    private sealed class Registry : Dictionary<Type, List<IEventListenerBase>>
    {
    }

    private static bool Contains(List<IEventListenerBase> list, IEventListenerBase listener) => IndexOf(list, listener) >= 0;

    private static int IndexOf(List<IEventListenerBase> list, IEventListenerBase listener)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], listener))
            {
                return i;
            }
        }

        return -1;
    }
}
