/*
 * Pins down the rules of the in-memory realtime database that other tests can use in place of a
 * real one. Tests reach its data in two ways: through the client calls, which are logged and can
 * be held back, failed or refused, and through Tree, which reads and writes the nodes at once.
 * Reads stay pending until the test completes or fails them, while writes are finished when the
 * call returns.
 */
using Dravimo.Platform.Database;
using Dravimo.Platform.Fakes;

namespace Dravimo.Platform.Tests;

public sealed class DatabaseTests
{
    private static Dictionary<string, object> UpdateSample() => new()
    {
        ["PlayerProgress"] = new Dictionary<string, object> { ["PlayerKill"] = "1" },
    };

    private static Dictionary<string, object> ValueSample() => new()
    {
        ["PlayerList"] = new Dictionary<string, object>
        {
            ["player1"] = new Dictionary<string, object> { ["name"] = "user1", ["ID"] = "1", ["score"] = "10" },
        },
    };

    [Fact]
    public void MergeChangesOnlyTheGivenChildrenAndReplaceTakesTheWholeNode()
    {
        var db = new FakeRealtimeDatabase();
        // Each Child call adds a segment, so this node stands for TableName/child1, the path that
        // appears in Writes below.
        var node = ((IRealtimeDatabase)db).RootReference.Child("TableName").Child("child1");
        // Writes made straight on Tree prepare the state and are not logged, which is why Writes
        // later lists three entries only.
        db.Tree.Replace("TableName/child1/child2", "kept");
        db.Tree.Replace("TableName/other", "untouched");

        // The tasks are not awaited because the fake applies a write before it returns; the
        // Tree.Read that follows depends on that.
        node.MergeAsync(UpdateSample());
        node.MergeAsync(UpdateSample());
        var merged = db.Tree.Read("TableName/child1");
        Assert.Equal("1", merged.Child("PlayerProgress").Child("PlayerKill").Value);
        Assert.Equal("kept", merged.Child("child2").Value);

        node.ReplaceAsync(ValueSample());
        var replaced = db.Tree.Read("TableName/child1");
        Assert.Equal(["PlayerList"], replaced.Children.Select(static c => c.Key));
        Assert.Equal("10", replaced.Child("PlayerList").Child("player1").Child("score").Value);
        Assert.Equal("untouched", db.Tree.Read("TableName/other").Value);
        Assert.Equal(["merge TableName/child1", "merge TableName/child1", "replace TableName/child1"], db.Writes);

        // Replacing with null removes the node, which leaves "other" as the one child of
        // TableName.
        node.ReplaceAsync(null);
        Assert.False(db.Tree.Read("TableName/child1").Exists);
        Assert.Equal(1, db.Tree.Read("TableName").ChildrenCount);
    }

    [Fact]
    public async Task AReadWaitsForTheAnswerAndShowsTheNodeAsItWasThen()
    {
        var db = new FakeRealtimeDatabase();
        foreach (var name in new[] { "a", "b", "c" })
            db.Tree.Replace("TableName/" + name, name.ToUpperInvariant());
        var read = db.ReadAsync("TableName");
        Assert.False(read.IsCompleted);
        // The snapshot is taken when the read is answered, not when it is asked for, so this late
        // write is included: a, b, c and child1 make 4.
        db.Tree.Replace("TableName/child1/child2", "late");
        await Task.Run(db.CompleteReads);
        var snapshot = await read;
        Assert.Equal(4, snapshot.ChildrenCount);
        Assert.Equal("late", snapshot.Child("child1").Child("child2").Value);
        // Missing nodes can be walked further without a null check; they report Exists as false
        // and Value as null.
        Assert.False(snapshot.Child("child9").Child("child2").Exists);
        Assert.Null(snapshot.Child("child9").Value);

        // A snapshot already handed out must not follow later changes to the tree.
        db.Tree.Replace("TableName/a", "changed");
        Assert.Equal("A", snapshot.Child("a").Value);

        var failing = db.ReadAsync("TableName");
        db.FailReads("offline");
        await Assert.ThrowsAsync<IOException>(() => failing);
        // A failed read leaves the queue just as a completed one does.
        Assert.Equal(0, db.PendingReads);
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("TableName/child.json")]
    [InlineData("TableName?auth=x")]
    [InlineData("Table//Name")]
    [InlineData("a/%2e%2e")]
    public void NodeNamesThatWouldChangeAnAddressAreRefused(string path)
    {
        var db = new FakeRealtimeDatabase();
        // The exception must come from the call itself. A faulted task would be discarded here
        // unnoticed and fail the assertion.
        Assert.Throws<ArgumentException>(() => { _ = db.ReadAsync(path); });
        Assert.Throws<ArgumentException>(() => db.Tree.Replace(path, "x"));
        // Keys inside a merged dictionary are held to the same rule as the path.
        Assert.Throws<ArgumentException>(() => db.Tree.Merge("TableName", new Dictionary<string, object> { [path] = "x" }));
        Assert.False(db.Tree.Read("").Exists);
    }

    [Fact]
    public void RefusedWritesFaultAndChangeNothing()
    {
        var db = new FakeRealtimeDatabase { RefuseWrites = true };
        // A refused write returns a task that has already faulted, so it can be checked without
        // awaiting.
        Assert.True(db.MergeAsync("TableName/child1", UpdateSample()).IsFaulted);
        Assert.True(db.ReplaceAsync("TableName/child1", ValueSample()).IsFaulted);
        Assert.False(db.Tree.Read("TableName").Exists);
        Assert.Throws<ArgumentException>(() => db.Tree.Replace("x", new object()));
    }
}
