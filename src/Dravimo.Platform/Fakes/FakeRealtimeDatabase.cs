using Dravimo.Platform.Database;

namespace Dravimo.Platform.Fakes;

/// <summary>
/// A realtime database for tests: an in-memory <see cref="Tree"/> the test can seed and inspect. Writes apply at
/// once; reads wait until the test answers them (on any thread it likes), or fail when it says so.
/// </summary>
public sealed class FakeRealtimeDatabase : IRealtimeDatabase
{
    private readonly Lock gate = new();
    private readonly List<(string path, TaskCompletionSource<DataSnapshot> answer)> reads = [];
    private string? address;

    public DataTree Tree { get; } = new();

    public string? Address
    {
        get => address;
        set
        {
            address = value;
            AddressSets++;
        }
    }

    public int AddressSets { get; private set; }

    /// <summary>Writes refuse (the task faults) and change nothing, as without access rights.</summary>
    public bool RefuseWrites { get; set; }

    /// <summary>Every write, in order: "merge PATH" or "replace PATH".</summary>
    public List<string> Writes { get; } = [];

    public int PendingReads
    {
        get
        {
            lock (gate)
                return reads.Count;
        }
    }

    public Task<DataSnapshot> ReadAsync(string path)
    {
        var normal = DataPath.Normalize(path);
        var answer = new TaskCompletionSource<DataSnapshot>();
        lock (gate)
            reads.Add((normal, answer));
        return answer.Task;
    }

    /// <summary>Answers every waiting read with the tree as it is now.</summary>
    public void CompleteReads()
    {
        foreach (var (path, answer) in TakeReads())
            answer.SetResult(Tree.Read(path));
    }

    /// <summary>Every waiting read fails with <paramref name="error"/>.</summary>
    public void FailReads(string error = "The database could not be reached.")
    {
        foreach (var (_, answer) in TakeReads())
            answer.SetException(new IOException(error));
    }

    public Task MergeAsync(string path, IReadOnlyDictionary<string, object> values)
    {
        Writes.Add("merge " + DataPath.Normalize(path));
        if (RefuseWrites)
            return Task.FromException(new UnauthorizedAccessException("Permission denied."));
        Tree.Merge(path, values);
        return Task.CompletedTask;
    }

    public Task ReplaceAsync(string path, object? value)
    {
        Writes.Add("replace " + DataPath.Normalize(path));
        if (RefuseWrites)
            return Task.FromException(new UnauthorizedAccessException("Permission denied."));
        Tree.Replace(path, value);
        return Task.CompletedTask;
    }

    private (string path, TaskCompletionSource<DataSnapshot> answer)[] TakeReads()
    {
        lock (gate)
        {
            var taken = reads.ToArray();
            reads.Clear();
            return taken;
        }
    }
}
