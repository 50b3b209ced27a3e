using System.Globalization;

namespace Dravimo.Engine.UI;

/// <summary>
/// Shared strings for whole numbers shown on labels. A read-out that counts up (coins, points, timers) asks for
/// the same few hundred values again and again; each is formatted once and then handed out from the cache, so
/// refreshing a label allocates nothing after its numbers have been seen. Invariant culture, no grouping.
/// </summary>
public static class NumberText
{
    /// <summary>Most values kept; past that, numbers are formatted fresh each time.</summary>
    public const int MaxCached = 16384;

    private static readonly Dictionary<int, string> Cache = new(256);
    private static readonly Lock Gate = new();

    /// <summary>The text of <paramref name="value"/>, e.g. "1250" or "-3". Safe from any thread.</summary>
    public static string Of(int value)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(value, out var text))
                return text;
            text = value.ToString(CultureInfo.InvariantCulture);
            if (Cache.Count < MaxCached)
                Cache.Add(value, text);
            return text;
        }
    }
}
