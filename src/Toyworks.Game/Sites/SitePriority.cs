namespace Toyworks.Game.Sites;

/// <summary>
/// The ranking behind the choice of a production site to collect from, over plain numbers in list order so that it
/// is the same whatever a site is made of. Ranks go into <c>ranks</c> aligned with the input; <c>order</c> is scratch
/// of the same length. The sorts are insertion sorts: a factory has a handful of sites, the sort must be stable, and
/// nothing may be allocated.
/// </summary>
internal static class SitePriority
{
    /// <summary>Worse than any score a factory can reach, so the first site always replaces it.</summary>
    public const int NoScore = 9999;

    /// <summary>Nearest first; every site a rank of its own (1, 2, 3, ...), equal distances in list order.</summary>
    public static void DistanceRanks(ReadOnlySpan<float> distances, Span<int> order, Span<int> ranks)
    {
        int n = distances.Length;
        for (int i = 0; i < n; i++)
        {
            int j = i;
            while (j > 0 && distances[order[j - 1]] > distances[i])
            {
                order[j] = order[j - 1];
                j--;
            }
            order[j] = i;
        }
        for (int r = 0; r < n; r++) ranks[order[r]] = r + 1;
    }

    /// <summary>Fullest first, dense: equal counts share a rank, the next count takes the next rank (5, 5, 2, 0 → 1, 1, 2, 3).</summary>
    public static void ProductCountRanks(ReadOnlySpan<int> counts, Span<int> order, Span<int> ranks)
    {
        int n = counts.Length;
        for (int i = 0; i < n; i++)
        {
            int j = i;
            while (j > 0 && counts[order[j - 1]] < counts[i])
            {
                order[j] = order[j - 1];
                j--;
            }
            order[j] = i;
        }
        int rank = 1;
        for (int r = 0; r < n; r++)
        {
            if (r > 0 && counts[order[r]] != counts[order[r - 1]]) rank++;
            ranks[order[r]] = rank;
        }
    }

    /// <summary>
    /// The index with the lowest distance rank + 2 × count rank; ties go to the earlier index. -1 for no sites.
    /// Being full of products weighs twice as much as being near.
    /// </summary>
    public static int TopPriority(ReadOnlySpan<float> distances, ReadOnlySpan<int> counts, Span<int> order,
        Span<int> distanceRanks, Span<int> countRanks)
    {
        int n = distances.Length;
        if (n == 0) return -1;
        DistanceRanks(distances, order, distanceRanks);
        ProductCountRanks(counts, order, countRanks);
        int best = 0;
        int bestScore = NoScore;
        for (int i = 0; i < n; i++)
        {
            int score = distanceRanks[i] + 2 * countRanks[i];
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        return best;
    }
}
