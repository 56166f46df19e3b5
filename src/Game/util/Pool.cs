namespace Tesk;

/// <summary>
/// A last-in-first-out pool of idle items driven by four callbacks. It keeps only the idle items:
/// items handed out are the caller's until they are recycled. Returning an item twice bins it twice.
/// Not synchronised; main thread only.
/// </summary>
public sealed class Pool<T> : IDisposable
{
    private readonly ConstructorDelegate _constructor;
    private readonly OnGetDelegate _onGet;
    private readonly OnRecycleDelegate _onRecycle;
    private readonly OnDisposeDelegate _onDispose;
    private readonly Stack<T> _bin = new();

    public Pool(ConstructorDelegate constructor, OnGetDelegate onGet, OnRecycleDelegate onRecycle, OnDisposeDelegate onDispose)
    {
        ArgumentNullException.ThrowIfNull(constructor);
        ArgumentNullException.ThrowIfNull(onGet);
        ArgumentNullException.ThrowIfNull(onRecycle);
        ArgumentNullException.ThrowIfNull(onDispose);
        _constructor = constructor;
        _onGet = onGet;
        _onRecycle = onRecycle;
        _onDispose = onDispose;
    }

    public delegate T ConstructorDelegate();

    public delegate void OnGetDelegate(T item);

    public delegate void OnRecycleDelegate(T item);

    public delegate void OnDisposeDelegate(T item);

    /// <summary>The idle items, most recently binned first.</summary>
    public IReadOnlyCollection<T> Bin => _bin;

    /// <summary>Makes <paramref name="count"/> items ahead of need and bins them.</summary>
    public void Fill(int count)
    {
        for (var i = 0; i < count; i++)
        {
            var item = _constructor();
            _onRecycle(item);
            _bin.Push(item);
        }
    }

    public T Get()
    {
        var item = _bin.Count > 0 ? _bin.Pop() : _constructor();
        _onGet(item);
        return item;
    }

    public void Recycle(T item)
    {
        _onRecycle(item);
        _bin.Push(item);
    }

    /// <summary>Hands every idle item to the dispose callback; the pool stays usable.</summary>
    public void Dispose()
    {
        while (_bin.Count > 0)
        {
            _onDispose(_bin.Pop());
        }
    }
}
