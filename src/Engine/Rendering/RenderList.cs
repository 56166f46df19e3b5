namespace Engine.Rendering;

/// <summary>A member of a <see cref="RenderList{T}"/> remembers where it sits, so leaving the list costs nothing.</summary>
internal interface IRenderListMember
{
    int RenderListIndex { get; set; }
}

/// <summary>
/// The enabled members of one kind, unordered. Add and remove are O(1) (a removal moves the last
/// member into the gap); the backend walks it by index every frame without allocating.
/// </summary>
public sealed class RenderList<T> where T : class
{
    private readonly List<T> _items = [];

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    internal void Add(T item)
    {
        var member = (IRenderListMember)item;
        if (member.RenderListIndex >= 0 && member.RenderListIndex < _items.Count && ReferenceEquals(_items[member.RenderListIndex], item))
        {
            return;
        }

        member.RenderListIndex = _items.Count;
        _items.Add(item);
    }

    internal void Remove(T item)
    {
        var member = (IRenderListMember)item;
        var i = member.RenderListIndex;
        if (i < 0 || i >= _items.Count || !ReferenceEquals(_items[i], item))
        {
            return;
        }

        var last = _items.Count - 1;
        if (i != last)
        {
            var moved = _items[last];
            _items[i] = moved;
            ((IRenderListMember)moved).RenderListIndex = i;
        }

        _items.RemoveAt(last);
        member.RenderListIndex = -1;
    }
}
