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
        File.Delete(dir + "-buy.jsonl");
    }

    private static int Kills(int shortRun) => int.TryParse(Environment.GetEnvironmentVariable("DRAVIMO_KILLS"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : shortRun;

    /// <summary>What every kill must leave: preferences (or their backup) that parse, nothing set aside, a database store that opens.</summary>
    private void AssertSound(KillRound round)
    {
        Assert.True(round.Values is not null, $"kill {round.Kill} after {round.AfterMs} ms: neither prefs.json nor its backup parses");
        Assert.Empty(Directory.GetFiles(dir, "prefs.json*.corrupt-*"));
        Assert.True(round.DatabaseProblem is null, $"kill {round.Kill} after {round.AfterMs} ms: the database store does not open: {round.DatabaseProblem}");
    }

    [Fact]
    public void AKillAtAnyMomentLeavesPreferencesThatParseAndTakesNothingBack()
    {
        Directory.CreateDirectory(dir);
        var harness = new KillHarness(dir, seed: 7);
        var best = KillHarness.GrowingKeys.ToDictionary(k => k, _ => 0L, StringComparer.Ordinal);
        var readBack = 0;
        var kills = Kills(24);
        for (var kill = 1; kill <= kills; kill++)
        {
            // Early kills land in the start-up and the first save; later ones in the middle of play and restarts.
            var round = kill % 4 == 0 ? harness.Highway(kill, 100, 900) : harness.Highway(kill, 900, 3500);
            AssertSound(round);
            if (round.Values!.Count > 0)
                readBack++;
            foreach (var key in KillHarness.GrowingKeys)
            {
                var now = round.Values.GetValueOrDefault(key);
                Assert.True(now >= best[key], $"kill {kill} after {round.AfterMs} ms: {key} went back from {best[key]} to {now} ({round.Source})");
                best[key] = now;
            }
        }
        output.WriteLine($"{kills} kills; preferences read back after {readBack}; at the end " +
            string.Join(", ", best.Select(kv => $"{kv.Key} {kv.Value}")));
        // The runs did earn and save: a harness that never saw a save would prove nothing.
        Assert.True(best["TotalPlays"] > 0, "no match was ever counted in the saved preferences");
        Assert.True(best["PlayerCoins"] > 0, "no coins were ever saved");
    }

    [Fact]
    public void AKillDuringAPurchaseInTheShowroomTakesTheCoinsOnlyWithTheVehicle()
    {
        // More than every vehicle costs together, so each purchase the replay makes is one the player can pay for.
        const long StartingCoins = 100_000;
        var forSale = KillHarness.Vehicles.Select((v, i) => (v.Name, v.Price, Index: i)).Where(v => v.Price > 0).ToList();
        Assert.True(forSale.Sum(v => v.Price) < StartingCoins);
        var harness = new KillHarness(dir, seed: 11);
        var owned = new HashSet<int>();
        var coins = 0L;
        int players = 0, purchases = 0, interrupted = 0;
        var kills = Kills(16);
        for (var kill = 1; kill <= kills; kill++)
        {
            // A player who owns everything has nothing left to buy: the next kills go to a new player's directory.
            if (owned.Count == forSale.Count || players == 0)
            {
                if (Directory.Exists(dir))
                    Directory.Delete(dir, true);
                Directory.CreateDirectory(dir);
                File.WriteAllText(Path.Combine(dir, "prefs.json"), $$"""{"PlayerCoins": {{StartingCoins}}}""");
                owned.Clear();
                coins = StartingCoins;
                players++;
            }
            var target = forSale.Where(v => !owned.Contains(v.Index)).ElementAt(harness.Random.Next(forSale.Count - owned.Count));
            // The whole run takes about half a second: the kills spread over its start, the key presses, the save
            // within a second of the purchase, the save at the end, and past it.
            var round = harness.Purchase(kill, target.Index, 60, 900);
            AssertSound(round);
            var values = round.Values!;
            var nowOwned = forSale.Where(v => values.ContainsKey(v.Name + "Owned")).Select(v => v.Index).ToHashSet();
            var nowCoins = values.GetValueOrDefault("PlayerCoins", -1);
            var says = $"kill {kill} after {round.AfterMs} ms buying the {target.Name} ({round.Source})";
            Assert.True(owned.IsSubsetOf(nowOwned), $"{says}: a vehicle owned before is no longer owned");
            Assert.True(nowOwned.IsSubsetOf(owned.Append(target.Index)), $"{says}: a vehicle the replay did not buy is owned");
            Assert.True(nowCoins <= coins, $"{says}: the coins rose from {coins} to {nowCoins}");
            // Whole or not at all: the coins fall by the price exactly when the vehicle is owned.
            Assert.True(nowCoins + nowOwned.Sum(i => forSale.First(v => v.Index == i).Price) == StartingCoins,
                $"{says}: {nowCoins} coins with {string.Join(", ", nowOwned.Select(i => KillHarness.Vehicles[i].Name))} owned do not add up to the {StartingCoins} the player started with");
            if (nowOwned.Count > owned.Count)
                purchases++;
            else
                interrupted++;
            owned = nowOwned;
            coins = nowCoins;
        }
        output.WriteLine($"{kills} kills; {purchases} purchases kept, {interrupted} runs killed before the purchase was saved; {players} players");
        // The replay does reach the buy button: a harness whose runs never bought would prove nothing.
        Assert.True(purchases > 0, "no purchase was ever saved");
    }
}
