namespace Dravimo.Engine.Tests.Core;

public sealed class FrameStatsTests
{
    [Theory]
    // frames of 50 ms and 4 kB (loading, first showing, compiling), then quiet frames of 0.2 ms and no allocation
    [InlineData(4, 4, 10, 4, 10)]    // a long run leaves out exactly the warm-up
    [InlineData(10, 3, 3, 3, 3)]     // a run no longer than the warm-up counts its second half
    public void FrameFiguresLeaveOutTheWarmUp(int warmUp, int busy, int quiet, int excluded, int measured)
    {
        var stats = new FrameStats { WarmUpFrames = warmUp };
        for (var i = 0; i < busy; i++)
            stats.Record(50, 4096);
        for (var i = 0; i < quiet; i++)
            stats.Record(0.2, 0);
        stats.Finish();
        Assert.Equal((busy + quiet, excluded, measured), (stats.Frames, stats.ExcludedFrames, stats.MeasuredFrames));
        Assert.Equal(0.2, stats.MeanFrameMs, 6);
        Assert.Equal(0.201, stats.PercentileFrameMs(0.99), 6);
        Assert.Equal(0, stats.AllocatedBytesPerFrame);
    }
}
