namespace EmberHollow.Server.Store;

/// <summary>
/// Counts of players per score prefix, so a rank is a sum over at most 8 × 255 small rows rather than a count
/// over every higher score. The score's order-preserving unsigned key is cut into bytes; level 0 counts
/// players per exact score, level l &gt; 0 per key &gt;&gt; 8l. The players above a score are, at each level, those
/// in the buckets that share the score's bucket one level up and are greater than its own bucket.
/// </summary>
public static class RankBuckets
{
    public const int Levels = 8;

    private static ulong Key(long score) => unchecked((ulong)score ^ 0x8000_0000_0000_0000UL);

    /// <summary>Level 0 keeps the signed score itself, which orders the same as its key.</summary>
    public static long Bucket(long score, int level) => level == 0 ? score : (long)(Key(score) >> (8 * level));

    /// <summary>The buckets at <paramref name="level"/> that outrank <paramref name="score"/>: (Bucket, Upper].</summary>
    public static long Upper(long score, int level) => Bucket(score, level) | 0xFF;

    /// <summary>The levels whose bucket changes when a score moves from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static int ChangedLevels(long from, long to)
    {
        int n = 0;
        while (n < Levels && Bucket(from, n) != Bucket(to, n)) n++;
        return n;
    }
}
