using Engine.Raylib;

namespace Window.Tests.EngineRaylib;

/// <summary>
/// The UI's drawing order: items of one texture and shader go together, but never past an item
/// they overlap, so the picture is the one the list's order gives.
/// </summary>
public sealed class UiBatchOrderTests
{
    // Boxes on a row, far apart unless said otherwise: (key, x) with a 10-pixel-wide box at x.
    public static TheoryData<string, (int Key, float X)[], int[], int> Cases => new()
    {
        { "one picture after another", [(1, 0), (1, 20), (1, 40)], [0, 1, 2], 1 },
        { "panels and their texts apart", [(1, 0), (2, 0), (1, 40), (2, 40)], [0, 2, 1, 3], 2 },
        { "a text over a panel stays over it", [(1, 0), (2, 5), (1, 5)], [0, 1, 2], 3 },
        { "a picture joins past what it does not touch", [(1, 0), (2, 100), (3, 200), (1, 300)], [0, 3, 1, 2], 3 },
        { "the first overlap stops it", [(1, 0), (3, 305), (2, 100), (1, 300)], [0, 1, 2, 3], 4 },
        { "touching edges do not overlap", [(1, 0), (2, 10), (1, 20)], [0, 2, 1], 2 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Items_of_one_key_are_drawn_together_unless_an_overlap_keeps_them_apart(string name, (int Key, float X)[] items, int[] order, int groups)
    {
        var batches = new UiBatchOrder();
        foreach (var (key, x) in items)
        {
            batches.Add(key, x, 0f, x + 10f, 10f);
        }

        batches.Finish();

        Assert.True(order.SequenceEqual(batches.Order.ToArray()), $"{name}: drawn as {string.Join(",", batches.Order.ToArray())}");
        Assert.Equal(groups, batches.Groups);
    }

    [Fact]
    public void A_frame_after_a_bigger_one_starts_afresh()
    {
        var batches = new UiBatchOrder();
        for (var i = 0; i < 200; i++)
        {
            batches.Add(i % 3, i * 20f, 0f, (i * 20f) + 10f, 10f);
        }

        batches.Finish();
        Assert.Equal(3, batches.Groups);

        batches.Clear();
        batches.Add(7, 0f, 0f, 10f, 10f);
        batches.Finish();
        Assert.Equal([0], batches.Order.ToArray());
        Assert.Equal(1, batches.Groups);
    }
}
