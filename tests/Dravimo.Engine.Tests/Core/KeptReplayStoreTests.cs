/*
 * Checks how a table's kept run is stored on disk. The name tests reduce hostile or odd table
 * names to one plain file name inside the data directory. The run test then sends small replays
 * through Keep, Load and Has on a real temporary directory, sharing one store so that each step
 * builds on the file the last one left.
 */
namespace Dravimo.Engine.Tests.Core;

public sealed class KeptReplayStoreTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "dravimo-kept-replays-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The test that only compares file names never creates the directory, and Directory.Delete
        // throws when it is missing.
        if (Directory.Exists(dir))
            Directory.Delete(dir, true);
    }

    /// <summary>
    /// Writes a header line and an end line. The end line's frame number comes back from Load as
    /// Length, which tells Replay(250) from Replay(100).
    /// </summary>
    private static byte[] Replay(int frames) => System.Text.Encoding.UTF8.GetBytes(
        "{\"format\": \"dravimo-replay\", \"version\": 1, \"scene\": \"Road\", \"seed\": 1}\n" + $"{{\"frame\": {frames}, \"end\": true}}\n");

    [Theory]
    [InlineData("Highway / Sedan", "best-highway-sedan-")]
    [InlineData("../../etc/passwd", "best-etc-passwd-")]
    [InlineData("C:\\Windows\\system32 / Tank", "best-c-windows-system32-tank-")]
    [InlineData("/ / /", "best-table-")]
    [InlineData("Ärena / Räm Car\0", "best-rena-r-m-car-")]
    public void ATableNameBecomesAFileNameInsideTheDataDirectory(string table, string start)
    {
        using var log = new Logger(null, false);
        var name = KeptReplayStore.FileNameFor(table);
        Assert.StartsWith(start, name);
        Assert.EndsWith(".replay.jsonl", name);
        Assert.Matches("^[a-z0-9-]+\\.replay\\.jsonl$", name);
        Assert.Equal(Path.Combine(dir, name), new KeptReplayStore(dir, log).PathFor(table));
    }

    [Fact]
    public void TablesWhoseNamesReduceAlikeKeepTheirOwnFiles()
    {
        // The space and the hyphen both reduce to a hyphen, so only the part after
        // best-highway-sports-car- can keep these two names apart.
        Assert.NotEqual(KeptReplayStore.FileNameFor("Highway / Sports Car"), KeptReplayStore.FileNameFor("Highway / Sports-Car"));
        Assert.True(KeptReplayStore.FileNameFor(new string('x', 500)).Length < 80);
    }

    [Fact]
    public void AKeptRunReplacesTheOneBeforeWholeAndLeavesNoTemporaryFile()
    {
        using var log = new Logger(null, false);
        var store = new KeptReplayStore(dir, log);
        Assert.Null(store.Load("Highway / Sedan", static _ => null));
        Assert.True(store.Keep("Highway / Sedan", Replay(100)));
        Assert.True(store.Keep("Highway / Sedan", Replay(250)));

        Assert.Equal(250, store.Load("Highway / Sedan", static _ => null)!.Length);
        Assert.Equal([KeptReplayStore.FileNameFor("Highway / Sedan")], Directory.GetFiles(dir).Select(Path.GetFileName));
        // A replay that fits nowhere is damage too: set aside, named in one line, and not handed out.
        Assert.Null(store.Load("Highway / Sedan", static r => r.Scene == "Road" ? "it is not a run of this table" : null));
        // The callback answers null to accept a replay and a reason to refuse it. After a refusal
        // the table has no run.
        Assert.False(store.Has("Highway / Sedan"));
        Assert.Contains(log.Errors(), e => e.Contains("it is not a run of this table") && e.Contains(".corrupt-"));
    }
}
