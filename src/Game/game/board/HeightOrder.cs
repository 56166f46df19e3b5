namespace Cairnix;

/// <summary>
/// The one sort of the game's short lists by height, lowest first, keeping the order of equal
/// heights: an insertion sort, which allocates nothing and is quickest on the lists it gets (a
/// column of at most a few dozen blocks, nearly in order since the last frame). Callers pass a
/// static height reader, so no delegate is made per call.
/// </summary>
internal static class HeightOrder
{
    public static readonly Func<Item, float> OfItem = static item => item.Transform.Position.Y;

    public static readonly Func<ItemWorldInfo, float> OfSaved = static saved => saved.position.Y;

    public static void Sort<T>(List<T> list, Func<T, float> height)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var entry = list[i];
            var y = height(entry);
            var j = i - 1;
            while (j >= 0 && height(list[j]) > y)
            {
                list[j + 1] = list[j];
                j--;
            }

            list[j + 1] = entry;
        }
    }
}
