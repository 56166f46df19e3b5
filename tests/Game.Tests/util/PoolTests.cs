/*
 * Tests the order in which a pool hands out, takes back and disposes items. Each item is a number
 * from a running counter, so its value tells when it was made, and the callbacks write to one
 * journal that the assertions read back. Clearing the journal between steps leaves only the
 * entries of the step under test.
 */
using Tesk;

namespace Game.Tests.Util;

public sealed class PoolTests
{
    private readonly List<string> _journal = [];
    private int _made;

    [Fact]
    public void Filled_items_come_back_last_in_first_out_then_new_ones_are_made()
    {
        var pool = MakePool();
        pool.Fill(3);
        Assert.Equal(["recycle 1", "recycle 2", "recycle 3"], _journal);
        Assert.Equal(3, pool.Bin.Count);

        _journal.Clear();
        var got = new[] { pool.Get(), pool.Get(), pool.Get(), pool.Get() };

        // Items 3, 2 and 1 come off the bin in reverse order of filling. The bin is then empty, so
        // the fourth call makes 4, which still goes through the get callback.
        Assert.Equal([3, 2, 1, 4], got);
        Assert.Equal(["get 3", "get 2", "get 1", "get 4"], _journal);
        Assert.Empty(pool.Bin);
    }

    [Fact]
    public void A_recycled_item_is_reused_and_dispose_reaches_only_idle_items()
    {
        var pool = MakePool();
        var a = pool.Get();
        var b = pool.Get();
        pool.Recycle(a);
        Assert.Equal(a, pool.Get());

        pool.Recycle(b);
        pool.Recycle(a);
        _journal.Clear();
        pool.Dispose();

        // Item 1 went back last, so it is disposed first.
        Assert.Equal(["dispose 1", "dispose 2"], _journal);
        Assert.Empty(pool.Bin);

        // Still usable afterwards: the bin is empty, so a new item is made.
        Assert.Equal(3, pool.Get());
    }

    [Fact]
    public void Every_callback_is_required()
    {
        Assert.Throws<ArgumentNullException>(() => new Pool<int>(null!, _ => { }, _ => { }, _ => { }));
        Assert.Throws<ArgumentNullException>(() => new Pool<int>(() => 0, _ => { }, _ => { }, null!));
    }

    private Pool<int> MakePool() => new(
        () => ++_made,
        i => _journal.Add($"get {i}"),
        i => _journal.Add($"recycle {i}"),
        i => _journal.Add($"dispose {i}"));
}
