/*
 * Checks how rectangles are placed from anchors, pivot, size and anchored position, and how a
 * canvas scales to its window. Box builds bare rectangles for the layout tests, which read results
 * straight after setting values, without stepping the host. The canvas test loads a real scene and
 * steps it, so that the scale follows the window size.
 */
using System.Numerics;
using Dravimo.Engine.UI;

namespace Dravimo.Engine.Tests.UI;

public sealed class LayoutTests
{
    /// <summary>
    /// The size goes to sizeDelta, which equals the real size only while both anchors coincide; a
    /// null parent leaves the box a root.
    /// </summary>
    private static RectTransform Box(Transform? parent, Vector2 size)
    {
        var rt = (RectTransform)new GameObject("box", typeof(RectTransform)).transform;
        if (parent is not null)
            rt.SetParent(parent, false);
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>
    /// Size is the parent's size times the anchor span, plus sizeDelta: the stretched row gives 400
    /// - 20 = 380 by 200 - 40 = 160. The rect starts at minus pivot times size, here (-190, -80).
    /// The pivot's position counts from the parent's centre: for the top-right corner, 200 - 10 =
    /// 190 and 100 - 10 = 90.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition -> rect (x, y, w, h) and pivot position in the parent
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100, 50, 0, 0, -50, -25, 100, 50, 0, 0)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 100, 50, -10, -10, -100, -50, 100, 50, 190, 90)]       // top-right corner, inset 10
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 40, 20, 5, 5, 0, 0, 40, 20, -195, -95)]               // bottom-left
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -20, -40, 0, 0, -190, -80, 380, 160, 0, 0)]       // stretched, inset 10/20
    [InlineData(0f, 0.5f, 1f, 0.5f, 0.5f, 0f, 0, 30, 0, 10, -200, 0, 400, 30, 0, 10)]          // horizontal stretch, pivot at bottom
    public void AnchorsPivotSizeAndPositionGiveTheRect(float aMinX, float aMinY, float aMaxX, float aMaxY, float pX, float pY,
        float sdX, float sdY, float apX, float apY, float rx, float ry, float rw, float rh, float lx, float ly)
    {
        using var host = TestHost.Boot(_ => { });
        var parent = Box(null, new Vector2(400, 200));
        var child = Box(parent, Vector2.One);
        child.SetLayout(new(aMinX, aMinY), new(aMaxX, aMaxY), new(pX, pY), new(sdX, sdY));
        child.anchoredPosition = new(apX, apY);
        Assert.Equal(new Rect(rx, ry, rw, rh), child.rect);
        Assert.Equal(new Vector3(lx, ly, 0), child.localPosition);
        Assert.Equal(new Vector2(apX, apY), child.anchoredPosition);
    }

    [Fact]
    public void ChildrenKeepTheirAnchoringWhenTheParentResizes()
    {
        using var host = TestHost.Boot(_ => { });
        var parent = Box(null, new Vector2(400, 200));
        var corner = Box(parent, new Vector2(50, 50));
        corner.SetLayout(Vector2.One, Vector2.One, Vector2.One, new Vector2(50, 50));
        corner.anchoredPosition = new Vector2(-10, -10);
        var fill = Box(parent, Vector2.Zero);
        fill.Stretch(10, 10, 10, 10);
        var grandchild = Box(fill, new Vector2(20, 20));
        grandchild.Place(new Vector2(1, 0.5f), new Vector2(-5, 0), new Vector2(20, 20));

        // Only the root changes; the other boxes must follow, the grandchild through two levels.
        parent.sizeDelta = new Vector2(800, 400);

        Assert.Equal(new Vector2(-10, -10), corner.anchoredPosition);
        // Half the new size less the inset: 400 - 10 = 390 and 200 - 10 = 190.
        Assert.Equal(new Vector3(390, 190, 0), corner.localPosition);
        Assert.Equal(new Rect(-390, -190, 780, 380), fill.rect);
        // The fill is now 780 wide, so its right edge is 390 from its centre, and 5 further in is
        // 385.
        Assert.Equal(new Vector3(385, 0, 0), grandchild.localPosition);
        // Offsets are measured from the anchors, so the resize leaves them alone.
        Assert.Equal(new Vector2(10, 10), fill.offsetMin);
        Assert.Equal(new Vector2(-10, -10), fill.offsetMax);
    }

    [Fact]
    public void SettingLocalPositionMovesTheAnchoredPosition()
    {
        using var host = TestHost.Boot(_ => { });
        var parent = Box(null, new Vector2(400, 200));
        var child = Box(parent, new Vector2(10, 10));
        child.SetLayout(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), new Vector2(10, 10));
        child.localPosition = new Vector3(-100, -50, 0);   // centre-relative, as the points pop-up places itself
        // The anchor is the parent's bottom-left corner at (-200, -100), so the result is -100 +
        // 200 = 100 and -50 + 100 = 50.
        Assert.Equal(new Vector2(100, 50), child.anchoredPosition);
    }

    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(640, 360, 0.5f)]
    [InlineData(2560, 720, 1.4142135f)]   // wide window: halfway between matching width (2) and height (1), on a log scale
    public void CanvasScalesFromTheReferenceResolution(int width, int height, float scale)
    {
        var window = new HeadlessWindow(width, height);
        using var host = EngineHost.StartHeadless(new HostOptions { Window = window });
        RectTransform? corner = null;
        Canvas? canvas = null;
        host.LoadScene("ui", _ =>
        {
            canvas = UiFactory.CreateCanvas("Canvas");
            corner = UiFactory.CreateRect(canvas.transform, "corner", new Vector2(100, 40));
            corner.Place(Vector2.One, new Vector2(-10, -10), new Vector2(100, 40));
        });
        host.Step();
        Assert.Equal(scale, canvas!.scaleFactor, 4);
        // In reference units the canvas is as wide as the window divided by the scale: 1920 / 1.5
        // = 1280.
        Assert.Equal(width / scale, canvas.rectTransform.rect.width, 2);
        var corners = new Vector3[4];
        corner!.GetWorldCorners(corners);
        // The top-right corner sits 10 reference units in from the window's top-right corner, in pixels.
        Assert.Equal(width - 10 * scale, corners[2].X, 2);
        Assert.Equal(height - 10 * scale, corners[2].Y, 2);
        // Corner 0 is the bottom-left one. Inset 10 plus width 100 make 110 units, so at 1920 wide
        // x is 1920 - 165 = 1755.
        Assert.Equal(width - 110 * scale, corners[0].X, 2);

        // Resizing the open window must rescale the canvas on the next step; here the scale
        // becomes 1, whatever the row started with.
        window.Width = 1280;
        window.Height = 720;
        host.Step();
        corner.GetWorldCorners(corners);
        Assert.Equal(new Vector3(1270, 710, 0), corners[2]);
    }
}
