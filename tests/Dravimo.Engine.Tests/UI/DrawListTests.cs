/*
 * Checks the draw list that the UI system builds from canvases: text layout, image shapes, group
 * fading and drawing order. Each test creates elements through UiFactory, calls BuildDrawList and
 * compares commands and vertices with positions worked out by hand. The list is a result of the
 * current state, so it is built again after each change. Its positions have y pointing down.
 */
using System.Numerics;
using Dravimo.Engine.UI;

namespace Dravimo.Engine.Tests.UI;

public sealed class DrawListTests
{
    /// <summary>
    /// The callback has run by the time TestHost.Boot returns, so the canvas is set. The caller
    /// owns the host and must dispose it.
    /// </summary>
    private static (EngineHost host, Canvas canvas) Boot()
    {
        Canvas? canvas = null;
        var host = TestHost.Boot(_ => canvas = UiFactory.CreateCanvas("Canvas"));
        return (host, canvas!);
    }

    [Fact]
    public void TextWrapsAlignsAndTruncatesWithTheMeasurer()
    {
        var (host, canvas) = Boot();
        using var _ = host;
        // Fixed advance: each character is 5 units wide at size 10, lines are 12 apart.
        var t = UiFactory.CreateText(canvas.transform, "T", "the quick brown fox", 10, Color.white, TextAnchor.UpperRight, new Vector2(60, 100));
        t.UpdateLayout();
        // 60 units hold 12 characters: "the quick" has 9, but adding "brown" would make 15. The
        // space at the break belongs to neither line.
        Assert.Equal(["the quick", "brown fox"], t.Lines.Select(l => t.text.Substring(l.Start, l.Length)));

        t.text = "abcdefghijklmnop";   // one word wider than the line is split
        t.UpdateLayout();
        Assert.Equal(["abcdefghijkl", "mnop"], t.Lines.Select(l => t.text.Substring(l.Start, l.Length)));

        t.text = "one\n\nthree";
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.UpdateLayout();
        Assert.Equal(3, t.Lines.Count);
        // The empty line counts towards the height: 3 × 12 = 36.
        Assert.Equal(36f, t.preferredHeight, 3);

        var list = host.UiSystem.BuildDrawList();
        var texts = list.Commands.Where(c => c.Kind == UiDrawKind.Text).ToList();
        // An empty line yields no draw command, though it still takes up its height.
        Assert.Equal(["one", "three"], texts.Select(c => c.Text!.Substring(c.TextStart, c.TextLength)));
        // Right-aligned in a 60-wide box centred on screen (x 610..670), top at y 360 - 50 = 310 (y down).
        Assert.Equal(new Vector2(670 - 15, 310), texts[0].Position);
        // "three" is 5 × 5 = 25 wide and stands two lines of 12 below the top.
        Assert.Equal(new Vector2(670 - 25, 310 + 24), texts[1].Position);
        Assert.Equal(10f, texts[0].FontSize);

        t.rectTransform.sizeDelta = new Vector2(60, 20);   // room for one line only
        // UpdateLayout is not called here: building the list takes the new size into account
        // itself.
        list = host.UiSystem.BuildDrawList();
        Assert.Single(list.Commands, c => c.Kind == UiDrawKind.Text);
    }

    [Fact]
    public void ImagesFillSliceAndFadeWithTheirGroup()
    {
        var (host, canvas) = Boot();
        using var _ = host;
        var bar = UiFactory.CreateImage(canvas.transform, "Bar", null, Color.red, new Vector2(200, 20));
        bar.type = ImageType.Filled;
        bar.fillAmount = 0.25f;
        var list = host.UiSystem.BuildDrawList();
        var xs = list.Vertices.Select(v => v.Position.X).ToArray();
        // The 200-wide bar is centred on x 640 and starts at 540; a quarter of it is 50, so it
        // ends at 590.
        Assert.Equal(540f, xs.Min());
        Assert.Equal(590f, xs.Max());
        // The texture is cut off along with the bar, not squeezed into the filled part.
        Assert.Equal(0.25f, list.Vertices.Max(v => v.Uv.X));

        bar.fillMethod = FillMethod.Radial360;
        bar.fillAmount = 0.5f;
        list = host.UiSystem.BuildDrawList();
        // Half a clockwise sweep from the bottom covers the left half.
        Assert.Equal(540f, list.Vertices.Min(v => v.Position.X), 3);
        // The filled half ends at the centre line, x 640.
        Assert.Equal(640f, list.Vertices.Max(v => v.Position.X), 3);

        bar.type = ImageType.Sliced;
        bar.sprite = Icons.RoundedPanel;
        list = host.UiSystem.BuildDrawList();
        // All the slices go out in one draw. Two rows of three remain, at six vertices a piece.
        Assert.Single(list.Commands);
        // The 20-unit-high bar is lower than two 16-unit corners: they shrink to 10 and the empty middle row is left out.
        Assert.Equal(6 * 6, list.Commands[0].VertexCount);
        // The inner edge of the left corner: 540 plus the shrunken corner of 10.
        Assert.Equal(550f, list.Vertices.Where(v => v.Uv.X > 0 && v.Uv.X < 0.5f).Min(v => v.Position.X), 3);

        var group = canvas.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0.5f;
        list = host.UiSystem.BuildDrawList();
        // The group's alpha multiplies the opaque red, giving 0.5.
        Assert.All(list.Vertices, v => Assert.Equal(0.5f, v.Color.a));
        group.alpha = 0f;
        // A fully faded group produces no commands at all, not invisible ones.
        Assert.Empty(host.UiSystem.BuildDrawList().Commands);
    }

    [Fact]
    public void LaterCanvasesAndChildrenDrawOnTop()
    {
        var (host, canvas) = Boot();
        using var _ = host;
        // The upper canvas gets its image first, so creation order alone would put blue at the
        // bottom.
        var top = UiFactory.CreateCanvas("Top", sortingOrder: 2);
        UiFactory.CreateImage(top.transform, "Over", null, Color.blue, new Vector2(10, 10));
        var parent = UiFactory.CreateImage(canvas.transform, "Under", null, Color.red, new Vector2(10, 10));
        UiFactory.CreateImage(parent.transform, "Child", null, Color.green, new Vector2(10, 10));
        var list = host.UiSystem.BuildDrawList();
        // Distinct keeps the order of first appearance, so the colours show the drawing order from
        // back to front.
        Assert.Equal([Color.red, Color.green, Color.blue], list.Vertices.Select(v => v.Color).Distinct());
        Assert.Single(list.Commands);   // untextured quads in a row share one draw
    }
}
