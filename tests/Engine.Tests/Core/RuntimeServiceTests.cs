/*
 * Pins how a runtime keeps its services: one instance per type, made on first request or handed
 * in, and disposed with the runtime. Journal and Ledger have the same body but are separate types,
 * because a service is looked up by its type.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class RuntimeServiceTests
{
    [Fact]
    public void Each_runtime_makes_its_own_service_once_on_first_use()
    {
        using var a = new Runtime();
        using var b = new Runtime();

        // Asking with TryGetService must not create the service; only Service does.
        Assert.False(a.TryGetService<Journal>(out _));
        var first = a.Service<Journal>();
        Assert.Same(first, a.Service<Journal>());
        Assert.True(a.TryGetService<Journal>(out var found));
        Assert.Same(first, found);

        Assert.False(b.TryGetService<Journal>(out _));
        Assert.NotSame(first, b.Service<Journal>());
    }

    [Fact]
    public void A_service_made_elsewhere_goes_into_an_empty_slot_only()
    {
        using var runtime = new Runtime();
        var given = new Journal();

        Assert.Same(given, runtime.SetService(given));
        Assert.Same(given, runtime.Service<Journal>());
        // A filled slot refuses a second instance instead of silently replacing the one callers
        // may already hold.
        Assert.Throws<InvalidOperationException>(() => runtime.SetService(new Journal()));
    }

    [Fact]
    public void Disposing_the_runtime_disposes_its_services_last_made_first_and_only_once()
    {
        var order = new List<string>();
        var runtime = new Runtime();
        // The journal is made first and the ledger second, so the ledger must be disposed first.
        runtime.Service<Journal>().onDispose = () => order.Add("journal");
        runtime.SetService(new Ledger { onDispose = () => order.Add("ledger") });

        runtime.Dispose();
        // A second pass over the services would add further entries to the list.
        runtime.Dispose();

        Assert.Equal(["ledger", "journal"], order);
        Assert.False(runtime.TryGetService<Journal>(out _));
        Assert.Throws<ObjectDisposedException>(() => runtime.Service<Journal>());
    }

    private sealed class Journal : IDisposable
    {
        public Action? onDispose;

        public void Dispose() => onDispose?.Invoke();
    }

    private sealed class Ledger : IDisposable
    {
        public Action? onDispose;

        public void Dispose() => onDispose?.Invoke();
    }
}
