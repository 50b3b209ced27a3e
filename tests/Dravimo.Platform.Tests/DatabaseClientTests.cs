/*
 * Tests the realtime database at three levels: the embedded SQLite store, the REST store talking
 * to a loopback HTTP server, and the client that picks one of them by its address. Data is written
 * as nested dictionaries and read back as nodes that are walked by child key. The test framework
 * creates a new instance of the class for each case, so no two cases share a directory. Each test
 * closes its databases through using before Dispose removes the files.
 */
using System.Text.Json;
using Dravimo.Platform.Database;

namespace Dravimo.Platform.Tests;

public sealed class DatabaseClientTests : IDisposable
{
    /// <summary>
    /// Only the path is made here; the directory appears when a test or a store creates it.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "dravimo-db-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Cases that use only the REST store never create the directory, and deleting a missing
        // one would throw.
        if (Directory.Exists(dir))
            Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// A nested value for merges; its key differs from those already stored, so a lost sibling
    /// would be noticed.
    /// </summary>
    private static Dictionary<string, object> UpdateSample() => new() { ["PlayerProgress"] = new Dictionary<string, object> { ["PlayerKill"] = "1" } };

    private static Dictionary<string, object> ValueSample() => new()
    {
        ["PlayerList"] = new Dictionary<string, object> { ["player1"] = new Dictionary<string, object> { ["name"] = "user1", ["ID"] = "1", ["score"] = "10" } },
    };

    [Fact]
    public async Task TheClientOpensItsEmbeddedFileOffTheCallersThreadAndAFailureToOpenComesBackThroughTheTask()
    {
        // A file where the database's folder should be: the embedded store cannot open.
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "blocked"), "not a folder");
        using var client = new RealtimeDatabaseClient(Path.Combine(dir, "blocked", "realtime.db"));
        // Neither call is awaited here. If the failed opening were thrown directly instead of
        // through the task, the test would stop on this line, before the assertions that expect
        // it.
        var read = client.ReadAsync("TableName");
        var write = client.MergeAsync("TableName", UpdateSample());
        await Assert.ThrowsAnyAsync<Exception>(() => read);
        await Assert.ThrowsAnyAsync<Exception>(() => write);

        // Nothing has created the "good" folder, so this also needs the store to make its own
        // folder.
        using var good = new RealtimeDatabaseClient(Path.Combine(dir, "good", "realtime.db"));
        await good.ReplaceAsync("TableName/child1/child2", "hello");
        Assert.Equal("hello", (await good.ReadAsync("TableName/child1/child2")).Value);
        // One read and one write have completed on this client.
        Assert.Equal((1, 1), (good.Reads, good.Writes));
    }

    [Fact]
    public async Task TheEmbeddedStoreMergesKeepsSiblingsReplacesWholeNodesAndSurvivesAReopen()
    {
        var file = Path.Combine(dir, "realtime.db");
        // The block closes the store before the same file is opened again below, so the later
        // reads come from disk.
        using (var db = new SqliteRealtimeDatabase(file))
        {
            await db.ReplaceAsync("TableName", new Dictionary<string, object>
            {
                ["child1"] = new Dictionary<string, object> { ["child2"] = "hello", ["other"] = 5L },
                ["b"] = true,
                ["c"] = "x",
            });
            // Only direct children count: child1, b and c, not the two entries inside child1.
            Assert.Equal(3, (await db.ReadAsync("TableName")).ChildrenCount);

            await db.MergeAsync("TableName/child1", UpdateSample());
            // The same merge a second time must change nothing, so repeating a write does no harm.
            await db.MergeAsync("TableName/child1", UpdateSample());
            var child1 = await db.ReadAsync("TableName/child1");
            Assert.Equal("1", child1.Child("PlayerProgress").Child("PlayerKill").Value);
            // child2 and other survived the merge. The keys come back in ordinal order, with the
            // capital P before the lower-case letters, not in the order they were written.
            Assert.Equal(["PlayerProgress", "child2", "other"], child1.Children.Select(static c => c.Key));
            Assert.Equal(5L, child1.Child("other").Value);

            // Unlike a merge, a replace drops what was there: PlayerProgress, child2 and other all
            // go.
            await db.ReplaceAsync("TableName/child1", ValueSample());
            child1 = await db.ReadAsync("TableName/child1");
            Assert.Equal(["PlayerList"], child1.Children.Select(static c => c.Key));

            // A leaf on the way to a write becomes a branch.
            await db.MergeAsync("TableName/c", new Dictionary<string, object> { ["deep"] = "y" });
            Assert.Equal("y", (await db.ReadAsync("TableName/c/deep")).Value);
            // A plain object has no stored form, so it is refused with an exception instead of
            // being saved as something else.
            await Assert.ThrowsAsync<ArgumentException>(() => db.MergeAsync("TableName", new Dictionary<string, object> { ["bad"] = new object() }));
        }
        using var reopened = new SqliteRealtimeDatabase(file);
        var table = await reopened.ReadAsync("TableName");
        Assert.Equal("10", table.Child("child1").Child("PlayerList").Child("player1").Child("score").Value);
        // The value comes back as a bool, so its type is kept through the file and not only its
        // content.
        Assert.Equal(true, table.Child("b").Value);
        // Reading a path that was never written gives a node whose Exists is false; it does not
        // throw.
        Assert.False((await reopened.ReadAsync("Nothing")).Exists);
    }

    [Fact]
    public async Task AWriteIsAllOrNothing()
    {
        using var db = new SqliteRealtimeDatabase(Path.Combine(dir, "realtime.db"));
        await db.ReplaceAsync("TableName/child1", ValueSample());
        // The bad key is found before anything is written, so the good one beside it is not written either.
        await Assert.ThrowsAnyAsync<ArgumentException>(() => db.MergeAsync("TableName/child1", new Dictionary<string, object> { ["good"] = "1", ["bad.key"] = "2" }));
        var child1 = await db.ReadAsync("TableName/child1");
        // Neither key of the refused merge is there, and the earlier content is untouched.
        Assert.Equal(["PlayerList"], child1.Children.Select(static c => c.Key));
    }

    [Fact]
    public async Task TheRestClientSpeaksGetPatchAndPutOfPathDotJsonWithTheToken()
    {
        // Every GET gets the same document whatever its path; writes get an empty object.
        using var server = new LoopbackHttpServer(r => r.Method == "GET"
            ? LoopbackReply.Json("""{"child1": {"child2": "from server", "n": 3}, "list": ["a", null, "c"], "gone": null}""")
            : LoopbackReply.Json("{}"));
        using var db = new RestRealtimeDatabase(server.Address.ToString(), authToken: "s3cret");
        var table = await db.ReadAsync("TableName");
        Assert.Equal("from server", table.Child("child1").Child("child2").Value);
        Assert.Equal(3L, table.Child("child1").Child("n").Value);
        // The document has three keys, but "gone" is null and a null counts as absent, which
        // leaves child1 and list.
        Assert.Equal(2, table.ChildrenCount);
        // The same rule holds inside an array: of "a", null and "c", two children remain.
        Assert.Equal(2, table.Child("list").ChildrenCount);

        await db.MergeAsync("TableName/child1", UpdateSample());
        await db.ReplaceAsync("TableName/child1", ValueSample());
        // The requests are compared in order, so this checks the method, the path and the token of
        // each call together.
        Assert.Equal(
            [("GET", "/TableName.json?auth=s3cret"), ("PATCH", "/TableName/child1.json?auth=s3cret"), ("PUT", "/TableName/child1.json?auth=s3cret")],
            server.Requests.Select(static r => (r.Method, r.Path)));
        // Index 1 is the PATCH and index 2 the PUT, following the order checked above.
        Assert.Equal("1", JsonDocument.Parse(server.Requests[1].Body).RootElement.GetProperty("PlayerProgress").GetProperty("PlayerKill").GetString());
        Assert.True(JsonDocument.Parse(server.Requests[2].Body).RootElement.TryGetProperty("PlayerList", out _));
    }

    /// <summary>
    /// Each row pairs a label, used as the failure message, with the reply the server gives.
    /// </summary>
    public static TheoryData<string, LoopbackReply> BadAnswers => new()
    {
        { "truncated JSON", LoopbackReply.Json("""{"child1": {"chi""") },
        { "wrong key", LoopbackReply.Json("""{"a.b": "x"}""") },
        { "10 MB body", new LoopbackReply.Huge(10L * 1024 * 1024) },
        { "slow reply", new LoopbackReply.Slow(TimeSpan.FromSeconds(3), LoopbackReply.Json("{}")) },
        { "connection reset", new LoopbackReply.Reset() },
        { "refused", LoopbackReply.Json("""{"error": "Permission denied"}""", 401) },
    };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public async Task ABadAnswerFaultsTheReadAndNeverShowsTheToken(string what, LoopbackReply bad)
    {
        using var server = new LoopbackHttpServer(_ => bad);
        // The limits are set low so that two of the cases break them: the slow reply takes 3 s
        // against a timeout of 1 s, and the 10 MB body is 160 times the 64 KB allowed.
        using var db = new RestRealtimeDatabase(server.Address.ToString(), authToken: "s3cret", timeout: TimeSpan.FromSeconds(1), maxAnswerBytes: 64 * 1024);
        // The cases fail in different ways, so any exception type is accepted; only a read that
        // succeeds is wrong.
        var error = await Record.ExceptionAsync(() => db.ReadAsync("TableName"));
        Assert.True(error is not null, what);
        // The token travels in the query string, so a message that quoted the request address
        // would reveal it.
        Assert.DoesNotContain("s3cret", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task TheClientChoosesRestForAnHttpAddressAndTheEmbeddedStoreOtherwise()
    {
        using var server = new LoopbackHttpServer(_ => LoopbackReply.Json("""{"x": "1"}"""));
        using var client = new RealtimeDatabaseClient(Path.Combine(dir, "realtime.db"));
        client.Address = "embedded";
        await client.ReplaceAsync("TableName/child1", ValueSample());
        Assert.Equal(("embedded", 1), (client.BackendName, (await client.ReadAsync("TableName")).ChildrenCount));
        // The address is changed on a client already in use, and the next call must go to the
        // other backend.
        client.Address = server.Address.ToString();
        Assert.Equal("1", (await client.ReadAsync("")).Child("x").Value);
        // The counters belong to the client and carry on across the switch: one read from each
        // backend, and the one embedded write.
        Assert.Equal(("rest", 2, 1), (client.BackendName, client.Reads, client.Writes));
    }
}
