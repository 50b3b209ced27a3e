/*
 * Checks the database component against an in-memory fake: how a read reaches the two texts, what
 * a failed read leaves behind, and how merging differs from replacing. Boot installs the fake
 * platform during host start-up and then builds two components, of which only the first has texts.
 * The fake holds reads until a test completes or fails them, so the moment an answer arrives is
 * under the test's control; a host step must follow before its effect is read.
 */
using Dravimo.Engine;
using Dravimo.Engine.UI;
using Dravimo.Game.Services;
using Dravimo.Platform.Fakes;

namespace Dravimo.Game.Tests.Services;

public sealed class DatabaseTextsTests
{
    private static (EngineHost, FakeRealtimeDatabase, FBDatabase, FBDatabase) Boot()
    {
        FakePlatform? fakes = null;
        // The setup callback is the only place where the fake platform is handed out, so it is
        // captured here for the return value.
        var host = EngineHost.StartHeadless(new HostOptions { Setup = h => fakes = FakePlatform.Install(h) });
        FBDatabase? a = null, b = null;
        host.LoadScene("Database", _ =>
        {
            var canvas = UiFactory.CreateCanvas("Texts");
            a = new GameObject("First").AddComponent<FBDatabase>();
            a.SampleData = UiFactory.CreateText(canvas.transform, "Sample", "-", 20, UiPalette.Text);
            a.AnotherSampleData = UiFactory.CreateText(canvas.transform, "Count", "-", 20, UiPalette.Text);
            b = new GameObject("Second").AddComponent<FBDatabase>();
        });
        host.Step();
        return (host, fakes!.Database, a!, b!);
    }

    [Fact]
    public void TheReadFillsBothTextsOnTheMainThreadAfterTheAnswerArrivesElsewhere()
    {
        var (host, db, first, second) = Boot();
        using var _h = host;
        // The first component created stays the shared instance; the second does not take its
        // place.
        Assert.Same(first, FBDatabase.instance);
        db.Tree.Replace("TableName", new Dictionary<string, object>
        {
            ["child1"] = new Dictionary<string, object> { ["child2"] = "hello" },
            ["b"] = "1",
            ["c"] = "2",
        });
        first.requestTableInfo();
        second.requestTableInfo();
        // Two components make two address settings. The repeated request at the end must leave the
        // count at 2, so a component sets the address only once.
        Assert.Equal(2, db.AddressSets);
        var answering = new Thread(db.CompleteReads);
        answering.Start();
        // Join guarantees that the answer has arrived, so the unchanged text below shows that the
        // worker thread did not touch the UI. The next step applies it.
        answering.Join();
        Assert.Equal("-", first.SampleData!.text);
        host.Step();
        // The first text is the value at child1/child2; the 3 matches the three children of
        // TableName: child1, b and c.
        Assert.Equal(("hello", "3"), (first.SampleData.text, first.AnotherSampleData!.text));
        first.requestTableInfo();
        Assert.Equal(2, db.AddressSets);
    }

    [Fact]
    public void AFailedReadIsLoggedAndLeavesTheTexts()
    {
        var (host, db, first, _) = Boot();
        using var _h = host;
        first.requestTableInfo();
        // The failure also needs a step before it is logged, and the text keeps its placeholder.
        db.FailReads();
        host.Step();
        Assert.True(host.Logger.Contains("Loading Database Error"));
        Assert.Equal("-", first.SampleData!.text);
    }

    [Fact]
    public void TheSamplesMergeTwiceAndReplaceAtChild1()
    {
        var (host, db, first, _) = Boot();
        using var _h = host;
        // This value lies beside the merged data: it must survive both merges and vanish with the
        // replacement.
        db.Tree.Replace("TableName/child1/child2", "kept");
        first.PushUpdateData(first.SampleUpdateChildrenDict());
        first.PushUpdateData(first.SampleUpdateChildrenDict());
        Assert.Equal("1", db.Tree.Read("TableName/child1/PlayerProgress/PlayerKill").Value);
        Assert.Equal("kept", db.Tree.Read("TableName/child1/child2").Value);
        first.PushReplaceData(first.SampleValueAsyncDict());
        // Replacing drops everything that was under child1, both child2 and the merged
        // PlayerProgress, and leaves only PlayerList.
        Assert.Equal(["PlayerList"], db.Tree.Read("TableName/child1").Children.Select(static c => c.Key));
        Assert.Equal("user1", db.Tree.Read("TableName/child1/PlayerList/player1/name").Value);
        // The log keeps the order and kind of the writes made by the component; the direct change
        // to the tree at the start is not in it.
        Assert.Equal(["merge TableName/child1", "merge TableName/child1", "replace TableName/child1"], db.Writes);
    }
}
