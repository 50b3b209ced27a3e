using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Dravimo.Game.Tests.Reliability;

/// <summary>What one kill left behind, as the next start sees it.</summary>
/// <param name="Kill">Which kill (1-based).</param>
/// <param name="AfterMs">Real milliseconds between the start and the SIGKILL.</param>
/// <param name="Values">The integer values of the preferences that were read, or null when neither file parsed.</param>
/// <param name="Source">Which file held them: "prefs.json", "prefs.json.bak" or "none" (nothing saved yet).</param>
internal sealed record KillRound(int Kill, int AfterMs, IReadOnlyDictionary<string, long>? Values, string Source);

/// <summary>
/// Starts the game headless on a scene that earns and saves (the highway with its driver bot, for a short run of
/// 10–30 s of game time that ends by itself and credits its points at quit), kills it with SIGKILL at a random
/// moment (during start-up, play, the save at quit, or after it has already finished), and reads what the data
/// directory holds before the next start on the same directory. The checks are the caller's: the preferences (or their backup) parse, and no total that only grows
/// went backwards. Real processes and real time: this is the one place the tests wait on a clock.
/// </summary>
internal sealed class KillHarness(string dataDirectory, int seed)
{
    /// <summary>Keys whose values only ever grow while a player just drives the highway.</summary>
    public static readonly string[] GrowingKeys = ["PlayerCoins", "TotalPlays", "TotalHighwayPlays", "BestScoreHighway"];

    private readonly System.Random random = new(seed);

    /// <summary>The game's entry assembly, built beside the tests.</summary>
    public static string GameAssembly => Path.Combine(AppContext.BaseDirectory, "Dravimo.dll");

    /// <summary>Runs one start and kill; the kill comes between <paramref name="minMs"/> and <paramref name="maxMs"/> after the start.</summary>
    public KillRound Round(int kill, int minMs, int maxMs)
    {
        var after = random.Next(minMs, maxMs);
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[]
        {
            GameAssembly, "--headless", "--scene", "Zido_DiruRero (Highway)", "--autopilot",
            "--seconds", random.Next(10, 31).ToString(CultureInfo.InvariantCulture), "--seed", (seed + kill).ToString(CultureInfo.InvariantCulture), "--data-dir", dataDirectory,
        })
            start.ArgumentList.Add(a);
        using (var game = Process.Start(start) ?? throw new InvalidOperationException("The game did not start."))
        {
            // Drain the pipes so a chatty run never blocks on a full pipe before the kill.
            game.OutputDataReceived += static (_, _) => { };
            game.ErrorDataReceived += static (_, _) => { };
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();
            if (!game.WaitForExit(after))
            {
                game.Kill();   // SIGKILL on Linux: no handler runs, nothing is flushed.
                game.WaitForExit();
            }
        }
        return Read(kill, after);
    }

    private KillRound Read(int kill, int after)
    {
        foreach (var name in new[] { "prefs.json", "prefs.json.bak" })
        {
            var path = Path.Combine(dataDirectory, name);
            if (!File.Exists(path))
                continue;
            if (TryParse(path) is { } values)
                return new KillRound(kill, after, values, name);
        }
        var anything = File.Exists(Path.Combine(dataDirectory, "prefs.json")) || File.Exists(Path.Combine(dataDirectory, "prefs.json.bak"));
        return new KillRound(kill, after, anything ? null : new Dictionary<string, long>(), anything ? "none parsed" : "none");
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
}
