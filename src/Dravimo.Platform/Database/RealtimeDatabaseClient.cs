namespace Dravimo.Platform.Database;

/// <summary>
/// The game's database client: the embedded store in the data directory, or the REST protocol once the
/// address set is an http(s) one. Counts reads and writes for the run report.
/// </summary>
public sealed class RealtimeDatabaseClient(string embeddedFile, string? authToken = null, TimeSpan? timeout = null) : IRealtimeDatabase, IDisposable
{
    private readonly Lock gate = new();
    private IRealtimeDatabase? backend;
    private string? address;
    private int reads;
    private int writes;

    /// <summary>"embedded" or "rest".</summary>
    public string BackendName
    {
        get
        {
            lock (gate)
                return backend is RestRealtimeDatabase ? "rest" : "embedded";
        }
    }

    public int Reads => Volatile.Read(ref reads);

    public int Writes => Volatile.Read(ref writes);

    public string? Address
    {
        get => address;
        set
        {
            lock (gate)
            {
                address = value;
                var rest = Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);
                if (rest && backend is RestRealtimeDatabase current)
                    current.Address = value;
                else if (rest)
                    Swap(new RestRealtimeDatabase(value!, authToken, timeout));
                else if (backend is not SqliteRealtimeDatabase)
                    Swap(null);
            }
        }
    }

    public Task<DataSnapshot> ReadAsync(string path)
    {
        Interlocked.Increment(ref reads);
        return Opened() is { } open ? open.ReadAsync(path) : Task.Run(() => Backend().ReadAsync(path));
    }

    public Task MergeAsync(string path, IReadOnlyDictionary<string, object> values)
    {
        Interlocked.Increment(ref writes);
        return Opened() is { } open ? open.MergeAsync(path, values) : Task.Run(() => Backend().MergeAsync(path, values));
    }

    public Task ReplaceAsync(string path, object? value)
    {
        Interlocked.Increment(ref writes);
        return Opened() is { } open ? open.ReplaceAsync(path, value) : Task.Run(() => Backend().ReplaceAsync(path, value));
    }

    /// <summary>
    /// The backend if one is open. Until then a call goes to a worker that opens it: the embedded file (and, the first
    /// time in a process, its native library) takes long enough to hold up a frame if the game thread opened it.
    /// </summary>
    private IRealtimeDatabase? Opened()
    {
        lock (gate)
            return backend;
    }

    public void Dispose()
    {
        lock (gate)
            Swap(null);
    }

    private IRealtimeDatabase Backend()
    {
        lock (gate)
            return backend ??= new SqliteRealtimeDatabase(embeddedFile);
    }

    private void Swap(IRealtimeDatabase? next)
    {
        (backend as IDisposable)?.Dispose();
        backend = next;
    }
}
