namespace Croptown.Game.Core;

/// <summary>Sorts short lists in place by an integer key, keeping the scene order of equal keys, without the garbage of a query.</summary>
internal static class StableOrder
{
    public static void ByKey<T>(List<T> items, Func<T, int> key)
    {
        for (int i = 1; i < items.Count; i++)
        {
            var item = items[i];
            int k = key(item), at = i;
            while (at > 0 && key(items[at - 1]) > k)
            {
                items[at] = items[at - 1];
                at--;
            }
            items[at] = item;
        }
    }
}
