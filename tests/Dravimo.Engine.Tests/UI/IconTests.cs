/*
 * Checks the icon images by reading single pixels: alpha tells whether a spot is drawn, a hole or
 * a soft edge, and colour is checked where an icon brings its own. Positions are mostly given on a
 * 100-unit design grid and scaled to the image's width.
 */
using Dravimo.Engine.UI;

namespace Dravimo.Engine.Tests.UI;

public sealed class IconTests
{
    [Fact]
    public void EveryIconIsDrawnInsideItsImage()
    {
        foreach (var kind in Enum.GetValues<IconKind>())
        {
            var img = Icons.Get(kind).texture;
            var covered = 0;
            for (var y = 0; y < img.Height; y++)
            {
                for (var x = 0; x < img.Width; x++)
                {
                    if (img.GetPixel(x, y).a > 0.5f)
                        covered++;
                }
            }
            var share = covered / (float)(img.Width * img.Height);
            // An empty or nearly empty drawing fails at 5 percent; a completely filled image has
            // share 1 and passes.
            Assert.True(share is > 0.05f and < 1.01f, $"{kind} covers {share:P0} of its image");
        }
    }

    [Fact]
    public void PauseShowsTwoBarsWithSmoothEdges()
    {
        var img = Icons.Pause.texture;
        var s = img.Width / 100f;
        // Turns a design coordinate into a pixel, rounding down: in an image 128 wide, 34 would
        // become 43.
        int P(float design) => (int)(design * s);
        Assert.Equal(1f, img.GetPixel(P(34), P(50)).a);   // left bar
        Assert.Equal(1f, img.GetPixel(P(65), P(50)).a);   // right bar
        Assert.Equal(0f, img.GetPixel(P(50), P(50)).a);   // the gap
        Assert.Equal(0f, img.GetPixel(P(10), P(10)).a);
        // Edges are anti-aliased: some pixels along a bar's side are partly covered.
        var partial = Enumerable.Range(0, img.Width).Count(x => img.GetPixel(x, P(50)).a is > 0.05f and < 0.95f);
        // The row crosses four bar sides. No partial pixels would mean hard edges, and many would
        // mean blur.
        Assert.InRange(partial, 2, 8);
    }

    [Fact]
    public void HolesAndOwnColoursComeOut()
    {
        var home = Icons.Home.texture;
        // Taken from Home but used for Battery too, so both images must have the same width.
        var s = home.Width / 100f;
        Assert.Equal(0f, home.GetPixel((int)(50 * s), (int)(80 * s)).a);   // the door
        Assert.Equal(1f, home.GetPixel((int)(30 * s), (int)(70 * s)).a);   // the wall
        var coin = Icons.Coin.texture.GetPixel(64, 20);
        Assert.True(coin.r > 0.8f && coin.g > 0.5f && coin.b < 0.4f, $"coin rim is gold, got {coin}");
        var battery = Icons.Battery.texture;
        Assert.Equal(0f, battery.GetPixel((int)(24 * s), (int)(50 * s)).a);   // the hollow inside the case
        Assert.Equal(32f, Icons.RoundedPanel.border.X);
        Assert.Equal(48f, Icons.RoundedPanel.size.X);
    }
}
