/*
 * Checks weighted random picking: the share an entry gets, repeatability by seed, and the result
 * when entries are removed, weightless or absent. Make builds a randomizer from value and weight
 * pairs, and Count draws from it a fixed number of times to measure a share. Tests that draw
 * create a HeadlessHost first, because its seed decides the sequence of picks; the test that only
 * edits the list does without one.
 */
using Engine.Hosting;
using Tesk;

namespace Game.Tests.Util;

public sealed class RandomizerTests
{
    private const int Draws = 40000;

    [Fact]
    public void Values_are_picked_in_proportion_to_their_weights()
    {
        using var host = new HeadlessHost(seed: 7);
        var randomizer = Make(("light", 1f), ("heavy", 3f));

        var heavy = Count(randomizer, "heavy");

        // The expected share is 3 / (1 + 3) = 0.75. Over 40000 draws the standard deviation is
        // about 0.002, so a band of 0.01 on either side leaves room for chance but still catches a
        // wrong weighting.
        Assert.InRange(heavy / (double)Draws, 0.74, 0.76);
    }

    [Fact]
    public void The_same_seed_replays_the_same_picks()
    {
        static List<string?> Picks(int seed)
        {
            using var host = new HeadlessHost(seed: seed);
            var randomizer = Make(("a", 1f), ("b", 2f), ("c", 3f));
            // The collection expression runs the lazy query to its end while the host is alive.
            // Returning the query itself would postpone the draws until after the host is
            // disposed.
            return [.. Enumerable.Range(0, 200).Select(_ => randomizer.Get())];
        }

        Assert.Equal(Picks(11), Picks(11));
        Assert.NotEqual(Picks(11), Picks(12));
    }

    [Fact]
    public void Nothing_to_pick_gives_the_default_value()
    {
        using var host = new HeadlessHost();
        Assert.Null(new Randomizer<string>().Get());
        Assert.Equal(0, new Randomizer<int>().Get());

        var zeroes = Make(("a", 0f), ("b", 0f));
        Assert.Null(zeroes.Get());
    }

    [Fact]
    public void An_emptied_list_gives_the_default_even_with_a_rounding_residue_in_the_total()
    {
        using var host = new HeadlessHost();
        var randomizer = Make(("a", 0.1f), ("b", 0.7f), ("c", 0.3f));
        randomizer.RemoveItem("b");
        randomizer.RemoveItem("a");
        randomizer.RemoveItem("c");

        Assert.Empty(randomizer.Items);
        // Adding and subtracting these floats in this order does not cancel out exactly. The check
        // proves the residue is really there, so the null below cannot come from a total that
        // happens to be zero.
        Assert.NotEqual(0f, randomizer.TotalWeight);
        Assert.Null(randomizer.Get());
    }

    [Fact]
    public void Removing_the_heavy_entry_leaves_the_rest_sharing_by_weight()
    {
        using var host = new HeadlessHost(seed: 3);
        var randomizer = Make(("a", 1f), ("heavy", 100f), ("c", 3f));
        randomizer.RemoveItem("heavy");

        Assert.Equal(4f, randomizer.TotalWeight);
        Assert.Equal(0, Count(randomizer, "heavy"));
        Assert.InRange(Count(randomizer, "c") / (double)Draws, 0.74, 0.76);
    }

    [Fact]
    public void Removing_a_value_added_twice_removes_only_its_first_entry()
    {
        var randomizer = Make(("x", 1f), ("y", 2f), ("x", 5f));
        randomizer.RemoveItem("x");
        randomizer.RemoveItem("absent");

        // Only the entry with weight 1 goes, leaving 2 + 5 = 7, and removing an unknown value
        // changes nothing.
        Assert.Equal([("y", 2f), ("x", 5f)], randomizer.Items.Select(i => (i.data, i.weight)));
        Assert.Equal(7f, randomizer.TotalWeight);
    }

    [Fact]
    public void A_zero_weight_entry_before_others_is_never_picked()
    {
        using var host = new HeadlessHost(seed: 5);
        var randomizer = Make(("never", 0f), ("always", 2f));
        Assert.Equal(0, Count(randomizer, "never"));
    }

    private static Randomizer<string> Make(params (string Data, float Weight)[] entries)
    {
        var randomizer = new Randomizer<string>();
        foreach (var (data, weight) in entries)
        {
            randomizer.AddItem(new Randomizer<string>.Item(data, weight));
        }

        return randomizer;
    }

    private static int Count(Randomizer<string> randomizer, string value)
    {
        var n = 0;
        for (var i = 0; i < Draws; i++)
        {
            if (randomizer.Get() == value)
            {
                n++;
            }
        }

        return n;
    }
}
