/*
 * Sends typed events through the static event hub and compares one shared log with the expected
 * calls, which pins both who was called and in which order.
 */
using Qorv;

namespace Game.Tests.Services.Windows;

public sealed class EventManagerTests : TestStore
{
    [Fact]
    public void An_event_reaches_the_listeners_of_its_type_only_and_a_listener_may_leave_while_it_is_called()
    {
        var log = new List<string>();
        var once = new Listener("once", log);
        var always = new Listener("always", log);
        once.leaveOnEvent = true;
        EventManager.AddListener<Scored>(once);
        EventManager.AddListener<Scored>(always);
        // A second registration of the same listener must not double its calls: the log holds
        // \"always 5\" once.
        EventManager.AddListener<Scored>(always);

        EventManager.Invoke(new Scored(5));
        EventManager.Invoke(new Scored(7));
        EventManager.Invoke("not a score");

        Assert.Equal(["once 5", "always 5", "always 7"], log);
        Assert.True(EventManager.SubscriptionExist(typeof(Scored), always));
        Assert.False(EventManager.SubscriptionExist(typeof(Scored), once));
        // The listener is a plain class and compares by reference, so a new one with the same name
        // and log is not the subscribed one.
        Assert.False(EventManager.SubscriptionExist(typeof(Scored), new Listener("always", log)));
        Assert.False(EventManager.SubscriptionExist(typeof(int), always));
    }

    private sealed record Scored(int Points);

    private sealed class Listener(string name, List<string> log) : IEventListener<Scored>
    {
        public bool leaveOnEvent;

        public void OnEventInvoked(Scored eventData)
        {
            log.Add($"{name} {eventData.Points}");
            if (leaveOnEvent)
            {
                // Leaving from inside the callback changes the subscriptions while the hub is
                // calling them; the next listener must still get this event.
                EventManager.RemoveListener(this);
            }
        }
    }
}
