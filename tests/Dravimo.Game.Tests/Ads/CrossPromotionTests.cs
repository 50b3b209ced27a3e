/*
 * Checks how a cross promotion gets from its remote values to a visible picture, and what a tap on
 * it opens. Each test drives CrossPromotionInit inside an AdWorld and reads the outcome from log
 * lines, the fakes' request list or the animator's current state. Downloads stay pending until a
 * test completes them by hand. The first test runs in the default main menu scene, where attempts
 * start by themselves as time passes; the others use another scene and call LoadImage or OpenURL
 * directly.
 */
using Dravimo.Engine.UI;
using Dravimo.Game.Ads;

namespace Dravimo.Game.Tests.Ads;

public sealed class CrossPromotionTests
{
    private const string Picture = "https://promo.example/car.png";

    /// <summary>
    /// Four bytes for each of the 4 × 2 pixels; the unequal sides make a swap of width and height
    /// show up in the size check.
    /// </summary>
    private static SpriteImage Pixels() => new(4, 2, new byte[4 * 2 * 4]);

    private static string State(CrossPromotionInit p) => p._imgAnimator!.GetCurrentAnimatorStateInfo(0).Name;

    [Fact]
    public void ValuesArrivingLateAreCaughtByTheSecondAttemptAndNoThirdFollows()
    {
        using var w = new AdWorld();
        w.Fakes.Textures.Pictures[Picture] = Pixels();
        // By 4.05 s the first attempt has run and found the promotion disabled, hence the one
        // line. The values set next are in place before the second attempt, which falls within the
        // following 2 s.
        w.Host.StepSeconds(4.05);
        Assert.Equal(1, w.Lines(CrossPromotionInit.DisabledLine));
        w.Promotion.IsCrossPromotionEnabled = true;
        w.Promotion.ImageURL = Picture;
        w.Host.StepSeconds(2);
        Assert.True(TestAdShow.CrossShown);
        Assert.Equal([Picture], w.Fakes.Textures.Requests);
        w.Fakes.Textures.CompleteDownloads();
        // A third attempt within these 3 s would add a second request, because the promotion is
        // enabled by now.
        w.Host.StepSeconds(3);
        Assert.Equal(1, w.Lines(CrossPromotionInit.DisabledLine));
        Assert.Single(w.Fakes.Textures.Requests);
        Assert.True(w.Promotion.IsImageLoaded);
        var sprite = w.Promotion.img!.sprite!;
        Assert.Equal((4, 2, 100f), (sprite.texture.Width, sprite.texture.Height, sprite.pixelsPerUnit));
        Assert.Equal(CrossPromotionAnimator.Open, State(w.Promotion));
        Assert.Equal(1, w.Recorder.PromotionShown);

        // Opened again without a second download; the close control shrinks it away.
        w.Promotion.CloseImage();
        w.Host.Step();
        Assert.Equal(CrossPromotionAnimator.Closed, State(w.Promotion));
        w.Promotion.LoadImage();
        // Each LoadImage counts as a showing even when the picture is already open: 1 from the
        // timed attempt plus 2 here makes 3, while the request list stays at one.
        w.Promotion.LoadImage();
        w.Host.Step();
        Assert.Single(w.Fakes.Textures.Requests);
        Assert.Equal(3, w.Recorder.PromotionShown);
        Assert.Equal(CrossPromotionAnimator.Open, State(w.Promotion));
    }

    // A failed download, an HTTP error or an address that is no address: one line, nothing shown, no retry.
    [Theory]
    [InlineData(Picture, "HTTP/1.1 404 Not Found")]
    [InlineData("", "'' is not an http, https or file address.")]
    [InlineData("javascript:alert(1)", "'javascript:alert(1)' is not an http, https or file address.")]
    public void AFailedDownloadIsLoggedAndShowsNothing(string address, string line)
    {
        // No picture is registered with the fake textures, so even the well-formed address of the
        // first case ends in a 404.
        using var w = new AdWorld("Zido_DiruRero (Highway)");
        w.Promotion.IsCrossPromotionEnabled = true;
        w.Promotion.ImageURL = address;
        w.Promotion.LoadImage();
        w.Fakes.Textures.CompleteDownloads();
        w.Host.StepSeconds(1);
        Assert.Equal(1, w.Lines(line));
        Assert.False(w.Promotion.IsImageLoaded);
        // CrossShown records that an attempt was made, so it is true although no picture ever
        // appeared.
        Assert.True(TestAdShow.CrossShown);
        Assert.Equal(CrossPromotionAnimator.Hidden, State(w.Promotion));
    }

    [Fact]
    public void ATapOpensOnlyWebAndMailLinks()
    {
        using var w = new AdWorld("Zido_DiruRero (Highway)");
        w.Promotion.OpenURL();
        Assert.Equal(1, w.Lines("Cross promotion has no link to open."));
        w.Promotion._CrossPromotionURL = "https://store.example/dravimo";
        w.Promotion.OpenURL();
        w.Promotion._CrossPromotionURL = "file:///etc/passwd";
        w.Promotion.OpenURL();
        Assert.Equal(["https://store.example/dravimo"], w.Host.OpenedUrls);
    }
}
