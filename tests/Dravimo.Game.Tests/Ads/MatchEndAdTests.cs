/*
 * Ends a one-player match with a preset counter and checks that an interstitial appears on the
 * first network once the raised count reaches the remote threshold.
 */
using Dravimo.Engine;
using Dravimo.Game.Ads;
using Dravimo.Game.Tests.Match;

namespace Dravimo.Game.Tests.Ads;

public sealed class MatchEndAdTests
{
    // Counted match ends before this one, the remote threshold, and whether this end shows an interstitial.
    [Theory]
    [InlineData(0, 3, false)]
    [InlineData(1, 3, false)]
    [InlineData(2, 3, true)]
    [InlineData(7, 3, true)]
    [InlineData(0, 0, true)]
    public void TheCountedMatchEndShowsFromTheThresholdOn(int before, long threshold, bool shows)
    {
        using var w = new MatchWorld(extra: _ => new GameObject("Second Network").AddComponent<FacebookAdsManager>());
        w.Host.Step();
        AdWorld.RemoteKeys(every: threshold);
        TestAdShow.AdCounter = before;
        // An ad has to be loaded before the match ends, or nothing could be shown whatever the
        // count.
        w.Fakes.FirstAdNetwork.CompleteAllLoads();
        // The end is counted first and compared afterwards: 2 becomes 3 and meets a threshold of
        // 3, while 1 becomes 2 and falls short.
        w.Player1.CallOnPlayerOver();
        Assert.Equal(before + 1, TestAdShow.AdCounter);
        Assert.Equal(shows ? 1 : 0, w.Fakes.FirstAdNetwork.Shown.Count);
    }
}
