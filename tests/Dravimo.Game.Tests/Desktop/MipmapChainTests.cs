/*
 * Pins down the byte layout and filtering of MipmapChain.Build, which returns all levels in one
 * array, the largest first and each following directly on the last. The tests cover level sizes,
 * averaging on even sides, sampling on odd sides, and refusal of sizes that do not fit the data.
 */
using Dravimo.Desktop.Rendering;

namespace Dravimo.Game.Tests.Desktop;

public sealed class MipmapChainTests
{
    [Theory]
    [InlineData(1, 1, new[] { 1 }, new[] { 1 })]
    [InlineData(4, 4, new[] { 4, 2, 1 }, new[] { 4, 2, 1 })]
    [InlineData(64, 16, new[] { 64, 32, 16, 8, 4, 2, 1 }, new[] { 16, 8, 4, 2, 1, 1, 1 })]
    [InlineData(5, 3, new[] { 5, 2, 1 }, new[] { 3, 1, 1 })]
    public void TheChainHoldsEveryLevelDownToOnePixelSizedAsOpenGlSizesThem(int width, int height, int[] widths, int[] heights)
    {
        Assert.Equal(widths.Length, MipmapChain.Levels(width, height));
        var chain = MipmapChain.Build(new byte[width * height * 2], width, height, 2);
        // For 5×3 the levels hold 15, 2 and 1 pixels, so at two bytes each the chain is 36 bytes
        // long.
        Assert.Equal(widths.Zip(heights, static (w, h) => w * h * 2).Sum(), chain.Length);
    }

    [Fact]
    public void EvenSidesAverageEachTwoByTwoBlockAndKeepTheFirstLevel()
    {
        const int W = 8, H = 4, C = 2;
        var rng = new System.Random(7);
        var pixels = new byte[W * H * C];
        rng.NextBytes(pixels);
        var chain = MipmapChain.Build(pixels, W, H, C);
        Assert.Equal(pixels, chain[..pixels.Length]);
        var second = chain.AsSpan(pixels.Length, (W / 2) * (H / 2) * C);
        for (var y = 0; y < H / 2; y++)
        {
            for (var x = 0; x < W / 2; x++)
            {
                for (var c = 0; c < C; c++)
                {
                    int At(int px, int py) => pixels[(py * W + px) * C + c];
                    var mean = (At(2 * x, 2 * y) + At(2 * x + 1, 2 * y) + At(2 * x, 2 * y + 1) + At(2 * x + 1, 2 * y + 1)) / 4.0;
                    // Either neighbouring whole number is accepted, which leaves the rounding
                    // direction open: a mean of 10.25 may become 10 or 11.
                    Assert.InRange(second[(y * (W / 2) + x) * C + c], Math.Floor(mean), Math.Ceiling(mean));
                }
            }
        }
        // The last level is one pixel: here the mean of the whole picture, channel by channel (rounded at every level).
        for (var c = 0; c < C; c++)
        {
            var mean = Enumerable.Range(0, W * H).Average(i => pixels[i * C + c]);
            // The last C bytes are the final pixel, channel 0 first. Three halvings lead there
            // from 8×4, and the margin of 2 absorbs their rounding.
            Assert.InRange(chain[^(C - c)], mean - 2, mean + 2);
        }
    }

    /// <summary>
    /// In the five-pixel row, 0.75 lies between 0 and 40 and gives 30, 3.25 lies between 120 and
    /// 160 and gives 130, and the last level averages those two to 80.
    /// </summary>
    [Fact]
    public void AnOddSideSamplesWhereTheSmallerPixelsCentreFalls()
    {
        // 3 → 1: the one pixel's centre lies on the middle source pixel, as a bilinear blit samples it.
        Assert.Equal(new byte[] { 0, 90, 180, 90 }, MipmapChain.Build(new byte[] { 0, 90, 180 }, 3, 1, 1));
        // 5 → 2: centres at 0.75 and 3.25 of the source row.
        Assert.Equal(new byte[] { 0, 40, 80, 120, 160, 30, 130, 80 }, MipmapChain.Build(new byte[] { 0, 40, 80, 120, 160 }, 5, 1, 1));
    }

    /// <summary>
    /// A zero side or channel count is refused however many bytes there are; 4×4×4 needs 64, so 63
    /// is one short.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 4, 64)]
    [InlineData(4, 4, 0, 64)]
    [InlineData(4, 4, 4, 63)]
    public void APictureTooSmallForItsSizeIsRefused(int width, int height, int channels, int bytes)
        => Assert.Throws<ArgumentException>(() => MipmapChain.Build(new byte[bytes], width, height, channels));
}
