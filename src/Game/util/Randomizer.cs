using Engine.Core;

namespace Tesk;

/// <summary>
/// Picks one of its values at random, each with the chance of its weight over the total weight,
/// from the runtime's seeded random source. Weights are taken as given (not checked).
/// Not synchronised; main thread only.
/// </summary>
public sealed class Randomizer<T>
{
    private readonly List<Item> _items = [];
    private float _totalWeight;

    /// <summary>The entries in the order added.</summary>
    public IReadOnlyList<Item> Items => _items;

    /// <summary>The running sum of the weights in <see cref="Items"/>.</summary>
    public float TotalWeight => _totalWeight;

    public void AddItem(Item item)
    {
        _items.Add(item);
        _totalWeight += item.weight;
    }

    /// <summary>Removes the first entry whose value equals <paramref name="item"/>, if any.</summary>
    public void RemoveItem(T item)
    {
        var comparer = EqualityComparer<T>.Default;
        for (var i = 0; i < _items.Count; i++)
        {
            if (comparer.Equals(_items[i].data, item))
            {
                _totalWeight -= _items[i].weight;
                _items.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>A weighted random value; the default of T when there is nothing to pick from.</summary>
    public T? Get()
    {
        // Removing entries can leave a rounding residue in the total of an empty list.
        if (_totalWeight == 0f || _items.Count == 0)
        {
            return default;
        }

        var r = Runtime.Current.Random.Range(0f, _totalWeight);
        var sum = 0f;
        for (var i = 0; i < _items.Count; i++)
        {
            sum += _items[i].weight;
            if (r < sum)
            {
                return _items[i].data;
            }
        }

        return _items[^1].data;
    }

    /// <summary>One value and its weight.</summary>
    public struct Item(T data, float weight)
    {
        public T data = data;
        public float weight = weight;
    }
}
