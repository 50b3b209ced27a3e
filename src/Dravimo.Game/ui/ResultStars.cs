using Dravimo.Engine.UI;
using Dravimo.Game.Match;

namespace Dravimo.Game.UI;

/// <summary>
/// The star rating of a highway run: one star for every threshold of points the run reached, so a run that
/// scored nothing earns none. Other game types are not rated (their score board shows no stars).
/// </summary>
public static class ResultStars
{
    /// <summary>Points a highway run needs for one, two and three stars.</summary>
    public static readonly int[] HighwayThresholds = [1000, 3000, 6000];

    /// <summary>Stars earned by <paramref name="points"/> (0 to 3).</summary>
    public static int Count(int points)
    {
        var stars = 0;
        while (stars < HighwayThresholds.Length && points >= HighwayThresholds[stars])
            stars++;
        return stars;
    }

    /// <summary>Whether runs of <paramref name="type"/> are rated with stars.</summary>
    public static bool Rates(ZRK_GameplayHandler.GameType type) => type == ZRK_GameplayHandler.GameType.HighwayMode;

    /// <summary>The line under the stars: a new best, and what the next star takes.</summary>
    public static string Caption(int points, int previousBest)
    {
        var stars = Count(points);
        var next = stars < HighwayThresholds.Length ? "Next star at " + NumberText.Of(HighwayThresholds[stars]) : "Top rating";
        return points > previousBest && points > 0 ? "New best!  " + next : next;
    }
}
