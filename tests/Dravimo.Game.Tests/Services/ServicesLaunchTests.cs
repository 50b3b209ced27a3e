/*
 * Starts the game headless and checks what the services section of the host's report says about
 * the remote configuration, once after the main menu has fetched it and once when a match scene is
 * loaded directly. Each test gives the host its own data directory under the temp path. The host
 * is a using local inside the try block, so it is disposed before the finally block deletes that
 * directory.
 */
using System.Diagnostics;
using Dravimo.Engine;
using Dravimo.Game.Ads;
using Dravimo.Game.Scenes;
using Dravimo.Game.Services;

namespace Dravimo.Game.Tests.Services;

public sealed class ServicesLaunchTests
{
    /// <summary>Steps frames until <paramref name="done"/> holds; the fetch itself runs off the main thread.</summary>
    private static void StepUntil(EngineHost host, Func<bool> done)
    {
        // The limit is real time, not game time: the fetch does not advance with the stepped
        // frames.
        var wall = Stopwatch.StartNew();
        while (!done() && wall.Elapsed < TimeSpan.FromSeconds(20))
            host.Step();
        // Asked once more after the loop, so a condition met by the last step still passes.
        Assert.True(done(), "The remote values never arrived.");
    }

    [Fact]
    public void TheRemoteConfigOptionReachesTheMenusManagerAndTheReportSaysWhatCame()
    {
        var dir = Path.Combine(Path.GetTempPath(), "dravimo-launch-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var document = Path.Combine(dir, "studio.json");
            // Replace leaves the text alone when it finds no match, so both edits depend on the
            // bundled file's exact spacing and values. An edit that missed would show up below as
            // a wrong value.
            File.WriteAllText(document, File.ReadAllText(ServicesSetup.BundledRemoteConfig)
                .Replace("\"ShowRateUsEvery\": \"3\"", "\"ShowRateUsEvery\": \"7\"", StringComparison.Ordinal)
                .Replace("\"showFbFirst\": \"false\"", "\"showFbFirst\": \"true\"", StringComparison.Ordinal));
            var launch = new LaunchOptions { RemoteConfig = new Uri(document).ToString() };
            using var host = EngineHost.StartHeadless(GameSetup.Configure(new HostOptions { DataDirectory = dir, Launch = launch }));
            host.LoadScene(SceneCatalogue.MainMenu);
            // The count must be exactly 11; any other total runs into the time limit.
            StepUntil(host, static () => FBRemoteConfigManager.KeysApplied == 11);
            Assert.Equal((7L, true, true), (Rate.RateCountToShow, TestAdShow.showFbFirst, TestAdShow.AdsEnabled));

            var report = host.ReportSections["services"]()!;
            Assert.Equal(launch.RemoteConfig, (string?)report["remoteConfig"]!["source"]);
            Assert.Equal("Success", (string?)report["remoteConfig"]!["status"]);
            Assert.Equal("embedded", (string?)report["database"]!["backend"]);
            Assert.True((bool)report["push"]!["connected"]!);
            Assert.True(File.Exists(Path.Combine(dir, "remote-config", "last-good.json")));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void AMatchStartedStraightFromTheCommandLineReportsThatNothingWasFetchedRatherThanAFailure()
    {
        var dir = Path.Combine(Path.GetTempPath(), "dravimo-launch-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // No remote address is given and the main menu is never loaded, so the status must
            // read as not fetched.
            using var host = EngineHost.StartHeadless(GameSetup.Configure(new HostOptions { DataDirectory = dir }));
            host.LoadScene(SceneCatalogue.Highway);
            host.Step(30);
            Assert.Equal("Not fetched", (string?)host.ReportSections["services"]()!["remoteConfig"]!["status"]);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
