using Dravimo.Platform.Database;
using Microsoft.Data.Sqlite;

namespace Dravimo.Platform.Tests.Fuzz;

/// <summary>
/// Database files the generators found damaged in ways the embedded store let escape: a file that is no database
/// threw from the first read's call itself (out of the menu's request), and rows the store never writes (a value
/// that is not JSON text, of another type, too large, a path that is no node path) failed with whatever the JSON
/// or SQLite layer threw, or were read into memory whole. Each is now the store's documented damage fault, and the
/// file is left as it was.
/// </summary>
public sealed class FoundDatabaseFileTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "dravimo-dbfile-" + Guid.NewGuid().ToString("N"));

    public FoundDatabaseFileTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string File => Path.Combine(dir, "realtime.db");

    private void MakeFile(string schema, string insert)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = File, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        // In the journal mode the store keeps its file in, so that opening it changes nothing.
        command.CommandText = "PRAGMA journal_mode=WAL; " + schema + " " + insert;
        command.ExecuteNonQuery();
    }

    private const string AsWritten = "CREATE TABLE leaves (path TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL);";
    private const string Untyped = "CREATE TABLE leaves (path, value);";

    public static TheoryData<string, string, string> DamagedRows => new()
    {
        { AsWritten, "INSERT INTO leaves VALUES ('TableName/b', '\"h{}')", "the value at 'TableName/b' is not JSON text" },
        { AsWritten, "INSERT INTO leaves VALUES ('TableName/b', '\"\\ud800\"')", "the value at 'TableName/b' is not JSON text" },
        { Untyped, "INSERT INTO leaves VALUES ('TableName/b', NULL)", "the value at 'TableName/b' is null, not JSON text" },
        { Untyped, "INSERT INTO leaves VALUES ('TableName/b', x'2261ff22')", "the value at 'TableName/b' is blob, not JSON text" },
        { Untyped, "INSERT INTO leaves VALUES ('TableName/b', zeroblob(67108864))", "the value at 'TableName/b' is blob" },
        { AsWritten, "INSERT INTO leaves VALUES ('TableName/b', '\"' || hex(zeroblob(600000)) || '\"')", "is 1200002 bytes, more than the 1048576" },
        { AsWritten, "INSERT INTO leaves VALUES ('TableName//b', '1')", "the row path 'TableName//b' is not a node path" },
        { AsWritten, "INSERT INTO leaves VALUES ('TableName/$x', '1')", "the row path 'TableName/$x' is not a node path" },
        { Untyped, "INSERT INTO leaves VALUES (NULL, '1')", "a row's path is null, not text" },
        { "CREATE TABLE leaves (path TEXT PRIMARY KEY);", "", "no such column: value" },
    };

    [Theory]
    [MemberData(nameof(DamagedRows))]
    public async Task A_damaged_row_faults_the_read_with_the_damage_named_and_leaves_the_file_alone(string schema, string insert, string says)
    {
        MakeFile(schema, insert);
        var before = System.IO.File.ReadAllBytes(File);
        using (var client = new RealtimeDatabaseClient(File))
        {
            var read = client.ReadAsync("");
            var e = await Assert.ThrowsAsync<InvalidDataException>(() => read);
            Assert.Contains($"The database file {File} is damaged: ", e.Message, StringComparison.Ordinal);
            Assert.Contains(says, e.Message, StringComparison.Ordinal);
        }
        Assert.Equal(before, System.IO.File.ReadAllBytes(File));
    }

    [Fact]
    public async Task A_huge_stored_value_is_refused_without_being_read_into_memory()
    {
        // 64 MB of text: as a string it would take 128 MB of the managed heap.
        MakeFile(AsWritten, "INSERT INTO leaves VALUES ('TableName/b', '\"' || hex(zeroblob(33554432)) || '\"')");
        using var store = new SqliteRealtimeDatabase(File);
        var before = GC.GetTotalAllocatedBytes(precise: true);
        var e = await Assert.ThrowsAsync<InvalidDataException>(() => store.ReadAsync(""));
        var allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        Assert.Contains("is 67108866 bytes, more than the 1048576", e.Message, StringComparison.Ordinal);
        // Other tests run beside this one and allocate too; a read of the value would be far above this.
        Assert.True(allocated < 48L * 1024 * 1024, $"{allocated / (1024 * 1024)} MB allocated refusing the value");
    }

    [Theory]
    [InlineData("this is not a database, it is a text file that took its name")]
    [InlineData("SQLite format 3\0 but the rest of the header is gone")]
    public async Task A_file_that_is_no_database_faults_reads_and_writes_without_throwing_from_the_call(string text)
    {
        System.IO.File.WriteAllText(File, text);
        using (var client = new RealtimeDatabaseClient(File))
        {
            var read = client.ReadAsync("TableName");
            var write = client.MergeAsync("TableName", new Dictionary<string, object> { ["a"] = "b" });
            Assert.Contains(File, (await Assert.ThrowsAsync<InvalidDataException>(() => read)).Message, StringComparison.Ordinal);
            Assert.Contains(File, (await Assert.ThrowsAsync<InvalidDataException>(() => write)).Message, StringComparison.Ordinal);
        }
        Assert.Equal(text, System.IO.File.ReadAllText(File));
    }

    [Fact]
    public async Task A_file_put_right_while_the_store_is_open_is_read_at_the_next_use()
    {
        System.IO.File.WriteAllText(File, "not a database");
        using var store = new SqliteRealtimeDatabase(File);
        await Assert.ThrowsAsync<InvalidDataException>(() => store.ReadAsync(""));
        System.IO.File.Delete(File);
        MakeFile(AsWritten, "INSERT INTO leaves VALUES ('TableName/b', '\"fine\"')");
        Assert.Equal("fine", (await store.ReadAsync("TableName/b")).Value);
    }
}
