using Dravimo.Engine;
using Dravimo.Engine.UI;
using Dravimo.Platform;
using Dravimo.Platform.Database;

namespace Dravimo.Game.Services;

/// <summary>
/// A small access layer over the realtime database: reads the table node into two texts, and merges or
/// replaces the data of its "child1" node. The read's answer comes back on the main thread before it touches
/// the texts; writes are not awaited (a failed one is one warning line).
/// </summary>
public sealed class FBDatabase : Behaviour
{
    private static readonly SingleInstance<FBDatabase> first = new();

    private static DatabaseReference? reference;

    /// <summary>The database address: an http(s) address for a server, anything else for the embedded store.</summary>
    public string DatabaseURL = "embedded";

    /// <summary>Shows the value at "child1", then "child2", under the table node.</summary>
    public Text? SampleData;

    /// <summary>Shows the number of direct children of the table node.</summary>
    public Text? AnotherSampleData;

    private bool connection;

    /// <summary>The first database component created, while it lives.</summary>
    public static FBDatabase? instance
    {
        get => first.Live;
        set => first.Set(value);
    }

    [EngineReset]
    private static void ResetRun() => reference = null;

    protected override void Awake()
    {
        if (instance is null)
            instance = this;
    }

    public void checkConnection()
    {
        if (connection)
            return;
        if (PlatformServices.Current?.Database is not { } database)
            return;
        database.Address = DatabaseURL;
        reference = database.RootReference;
        connection = true;
    }

    public void requestTableInfo()
    {
        checkConnection();
        if (PlatformServices.Current?.Database is not { } database)
        {
            Log.Warning("Loading Database Error");
            return;
        }
        var host = EngineHost.Current;
        database.GetReference("TableName").ReadAsync().ContinueWith(read =>
        {
            if (!read.IsCompletedSuccessfully)
            {
                _ = read.Exception;
                Log.Info("Loading Database Error");
                return;
            }
            var snapshot = read.Result;
            var value = snapshot.Child("child1").Child("child2").Value?.ToString() ?? "";
            var count = snapshot.ChildrenCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
            host?.Post(() =>
            {
                if (SampleData.IsAlive())
                    SampleData.text = value;
                if (AnotherSampleData.IsAlive())
                    AnotherSampleData.text = count;
            });
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    public void PushUpdateData(Dictionary<string, object> data)
    {
        checkConnection();
        if (reference is { } root)
            Observe(root.Child("TableName").Child("child1").MergeAsync(data));
    }

    public void PushReplaceData(Dictionary<string, object> data)
    {
        checkConnection();
        if (reference is { } root)
            Observe(root.Child("TableName").Child("child1").ReplaceAsync(data));
    }

    public Dictionary<string, object> SampleUpdateChildrenDict()
        => new() { ["PlayerProgress"] = new Dictionary<string, object> { ["PlayerKill"] = "1" } };

    public Dictionary<string, object> SampleValueAsyncDict()
        => new()
        {
            ["PlayerList"] = new Dictionary<string, object>
            {
                ["player1"] = new Dictionary<string, object> { ["name"] = "user1", ["ID"] = "1", ["score"] = "10" },
            },
        };

    private static void Observe(Task write)
        => write.ContinueWith(static w => Log.Warning("Database write failed: " + w.Exception!.GetBaseException().Message.ReplaceLineEndings(" ")),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
}
