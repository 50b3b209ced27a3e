/*
 * Exercises the store that keeps the best runs per named table in a JSON file, through real files
 * in a temporary data directory. Tests submit runs, shut the host down and boot another on the
 * same directory, so what the later store returns must have come from disk. The failure cases
 * plant damaged content or inject a failing reader before the store is constructed, because
 * loading problems surface there. They then check both the entries that survive and the errors
 * that were logged.
 */
namespace Dravimo.Engine.Tests.Core;

public sealed class BestTableTests : IDisposable
{
    private const string Highway = "Highway / Sedan";
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives each case its own
    /// directory and no saved table leaks into the next.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "dravimo-best-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir))
            Directory.Delete(dir, true);
    }

    private EngineHost Boot() => EngineHost.StartHeadless(new HostOptions { DataDirectory = dir });

    private string BestPath => Path.Combine(dir, BestTableStore.FileName);

    /// <summary>
    /// Only points and name vary. The third value is integer division, so 40 points give 0, which
    /// the full-entry comparison below relies on.
    /// </summary>
    private static BestEntry Run(int points, string name = "Ada") => new(name, points, points / 100, 3, 180.5f, 2400f, new DateTime(2026, 12, 24, 18, 0, 0, DateTimeKind.Utc));

    private static int[] Points(BestTableStore store, string table) => [.. store.Entries(table).Select(e => e.Points)];

    [Fact]
    public void KeepsTheTenBestOfEachTableBestFirstAcrossRuns()
    {
        using (var host = Boot())
        {
            var store = new BestTableStore(host.DataDirectory, host.Logger);
            int[] submitted = [500, 1200, 300, 800, 800, 100, 2000, 50, 900, 700, 600, 10];
            // Submit returns the zero-based place, or -1 when the run is not kept. A tie goes
            // behind the earlier run: the first 800 lands at 1 and the second at 2.
            var places = submitted.Select(p => store.Submit(Highway, Run(p))).ToArray();
            // The 11th and 12th runs: 600 pushes 50 off, 10 does not make it.
            Assert.Equal([0, 0, 2, 1, 2, 5, 0, 7, 2, 5, 6, -1], places);
            Assert.Equal([2000, 1200, 900, 800, 800, 700, 600, 500, 300, 100], Points(store, Highway));
            // Zero points are refused even though this table is still empty.
            Assert.Equal(-1, store.Submit("Arena / Tank", Run(0)));
            Assert.Equal(0, store.Submit("Arena / Tank", Run(40, "  Bo\u0007b the very long-named driver ")));
        }
        using (var host = Boot())
        {
            var store = new BestTableStore(host.DataDirectory, host.Logger);
            Assert.Equal([2000, 1200, 900, 800, 800, 700, 600, 500, 300, 100], Points(store, Highway));
            var arena = Assert.Single(store.Entries("Arena / Tank"));
            // The name is trimmed, loses its control character and is cut to 16 characters.
            Assert.Equal("Bob the very lon", arena.Name);
            Assert.Equal(new BestEntry("Bob the very lon", 40, 0, 3, 180.5f, 2400f, new DateTime(2026, 12, 24, 18, 0, 0, DateTimeKind.Utc)), arena);
            Assert.True(store.Rename(Highway, 0, "Cy"));
            // Ten entries have indices 0 to 9, so 10 is out of range and Rename reports false
            // rather than throwing.
            Assert.False(store.Rename(Highway, 10, "Nobody"));
            Assert.Equal(0, host.Logger.ErrorCount);
        }
        using (var host = Boot())
            Assert.Equal("Cy", new BestTableStore(host.DataDirectory, host.Logger).Entries(Highway)[0].Name);
    }

    /// <summary>
    /// The cases are JSON cut off midway, a root that is not an object, points of the wrong type,
    /// and well-formed JSON with version 7.
    /// </summary>
    [Theory]
    [InlineData("{\"version\": 1, \"tables\": {\"Highway / Sedan\": [{\"name\": \"X\"")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"version\": 1, \"tables\": {\"Highway / Sedan\": [{\"name\": \"X\", \"points\": \"lots\"}]}}")]
    [InlineData("{\"version\": 7, \"tables\": {}}")]
    [ExpectErrorLine("best.json is damaged (")]
    public void ADamagedFileIsSetAsideAndTheBackupKeepsTheRuns(string damage)
    {
        using (var host = Boot())
        {
            var store = new BestTableStore(host.DataDirectory, host.Logger);
            store.Submit(Highway, Run(700));
            // Two submits are needed: saving the second run leaves the file with only the 700 run
            // as the backup.
            store.Submit(Highway, Run(900));
            PlayerPrefs.SetInt("Coins", 55);
            PlayerPrefs.Save();
        }
        File.WriteAllText(BestPath, damage);
        using (var host = Boot())
        {
            var store = new BestTableStore(host.DataDirectory, host.Logger);
            // The backup holds the table as it was before the last run went in.
            Assert.Equal([700], Points(store, Highway));
            var error = Assert.Single(host.Logger.Errors());
            Assert.Contains("moved aside", error);
            Assert.Contains("backup", error);
            var aside = Assert.Single(Directory.GetFiles(dir, "best.json.corrupt-*"));
            Assert.Equal(damage, File.ReadAllText(aside));
            // Preferences share the data directory and must not be affected by the damaged table
            // file.
            Assert.Equal(55, PlayerPrefs.GetInt("Coins"));
        }
        // A further start finds the recovered table and logs nothing, so recovery is not repeated
        // on each boot.
        using (var host = Boot())
        {
            Assert.Equal([700], Points(new BestTableStore(host.DataDirectory, host.Logger), Highway));
            Assert.Equal(0, host.Logger.ErrorCount);
        }
    }

    [Fact]
    [ExpectErrorLine("best.json is damaged (")]
    public void ADamagedFileWithoutBackupStartsEmptyAndIsKept()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(BestPath, "not json");
        using var host = Boot();
        var store = new BestTableStore(host.DataDirectory, host.Logger);
        Assert.Empty(store.TableKeys);
        Assert.Contains("no backup", Assert.Single(host.Logger.Errors()));
        Assert.Single(Directory.GetFiles(dir, "best.json.corrupt-*"));
        Assert.Equal(0, store.Submit(Highway, Run(300)));
        Assert.Contains("\"points\": 300", File.ReadAllText(BestPath));
    }

    [Fact]
    [ExpectErrorLine("best.json could not be read (")]
    [ExpectErrorLine("Best tables could not be saved to ")]
    public void AnUnreadableFileIsNeverWrittenOver()
    {
        Directory.CreateDirectory(dir);
        const string Stored = "{\"version\": 1, \"tables\": {}}";
        File.WriteAllText(BestPath, Stored);
        using var host = Boot();
        // The third argument replaces the file read. Its exception means the content is unknown
        // rather than damaged, so the store works in memory and refuses to save.
        var store = new BestTableStore(host.DataDirectory, host.Logger, _ => throw new UnauthorizedAccessException("access denied"));
        Assert.Equal(0, store.Submit(Highway, Run(300)));
        Assert.NotNull(store.LastSaveError);
        Assert.Equal(Stored, File.ReadAllText(BestPath));
        // One error comes from the failed read and one from the refused save.
        Assert.Equal(2, host.Logger.ErrorCount);
    }
}
