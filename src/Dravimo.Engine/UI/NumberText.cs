using System.Globalization;

namespace Dravimo.Engine.UI;

/// <summary>
/// Shared strings for whole numbers shown on labels. A read-out that counts up and starts again (overspeed coins,
/// timers, opponents left) asks for the same small values again and again; each is formatted once and then handed
/// out from the cache, so refreshing the label allocates nothing once its numbers have been seen. Larger numbers
/// (a growing points total) are formatted when they change. Invariant culture, no grouping.
/// </summary>
public static class NumberText
{
    private const int ChunkBits = 7;
    private const int ChunkSize = 1 << ChunkBits;
    private const int Chunks = 32;

    /// <summary>Numbers from 0 up to this (exclusive) are kept; others are formatted fresh each time.</summary>
    public const int CachedLimit = ChunkSize * Chunks;

    // Filled in blocks of 128 as numbers first appear, so the cache never grows by copying.
    private static readonly string?[]?[] Cache = new string?[Chunks][];
    private static readonly Lock Gate = new();

    /// <summary>
    /// Formats every number from 0 up to <paramref name="count"/> (at most <see cref="CachedLimit"/>) now, so read-outs
    /// counting through them later allocate nothing. Safe from any thread; cheap once done.
    /// </summary>
    public static void Prewarm(int count)
    {
        count = Math.Min(count, CachedLimit);
        for (var v = 0; v < count; v++)
            Of(v);
    }

    /// <summary>The text of <paramref name="value"/>, e.g. "1250" or "-3". Safe from any thread.</summary>
    public static string Of(int value)
    {
        if ((uint)value >= CachedLimit)
            return value.ToString(CultureInfo.InvariantCulture);
        lock (Gate)
        {
            var chunk = Cache[value >> ChunkBits] ??= new string?[ChunkSize];
            return chunk[value & (ChunkSize - 1)] ??= value.ToString(CultureInfo.InvariantCulture);
        }
    }
}
