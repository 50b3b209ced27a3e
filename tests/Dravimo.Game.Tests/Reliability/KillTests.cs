using System.Globalization;
using Xunit.Abstractions;

namespace Dravimo.Game.Tests.Reliability;

/// <summary>
/// The game killed with SIGKILL at random moments while it earns and saves, restarted on the same data directory
/// every time. `dotnet test` runs a short version; set DRAVIMO_KILLS (e.g. 1000) for the long one (see README).
/// </summary>
public sealed class KillTests(ITestOutputHelper output) : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "dravimo-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir))
            Directory.Delete(dir, true);
    }

    private static int Kills => int.TryParse(Environment.GetEnvironmentVariable("DRAVIMO_KILLS"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 24;

    [Fact]
    public void AKillAtAnyMomentLeavesPreferencesThatParseAndTakesNothingBack()
    {
        Directory.CreateDirectory(dir);
        var harness = new KillHarness(dir, seed: 7);
        var best = KillHarness.GrowingKeys.ToDictionary(k => k, _ => 0L, StringComparer.Ordinal);
        var readBack = 0;
        for (var kill = 1; kill <= Kills; kill++)
        {
            // Early kills land in the start-up and the first save; later ones in the middle of play and restarts.
            var round = kill % 4 == 0 ? harness.Round(kill, 100, 900) : harness.Round(kill, 900, 3500);
            Assert.True(round.Values is not null, $"kill {kill} after {round.AfterMs} ms: neither prefs.json nor its backup parses");
            Assert.Empty(Directory.GetFiles(dir, "prefs.json*.corrupt-*"));
            if (round.Values!.Count > 0)
                readBack++;
            foreach (var key in KillHarness.GrowingKeys)
            {
                var now = round.Values.GetValueOrDefault(key);
                Assert.True(now >= best[key], $"kill {kill} after {round.AfterMs} ms: {key} went back from {best[key]} to {now} ({round.Source})");
                best[key] = now;
            }
        }
        output.WriteLine($"{Kills} kills; preferences read back after {readBack}; at the end " +
            string.Join(", ", best.Select(kv => $"{kv.Key} {kv.Value}")));
        // The runs did earn and save: a harness that never saw a save would prove nothing.
        Assert.True(best["TotalPlays"] > 0, "no match was ever counted in the saved preferences");
        Assert.True(best["PlayerCoins"] > 0, "no coins were ever saved");
    }
}
