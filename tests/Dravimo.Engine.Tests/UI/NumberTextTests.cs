/*
 * Checks that NumberText formats integers correctly, hands back the same string for numbers below
 * CachedLimit, and allocates nothing for them once Prewarm has run.
 */
using Dravimo.Engine.UI;

namespace Dravimo.Engine.Tests.UI;

public sealed class NumberTextTests
{
    [Fact]
    public void ANumberIsFormattedOnceAndHandedOutAgain()
    {
        Assert.Equal(["0", "-3", "1250", "2147483647"], new[] { 0, -3, 1250, int.MaxValue }.Select(NumberText.Of));
        // The read-outs refresh many times a second: the second request hands back the same string.
        Assert.Same(NumberText.Of(471), NumberText.Of(471));
        Assert.Same(NumberText.Of(NumberText.CachedLimit - 1), NumberText.Of(NumberText.CachedLimit - 1));
        Assert.Equal("4096", NumberText.Of(NumberText.CachedLimit));
    }

    [Fact]
    public void AfterAPrewarmCountingThroughTheCachedNumbersAllocatesNothing()
    {
        // Must run before the first reading, or creating the strings would count. The counter
        // covers this thread only.
        NumberText.Prewarm(NumberText.CachedLimit);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var v = 0; v < NumberText.CachedLimit; v++)
            _ = NumberText.Of(v);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
