using System.Numerics;

namespace Playcare.Platform;

/// <summary>Sorting for arrays that change little between physics steps.</summary>
internal static class NearlySorted
{
    /// <summary>
    /// Sorts keys[0..count) ascending and carries <paramref name="items"/> along. An insertion sort finishes in
    /// one pass when little has moved; past a budget of moves a full sort takes over, so the worst case stays
    /// that of a full sort.
    /// </summary>
    public static void Sort<TKey>(TKey[] keys, int[] items, int count, int budget)
        where TKey : IComparisonOperators<TKey, TKey, bool>
    {
        for (var k = 1; k < count; k++)
        {
            var key = keys[k];
            if (keys[k - 1] <= key)
            {
                continue;
            }
            var item = items[k];
            var at = k - 1;
            while (at >= 0 && keys[at] > key)
            {
                keys[at + 1] = keys[at];
                items[at + 1] = items[at];
                at--;
                if (--budget == 0)
                {
                    keys[at + 1] = key;
                    items[at + 1] = item;
                    Array.Sort(keys, items, 0, count);
                    return;
                }
            }
            keys[at + 1] = key;
            items[at + 1] = item;
        }
    }
}
