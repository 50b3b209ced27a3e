using System.Numerics;
using Dravimo.Engine;
using Dravimo.Engine.UI;
using Dravimo.Game.Match;
using Dravimo.Game.UI;
using static Dravimo.Game.Match.ZRK_GameplayHandler;

namespace Dravimo.Game.Tests.Match;

public sealed class RunCoinsAndTelemetryTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "dravimo-coins-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir))
            Directory.Delete(dir, true);
    }

    private static GameObject BatteryPickup()
    {
        var battery = new GameObject("Battery Name") { tag = "Battery" };
        var box = battery.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(3f, 3f, 3f);
        battery.transform.position = new Vector3(0f, -80f, 0f);
        return battery;
    }

    /// <summary>
    /// The same drive in every mode: three traffic cars passed close in a row (a combo of three on the highway), an
    /// overspeed run and its payout, a battery driven through, then the run ends and the board comes up.
    /// </summary>
    private static RunSummaryPanel Play(MatchWorld w, GameObject traffic, GameObject battery)
    {
        w.Host.Step();
        for (var i = 0; i < 3; i++)
            DrivingStatsTests.PassBeside(w, traffic, i % 2 == 0 ? 1f : -1f, 20f);
        battery.transform.position = w.Player1.transform.position;
        w.Drive(w.Player1, 20f);
        w.Host.Step(3);
        w.Drive(w.Player1, 20f);
        w.StepGame(1f);
        w.Drive(w.Player1, 5f);
        w.StepGame(0.5f);
        w.Player1.CallOnPlayerOver();
        w.Host.StepSeconds(2 * GameOverDelay + 2.5);
        Assert.True(w.Screen.gameoverCanvas!.activeSelf);
        return w.Screen.gameoverCanvas.GetComponent<RunSummaryPanel>()!;
    }

    public static TheoryData<GameType, string[], int[]> CoinsByMode => new()
    {
        // 100 + 133 + 200 for the combo of three: 300 at the single rate, 133 of combo bonus.
        { GameType.HighwayMode, ["Near misses", "Combo bonus"], [300, 133] },
        // Deliveries, knock-outs, pickups and overspeed payouts bank nothing: there are no items and nothing is credited.
        { GameType.FreeRoamMode, [], [] },
        { GameType.ArenaMode, [], [] },
    };

    [Theory]
    [MemberData(nameof(CoinsByMode))]
    public void TheCoinsBySourceAddUpToWhatTheRunPutsOnTheBalance(GameType type, string[] labels, int[] coins)
    {
        GameObject traffic = null!, battery = null!;
        using var w = new MatchWorld(type: type, dataDirectory: dir, extra: _ =>
        {
            traffic = DrivingStatsTests.Traffic("Traffic A");
            battery = BatteryPickup();
            if (type == GameType.FreeRoamMode)
                new GameObject("Mission").AddComponent<ObjectiveFixture>();
        });
        PlayerPrefs.SetInt(StoredKeys.PlayerCoins, 1000);
        var panel = Play(w, traffic, battery);
        var run = panel.Shown!;

        Assert.Equal(labels, run.CoinItems().Select(i => i.Label));
        Assert.Equal(coins, run.CoinItems().Select(i => i.Coins));
        var credited = PlayerPrefs.GetInt(StoredKeys.PlayerCoins) - 1000;
        Assert.Equal(credited, run.CoinTotal);
        Assert.Equal(w.Match.collectedTotalCoins, run.CoinTotal);
        // The overspeed payout happened, on the meter only (the arena pays none).
        Assert.Equal(type != GameType.ArenaMode, run.PayoutCoins > 0);
        Assert.Equal(1, run.BatteriesPickedUp);
        if (type == GameType.FreeRoamMode)
            Assert.InRange(run.BatteryUsed, 0.5f, 100f);
        else
            Assert.Equal(0f, run.BatteryUsed);

        // The summary lists the same items, and its total row has counted up to the credited coins.
        var rows = panel.summaryLabels.Select(l => l.text.Trim()).ToList();
        foreach (var (label, value) in run.CoinItems())
            Assert.Equal(NumberText.Of(value), panel.summaryValues[rows.LastIndexOf(label)].text);
        Assert.Equal(NumberText.Of(credited), panel.summaryValues[rows.IndexOf("Total")].text);
        Assert.Equal(labels.Length == 0, rows.Contains("None in this mode"));
    }

    [Fact]
    public void TheBatteryBuzzesAreMadeAtTheStartAndServeTwoPickupsInQuickSuccession()
    {
        GameObject first = null!, second = null!;
        var buzz = AudioClip.Create("Test Buzz", 44100, 1, 44100);     // a second long: the two buzzes overlap
        using var w = new MatchWorld(dataDirectory: dir, extra: _ =>
        {
            ZRK_Properties.Instance!.energyBuzz = buzz;
            first = BatteryPickup();
            second = BatteryPickup();
        });
        w.Host.Step(3);
        var player = w.Player1;
        AudioSource[] Buzzes() => player.GetComponentsInChildren<AudioSource>(true).Where(s => s.gameObject.name == buzz.name).ToArray();
        var made = Buzzes();
        Assert.Equal(ZRK_PlayerHandler.BatteryBuzzesAtOnce, made.Length);
        Assert.All(made, s => Assert.False(s.gameObject.activeSelf));

        // Two batteries 5 m apart, driven through at 20 m/s.
        first.transform.position = player.transform.position + new Vector3(0f, 0f, 10f);
        second.transform.position = player.transform.position + new Vector3(0f, 0f, 15f);
        w.Drive(player, 20f);
        w.StepGame(1.2f);

        Assert.False(first.activeSelf);
        Assert.False(second.activeSelf);
        Assert.Equal(2, player.BatteriesPickedUp);
        Assert.Equal(made, Buzzes());
        Assert.All(made, s => Assert.True(s.isPlaying && s.clip == buzz && s.spatialBlend == 1f));
    }

    [Fact]
    public void TheMatchIsSampledEveryTenthOfAGameSecondUntilItEnds()
    {
        using var w = new MatchWorld(dataDirectory: dir);
        w.Host.Step();
        var sampler = w.Screen.GetComponent<TelemetrySampler>()!;
        w.Drive(w.Player1, 20f);
        w.Host.Step();
        var first = sampler.Buffer.Count;
        Assert.True(sampler.Running);
        Assert.InRange(first, 1, 2);

        // A headless frame is 1/60 s at the match's time scale of 1.2: 0.02 s of game time, so five frames a sample.
        Assert.Equal(0.02f, 1f / 60f * MatchWorld.TimeScale, 4);
        for (var i = 0; i < 50; i++)
        {
            w.Drive(w.Player1, 20f);
            w.Host.Step();
        }
        var buffer = sampler.Buffer;
        Assert.Equal(first + 10, buffer.Count);
        Assert.Equal(0.1, buffer.Interval, 9);
        Assert.Equal(72f, buffer.Value(TelemetrySeries.Speed, buffer.Count - 1), 0.5f);
        Assert.Equal(100f, buffer.Value(TelemetrySeries.Battery, buffer.Count - 1));

        w.Match.collectedTotalCoins = 250;
        w.StepGame(0.2f);
        Assert.Equal(250f, buffer.Value(TelemetrySeries.Points, buffer.Count - 1));

        // A top speed reached between two samples is the chart's top as it is the summary's.
        w.StepGame(0.1f);
        var sampled = buffer.Count;
        w.Drive(w.Player1, 30f);
        w.Host.Step();
        w.Drive(w.Player1, 20f);
        w.Host.Step();
        Assert.Equal(sampled, buffer.Count);
        var tracked = w.Screen.GetComponent<RunTracker>()!.TopSpeedKmh;
        Assert.Equal(108f, tracked, 0.5f);
        Assert.Equal(tracked, buffer.Top(TelemetrySeries.Speed));

        // The run's end stops the sampling, and the frozen game-over screen takes no samples.
        w.Player1.CallOnPlayerOver();
        w.Host.Step();
        var atEnd = buffer.Count;
        w.Host.StepSeconds(2 * GameOverDelay + 1);
        Assert.False(sampler.Running);
        Assert.Equal(atEnd, buffer.Count);
        Assert.Same(buffer, TelemetrySampler.LastRun(w.Host));

        // The game-over chart draws what was sampled: time from 0 to 1 across, speed as a share of its top.
        var chart = w.Screen.gameoverCanvas!.GetComponent<RunSummaryPanel>()!.chart!;
        Assert.Same(buffer, chart.Shown);
        var speed = chart.lines[Array.IndexOf(TelemetryStyle.Order, TelemetrySeries.Speed)];
        Assert.Equal(buffer.Count, speed.Count);
        Assert.Equal(0f, speed[0].X);
        Assert.Equal(1f, speed[speed.Count - 1].X);
        Assert.Equal(72f / 108f, speed[speed.Count - 1].Y, 0.01f);
        Assert.Equal("Speed (top 108 km/h)", chart.legend[Array.IndexOf(TelemetryStyle.Order, TelemetrySeries.Speed)].text);
        Assert.Equal("Combo (none)", chart.legend[Array.IndexOf(TelemetryStyle.Order, TelemetrySeries.Combo)].text);
        Assert.Equal(0, chart.lines[Array.IndexOf(TelemetryStyle.Order, TelemetrySeries.Combo)].Count);
    }

    [Fact]
    public void ALongRunIsThinnedToFitWithoutAllocatingAndKeepsItsTimes()
    {
        var buffer = new TelemetryBuffer();
        // Each sample holds the time it was taken at, so a thinning that kept the wrong ones would show.
        void Fill(int n)
        {
            for (var i = 0; i < n; i++)
            {
                var t = (float)buffer.NextDue;
                buffer.Add(t, i % 7, 100f - i % 100, t * 10f);
            }
        }
        Fill(10);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Fill(TelemetryBuffer.Capacity * 2);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // 6,010 samples: the buffer fills at 3,000 (five minutes at 0.1 s) and is thinned then and each time 1,500
        // more come, three times in all: 1,510 samples 0.8 s apart now, covering 1,208 s.
        Assert.Equal(3, buffer.Thinnings);
        Assert.Equal(0.8, buffer.Interval, 9);
        Assert.Equal(1510, buffer.Count);
        Assert.Equal(1208.0, buffer.NextDue, 0.01);
        for (var i = 0; i < buffer.Count; i++)
            Assert.Equal((float)buffer.TimeAt(i), buffer.Value(TelemetrySeries.Speed, i), 0.01f);
        // The tops cover the samples thinned out as well.
        Assert.Equal(6f, buffer.Top(TelemetrySeries.Combo));
        Assert.Equal(100f, buffer.Top(TelemetrySeries.Battery));
    }
}
