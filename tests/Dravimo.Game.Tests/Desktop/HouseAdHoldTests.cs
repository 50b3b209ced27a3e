/*
 * Checks that a full-window ad freezes the game and that play resumes from the same frame. The
 * test steps the host until an interstitial is available, shows it, then steps only the hold until
 * it lets go. Frame count and game time are noted before the hold and compared after it.
 */
using Dravimo.Desktop.Ads;
using Dravimo.Engine;
using Dravimo.Game.Ads;
using Dravimo.Platform.Ads;

namespace Dravimo.Game.Tests.Desktop;

public sealed class HouseAdHoldTests
{
    [Fact]
    public void AFullWindowAdHoldsTheGameUntilItClosesAndTheGameGoesOnWhereItStopped()
    {
        var dir = Directory.CreateTempSubdirectory("house-ad-hold").FullName;
        using var host = EngineHost.StartHeadless(new HostOptions { DataDirectory = dir, Setup = DesktopPlatform.Install });
        host.AddSystem(new AdsRecorder());
        host.LoadScene("Zido_DiruRero (Highway)", _ => AdSceneKit.Build());
        host.Step();
        TestAdShow.AdsEnabled = true;
        var ads = HouseAdService.Of(host)!;
        // The bundled settings' latency: the first network answers 1.5 s after the scene start asked.
        var filled = host.StepUntil(() => AdmobManager.Instance.InsterstitialAvailable(), maxSeconds: 30);
        Assert.True(filled);
        TestAdShow.instance!.ShowInsterstitial();
        Assert.True(HouseAdHold.Holds(host));

        var frame = host.FrameCount;
        var gameTime = host.GameSeconds;
        var held = 0;
        // The cap makes a hold that never ends fail the range check below instead of looping for
        // ever.
        while (HouseAdHold.Holds(host) && held < 1000)
        {
            // Each pass advances the ad by one headless frame of 1/60 s, so 3 s take about 180
            // passes, with one either way allowed for rounding.
            HouseAdHold.Step(host, EngineHost.HeadlessFrameSeconds, window: false, closeWhenAllowed: true);
            held++;
        }
        // Closed when its 3 s countdown ended, and the game did not move meanwhile.
        Assert.InRange(held, 179, 181);
        Assert.Equal((frame, gameTime), (host.FrameCount, host.GameSeconds));
        Assert.Equal(1, host.GetSystem<AdsRecorder>()!.Shown["House network A/interstitial"]);
        host.Step();
        Assert.Equal(frame + 1, host.FrameCount);
        host.Shutdown();
        Directory.Delete(dir, true);
    }
}
