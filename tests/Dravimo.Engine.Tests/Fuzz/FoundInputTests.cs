/*
 * Feeds JSON holding half a surrogate pair to the replay, bindings, preferences and best-table
 * readers and checks how each one answers. Replays are parsed straight from a string; the other
 * three kinds are written to a directory that the constructor makes and Dispose deletes. xUnit
 * builds a new instance for every test case, so no case sees another's files. Each file test puts
 * its files on disk first, then loads them, then checks the value read, the error logged and the
 * files left behind.
 */
namespace Dravimo.Engine.Tests.Fuzz;

/// <summary>
/// Inputs the generators found that once escaped as unhandled exceptions: a JSON text escape of half a surrogate
/// pair ("\ud800") parses, but reading it as a string throws InvalidOperationException.
/// </summary>
public class FoundInputTests : IDisposable
{
    /// <summary>
    /// The GUID keeps tests that run at the same time out of each other's directory.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "dravimo-found-" + Guid.NewGuid().ToString("N"));

    public FoundInputTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Theory]
    [InlineData("{\"format\":\"dravimo-replay\",\"version\":1,\"sc\\ud800ene\":\"Highway\",\"seed\":21}", "line 1:")]
    [InlineData("{\"format\":\"dravimo-replay\",\"version\":1,\"scene\":\"\\udc00\",\"seed\":21}", "line 1:")]
    [InlineData("{\"format\":\"dravimo-replay\",\"version\":1,\"scene\":\"Highway\",\"seed\":21}\n{\"frame\":0,\"axis\":\"Hori\\ud800\",\"value\":0}", "line 2:")]
    public void A_replay_with_a_broken_surrogate_is_a_format_error(string text, string where)
    {
        var e = Assert.Throws<ReplayFormatException>(() => ReplayFile.Parse(new StringReader(text)));
        Assert.StartsWith(where, e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("{\"ax\\ud800es\":{}}")]
    [InlineData("{\"version\":1,\"axes\":{\"Horizontal\":{\"positive\":[\"\\ud800\"]}}}")]
    public void Bindings_with_a_broken_surrogate_fall_back_to_the_defaults(string text)
    {
        // Parse throws on this text, while Load, given the same text in a file, logs an error and
        // returns usable bindings.
        Assert.Throws<FormatException>(() => BindingsFile.Parse(text));
        File.WriteAllText(Path.Combine(dir, BindingsFile.FileName), text);
        using var log = new Logger(null, echoToConsole: false);
        var loaded = BindingsFile.Load(dir, log, writeDefaultsWhenMissing: false);
        // Comparing the written form compares the contents of two separate objects.
        Assert.Equal(BindingsFile.Write(InputBindings.CreateDefault()), BindingsFile.Write(loaded));
        Assert.Contains(log.Lines, static l => l.Level == LogLevel.Error && l.Text.Contains("not valid Unicode", StringComparison.Ordinal));
        // Load leaves the damaged file where it was, unlike the two stores tested below, which
        // move theirs to a "corrupt" name.
        Assert.Equal(text, File.ReadAllText(Path.Combine(dir, BindingsFile.FileName)));
    }

    [Fact]
    public void Preferences_with_a_broken_surrogate_key_are_set_aside_for_the_backup()
    {
        var path = Path.Combine(dir, PrefsStore.FileName);
        // The damaged file has a readable coins value of 5 and the backup has 120, so reading 120
        // proves the whole file was rejected, not just its bad key.
        File.WriteAllText(path, "{\"coins\":5,\"\\ud800\":1}");
        File.WriteAllText(path + ".bak", "{\"coins\":120}");
        using var log = new Logger(null, echoToConsole: false);
        var store = new PrefsStore(dir, log);
        Assert.Equal(120, store.GetInt("coins"));
        Assert.Contains(log.Lines, static l => l.Level == LogLevel.Error && l.Text.Contains("is damaged", StringComparison.Ordinal));
        Assert.Equal("{\"coins\":120}", File.ReadAllText(path + ".bak"));
        Assert.Single(Directory.GetFiles(dir, "*corrupt*"));
    }

    [Fact]
    public void Preferences_with_a_broken_surrogate_text_are_set_aside_and_saving_still_works()
    {
        var path = Path.Combine(dir, PrefsStore.FileName);
        File.WriteAllText(path, "{\"owned\":\"\\ud800\",\"coins\":7}");
        using var log = new Logger(null, echoToConsole: false);
        var store = new PrefsStore(dir, log);
        // With no backup to turn to, the key counts as missing and the caller's fallback comes
        // back.
        Assert.Equal("none", store.GetString("owned", "none"));
        Assert.Contains(log.Lines, static l => l.Level == LogLevel.Error && l.Text.Contains("is damaged", StringComparison.Ordinal));
        Assert.Single(Directory.GetFiles(dir, "*corrupt*"));
        store.SetInt("coins", 8);
        Assert.True(store.Save());
        // A second store reads the directory afresh, so the 8 must have come from disk and not
        // from the first store's memory.
        Assert.Equal(8, new PrefsStore(dir, log).GetInt("coins"));
    }

    /// <summary>
    /// The backup for the best-table cases: one entry of 1200 points under the same table name as
    /// the third damaged text, whose entry has 5, so the points tell which file was read.
    /// </summary>
    private const string GoodBest = "{\"version\":1,\"tables\":{\"Highway / Sedan\":[{\"name\":\"Ana\",\"points\":1200,\"nearMisses\":1,\"bestCombo\":1,\"topSpeedKmh\":100,\"distanceMetres\":10,\"when\":\"2026-11-02T18:04:05Z\"}]}}";

    [Theory]
    [InlineData("{\"versio\\ud800tables\":{}}")]
    [InlineData("{\"version\":1,\"tables\":{\"High\\udc00way\":[]}}")]
    [InlineData("{\"version\":1,\"tables\":{\"Highway / Sedan\":[{\"name\":\"\\ud800\",\"points\":5,\"nearMisses\":1,\"bestCombo\":1,\"topSpeedKmh\":1,\"distanceMetres\":1,\"when\":\"2026-11-02T18:04:05Z\"}]}}")]
    public void Best_tables_with_a_broken_surrogate_are_set_aside_for_the_backup(string text)
    {
        var path = Path.Combine(dir, BestTableStore.FileName);
        File.WriteAllText(path, text);
        File.WriteAllText(path + ".bak", GoodBest);
        using var log = new Logger(null, echoToConsole: false);
        var store = new BestTableStore(dir, log);
        Assert.Equal(1200, Assert.Single(store.Entries("Highway / Sedan")).Points);
        Assert.Contains(log.Lines, static l => l.Level == LogLevel.Error && l.Text.Contains("is damaged", StringComparison.Ordinal));
        // The inner Single demands exactly one file set aside, and its text must still be the
        // damaged input.
        Assert.Equal(text, File.ReadAllText(Assert.Single(Directory.GetFiles(dir, "*corrupt*"))));
    }
}
