using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Dravimo.Platform.Database;

namespace Dravimo.Game.Tests.Reliability;

/// <summary>What one kill left behind, as the next start sees it.</summary>
/// <param name="Kill">Which kill (1-based).</param>
/// <param name="AfterMs">Real milliseconds between the start and the SIGKILL.</param>
/// <param name="Values">The integer values of the preferences that were read, or null when neither file parsed.</param>
/// <param name="Source">Which file held them: "prefs.json", "prefs.json.bak" or "none" (nothing saved yet).</param>
/// <param name="DatabaseProblem">Why the database store did not open and read, or null when it did (or was never made).</param>
internal sealed record KillRound(int Kill, int AfterMs, IReadOnlyDictionary<string, long>? Values, string Source, string? DatabaseProblem);

/// <summary>
/// Starts the game headless on a scene that earns and saves, kills it with SIGKILL at a random moment (during
/// start-up, play, a save, or after it has already finished), and reads what the data directory holds before the
/// next start on the same directory: the preferences (or their backup) and the database store. Two runs are
/// played: the highway with its driver bot for 10–30 s of game time (a run that ends by itself and credits its
/// points at quit), and the main menu buying a vehicle in the showroom through a hand-written replay. The checks
/// on the totals are the caller's. Real processes and real time: this is the one place the tests wait on a clock.
/// </summary>
internal sealed class KillHarness(string dataDirectory, int seed)
{
    /// <summary>Keys whose values only ever grow while a player just drives the highway.</summary>
    public static readonly string[] GrowingKeys = ["PlayerCoins", "TotalPlays", "TotalHighwayPlays", "BestScoreHighway"];

    private readonly System.Random random = new(seed);

    /// <summary>The game's entry assembly, built beside the tests.</summary>
    public static string GameAssembly => Path.Combine(AppContext.BaseDirectory, "Dravimo.dll");

    /// <summary>The showroom's vehicles in list order, with their prices, as the game's content lists them.</summary>
    public static IReadOnlyList<(string Name, long Price)> Vehicles { get; } = ReadVehicles();

    public System.Random Random => random;

    /// <summary>One start of the highway with the driver bot and a kill between <paramref name="minMs"/> and <paramref name="maxMs"/>.</summary>
    public KillRound Highway(int kill, int minMs, int maxMs) => Round(kill, minMs, maxMs,
        ["--headless", "--scene", "Zido_DiruRero (Highway)", "--autopilot",
            "--seconds", random.Next(10, 31).ToString(CultureInfo.InvariantCulture), "--seed", (seed + kill).ToString(CultureInfo.InvariantCulture)]);

    /// <summary>
    /// One start of the main menu that goes to the free-roam garage, steps the showroom on to vehicle
    /// <paramref name="vehicle"/> (an index into <see cref="Vehicles"/>) and presses its buy button, with a kill
    /// between <paramref name="minMs"/> and <paramref name="maxMs"/>. The remote configuration is off, so no
    /// start-up ad holds the menu while the keys go by.
    /// </summary>
    public KillRound Purchase(int kill, int vehicle, int minMs, int maxMs)
    {
        var replay = Path.Combine(Path.GetDirectoryName(dataDirectory)!, Path.GetFileName(dataDirectory) + "-buy.jsonl");
        File.WriteAllText(replay, PurchaseReplay(vehicle));
        // The menu's whole run takes well under a second and each save a few milliseconds, so a kill at a random
        // time seldom lands in one: every other kill waits for a save to begin (one of the first six temporary files
        // a save writes: the start-up save, the purchase's, the one at the end) and comes up to 20 ms into it.
        var atWrite = random.Next(2) == 0 ? (random.Next(1, 7), random.Next(0, 20_000)) : ((int, int)?)null;
        return Round(kill, minMs, maxMs, ["--headless", "--replay", replay, "--remote-config", "none"], atWrite);
    }

    /// <summary>
    /// The hand-written replay: Play, free roam (the garage opens with the focus on the showroom's next button,
    /// on the first vehicle), next as often as it takes, down to the buy button and press it; then the menu idles
    /// for a few seconds, long enough for the purchase to be saved before the end.
    /// </summary>
    public static string PurchaseReplay(int vehicle)
    {
        var text = new StringBuilder("""{"format": "dravimo-replay", "version": 1, "scene": "Zido_DiruRero (MainMenu)", "seed": 0}""").Append('\n');
        var frame = 30;
        void Press(string key)
        {
            text.Append(CultureInfo.InvariantCulture, $$"""{"frame": {{frame}}, "key": "{{key}}", "down": true}""").Append('\n');
            text.Append(CultureInfo.InvariantCulture, $$"""{"frame": {{frame + 2}}, "key": "{{key}}", "down": false}""").Append('\n');
            frame += 6;
        }
        Press("Return");
        Press("Return");
        for (var i = 0; i < vehicle; i++)
            Press("Return");
        Press("DownArrow");
        Press("Return");
        text.Append(CultureInfo.InvariantCulture, $$"""{"frame": {{frame + 180}}, "end": true}""").Append('\n');
        return text.ToString();
    }

    private KillRound Round(int kill, int minMs, int maxMs, string[] arguments, (int Nth, int DelayMicroseconds)? atWrite = null)
    {
        var after = random.Next(minMs, maxMs);
        using var watcher = atWrite is null ? null : new FileSystemWatcher(dataDirectory, "*.tmp");
        using var saveBegun = new ManualResetEventSlim();
        var temporaries = 0;
        if (watcher is not null)
        {
            watcher.Created += (_, _) =>
            {
                if (Interlocked.Increment(ref temporaries) == atWrite!.Value.Nth)
                    saveBegun.Set();
            };
            watcher.EnableRaisingEvents = true;
        }
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in (string[])[GameAssembly, .. arguments, "--data-dir", dataDirectory])
            start.ArgumentList.Add(a);
        using (var game = Process.Start(start) ?? throw new InvalidOperationException("The game did not start."))
        {
            // Drain the pipes so a chatty run never blocks on a full pipe before the kill.
            game.OutputDataReceived += static (_, _) => { };
            game.ErrorDataReceived += static (_, _) => { };
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();
            var exited = false;
            if (atWrite is { } w)
            {
                // Until the chosen save begins, or the run ends without it.
                var clock = Stopwatch.StartNew();
                while (!saveBegun.Wait(1) && !(exited = game.HasExited) && clock.ElapsedMilliseconds < 30_000)
                {
                }
                if (!exited)
                {
                    var delay = Stopwatch.StartNew();
                    while (delay.Elapsed.TotalMicroseconds < w.DelayMicroseconds)
                        Thread.SpinWait(20);
                    after = (int)clock.ElapsedMilliseconds;
                }
            }
            else
            {
                exited = game.WaitForExit(after);
            }
            if (!exited && !game.HasExited)
            {
                game.Kill();   // SIGKILL on Linux: no handler runs, nothing is flushed.
            }
            game.WaitForExit();
        }
        var (values, source) = ReadPreferences();
        return new KillRound(kill, after, values, source, DatabaseProblem(dataDirectory));
    }

    private (Dictionary<string, long>? Values, string Source) ReadPreferences()
    {
        foreach (var name in new[] { "prefs.json", "prefs.json.bak" })
        {
            var path = Path.Combine(dataDirectory, name);
            if (!File.Exists(path))
                continue;
            if (TryParse(path) is { } values)
                return (values, name);
        }
        var anything = File.Exists(Path.Combine(dataDirectory, "prefs.json")) || File.Exists(Path.Combine(dataDirectory, "prefs.json.bak"));
        return anything ? (null, "none parsed") : (new Dictionary<string, long>(), "none");
    }

    /// <summary>Opens the database store the way the next start does and reads its whole tree; null when that works.</summary>
    public static string? DatabaseProblem(string dataDirectory)
    {
        var file = Path.Combine(dataDirectory, "database", "realtime.db");
        if (!File.Exists(file))
            return null;
        try
        {
            using var store = new SqliteRealtimeDatabase(file);
            _ = store.ReadAsync("").GetAwaiter().GetResult();
            return null;
        }
        catch (Exception e)
        {
            return e.GetType().Name + ": " + e.Message;
        }
    }

    /// <summary>The integer values of a preferences file, or null when it does not parse as the game writes it.</summary>
    public static Dictionary<string, long>? TryParse(string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return null;
            var values = new Dictionary<string, long>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt64(out var n))
                    values[p.Name] = n;
            }
            return values;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static List<(string, long)> ReadVehicles()
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", "resources", "ZRK_PlayerVehicles.json")));
        return [.. doc.RootElement.GetProperty("vehicles").EnumerateArray().Select(v => (v.GetProperty("vehicle").GetString()!, (long)v.GetProperty("price").GetDouble()))];
    }
}
