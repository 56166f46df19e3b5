namespace Engine.Raylib;

/// <summary>
/// The order to draw the UI's items in so that items sharing a texture and shader (a key) go to the
/// GPU together, with the picture unchanged: an item moves back to join an earlier group of its
/// key only past items it does not overlap, so whatever it covers, or is covered by, keeps its
/// place relative to it. Items are given in drawing order, each with its key and the box it may
/// touch on screen; <see cref="Order"/> then lists them group by group. Reused frame to frame
/// without allocating once its arrays have grown. Main thread only.
/// </summary>
internal sealed class UiBatchOrder
{
    private int[] _keys = new int[64];
    private Box[] _boxes = new Box[64];
    private int[] _next = new int[64];
    private int[] _order = new int[64];
    private int[] _groupKey = new int[64];
    private int[] _groupFirst = new int[64];
    private int[] _groupLast = new int[64];
    private int _count;
    private int _groups;

    public int Count => _count;

    /// <summary>Groups found: each is one draw call, the same key drawn in one go.</summary>
    public int Groups => _groups;

    /// <summary>Item indices (as added) in the order to draw them.</summary>
    public ReadOnlySpan<int> Order => _order.AsSpan(0, _count);

    public int KeyOf(int item) => _keys[item];

    public void Clear()
    {
        _count = 0;
        _groups = 0;
    }

    /// <summary>Adds the next item in drawing order: its key, and the box (x0, y0)–(x1, y1) it may touch.</summary>
    public void Add(int key, float x0, float y0, float x1, float y1)
    {
        if (_count == _keys.Length)
        {
            Array.Resize(ref _keys, _count * 2);
            Array.Resize(ref _boxes, _count * 2);
            Array.Resize(ref _next, _count * 2);
            Array.Resize(ref _order, _count * 2);
        }

        var item = _count++;
        _keys[item] = key;
        _boxes[item] = new Box(x0, y0, x1, y1);
        _next[item] = -1;

        // The latest group of this key that no later group's item overlaps.
        var target = -1;
        for (var g = _groups - 1; g >= 0; g--)
        {
            if (_groupKey[g] == key)
            {
                target = g;
                break;
            }

            if (Overlaps(g, item))
            {
                break;
            }
        }

        if (target < 0)
        {
            if (_groups == _groupKey.Length)
            {
                Array.Resize(ref _groupKey, _groups * 2);
                Array.Resize(ref _groupFirst, _groups * 2);
                Array.Resize(ref _groupLast, _groups * 2);
            }

            target = _groups++;
            _groupKey[target] = key;
            _groupFirst[target] = item;
        }
        else
        {
            _next[_groupLast[target]] = item;
        }

        _groupLast[target] = item;
    }

    /// <summary>Fills <see cref="Order"/>; call after the last <see cref="Add"/>.</summary>
    public void Finish()
    {
        var n = 0;
        for (var g = 0; g < _groups; g++)
        {
            for (var i = _groupFirst[g]; i >= 0; i = _next[i])
            {
                _order[n++] = i;
            }
        }
    }

    private bool Overlaps(int group, int item)
    {
        var b = _boxes[item];
        for (var i = _groupFirst[group]; i >= 0; i = _next[i])
        {
            var a = _boxes[i];
            if (a.X0 < b.X1 && b.X0 < a.X1 && a.Y0 < b.Y1 && b.Y0 < a.Y1)
            {
                return true;
            }
        }

        return false;
    }

    private readonly record struct Box(float X0, float Y0, float X1, float Y1);
}
