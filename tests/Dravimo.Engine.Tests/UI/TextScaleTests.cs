using System.Numerics;
using Dravimo.Engine.UI;

namespace Dravimo.Engine.Tests.UI;

/// <summary>The host's text scale: every text draws larger or smaller, and grown text stays inside its box.</summary>
public sealed class TextScaleTests
{
    private static Text Label(string text, int size, Vector2 box, HorizontalWrapMode wrap = HorizontalWrapMode.Wrap)
    {
        var canvas = UiFactory.CreateCanvas("Canvas");
        var t = UiFactory.CreateText(canvas.transform, "Label", text, size, Color.white, TextAnchor.MiddleLeft, box);
        t.horizontalOverflow = wrap;
        return t;
    }

    [Theory]
    // text, font size, box, wrap, scale -> drawn size (the fixed measurer: 0.5 × size per character, lines 1.2 × size)
    [InlineData("Pause", 20, 400f, 60f, true, 1f, 20)]
    [InlineData("Pause", 20, 400f, 60f, true, 0.85f, 17)]
    [InlineData("Pause", 20, 400f, 60f, true, 1.25f, 25)]
    [InlineData("Pause", 20, 400f, 26f, true, 1.25f, 21)]          // a box one line high: grows only to 26 / 1.2
    [InlineData("Steering sensitivity", 20, 210f, 30f, false, 1.25f, 21)]   // does not wrap: grows only as wide as the box
    [InlineData("Steering sensitivity", 20, 150f, 30f, false, 1.25f, 20)]   // too wide already: keeps its own size
    [InlineData("Steering sensitivity", 20, 150f, 30f, false, 0.85f, 17)]   // smaller is always smaller
    [InlineData("Back to the default controls", 20, 200f, 50f, true, 1.25f, 20)]   // two lines fill the box at 20
    [InlineData("Back to the default controls", 20, 200f, 70f, true, 1.25f, 25)]   // room for the two lines at 25
    [InlineData("Unbreakable", 20, 112f, 100f, true, 1.25f, 20)]    // larger would split the word
    public void TextDrawsAtItsSizeTimesTheScaleAndGrowsOnlyWhileItFitsItsBox(string text, int size, float width, float height, bool wrap, float scale, int drawn)
    {
        using var host = TestHost.Boot(_ => { });
        host.UiSystem.TextScale = scale;
        var t = Label(text, size, new Vector2(width, height), wrap ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow);
        t.UpdateLayout();
        Assert.Equal(drawn, t.drawnFontSize);
        var r = t.rectTransform.rect;
        Assert.True(t.Lines.Count == 1 || t.preferredHeight <= r.height + 0.01f, $"{t.Lines.Count} lines of {t.preferredHeight} in {r.height}");
        // Every word is still there, none cut off below the box.
        Assert.Equal(text.Replace(" ", "", StringComparison.Ordinal), string.Concat(t.Lines.Select(l => text.Substring(l.Start, l.Length).Replace(" ", "", StringComparison.Ordinal))));

        // The draw list carries the drawn size.
        var cmd = host.UiSystem.BuildDrawList().Commands.First(c => c.Kind == UiDrawKind.Text);
        Assert.Equal(drawn, cmd.FontSize, 2);
    }

    [Fact]
    public void ChangingTheScaleLaysTheTextOutAgainAtOnceAndNonsenseReadsAsOne()
    {
        using var host = TestHost.Boot(_ => { });
        var t = Label("Score", 30, new Vector2(400f, 60f));
        t.UpdateLayout();
        Assert.Equal(30, t.drawnFontSize);
        host.UiSystem.TextScale = 1.25f;
        t.UpdateLayout();
        Assert.Equal(38, t.drawnFontSize);
        host.UiSystem.TextScale = float.NaN;
        Assert.Equal(1f, host.UiSystem.TextScale);
        host.UiSystem.TextScale = 9f;
        Assert.Equal(UiSystem.MaxTextScale, host.UiSystem.TextScale);
    }
}
