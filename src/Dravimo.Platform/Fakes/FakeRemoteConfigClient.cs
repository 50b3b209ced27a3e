using Dravimo.Platform.Config;

namespace Dravimo.Platform.Fakes;

/// <summary>
/// A remote configuration client for tests: <see cref="ServerValues"/> is what the service would answer, and
/// every check and fetch stays pending until the test answers it. Continuations of the returned tasks run
/// inside the answering call, on the answering thread, so a test that answers from another thread sees the
/// game's handlers run off the main thread as they would with the real client.
/// </summary>
public sealed class FakeRemoteConfigClient : IRemoteConfigClient
{
    private readonly Lock gate = new();
    private readonly List<TaskCompletionSource<DependencyStatus>> checks = [];
    private TaskCompletionSource? fetch;
    private Dictionary<string, string>? fetched;
    private bool fetchedIsNew;
    private Dictionary<string, string> active = new(StringComparer.Ordinal);
    private FetchInfo lastFetch = FetchInfo.None;

    /// <summary>What the dependency check answers.</summary>
    public DependencyStatus Dependencies { get; set; } = DependencyStatus.Available;

    /// <summary>The document the service holds: key to stored text.</summary>
    public Dictionary<string, string> ServerValues { get; } = new(StringComparer.Ordinal);

    public int DependencyChecks { get; private set; }

    public int Fetches { get; private set; }

    /// <summary>The cache age the last fetch allowed.</summary>
    public TimeSpan? LastMaximumCacheAge { get; private set; }

    public bool FetchPending
    {
        get
        {
            lock (gate)
                return fetch is not null;
        }
    }

    public FetchInfo LastFetch
    {
        get
        {
            lock (gate)
                return lastFetch;
        }
    }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var check = new TaskCompletionSource<DependencyStatus>();
        lock (gate)
        {
            DependencyChecks++;
            checks.Add(check);
        }
        return check.Task;
    }

    /// <summary>Answers every pending dependency check with <see cref="Dependencies"/>.</summary>
    public void AnswerDependencyChecks()
    {
        TaskCompletionSource<DependencyStatus>[] pending;
        lock (gate)
        {
            pending = [.. checks];
            checks.Clear();
        }
        foreach (var check in pending)
            check.SetResult(Dependencies);
    }

    /// <summary>Starts a fetch that waits for the test's answer; asked for again while one waits, it joins that one.</summary>
    public Task FetchAsync(TimeSpan maximumCacheAge)
    {
        lock (gate)
        {
            if (fetch is not null)
                return fetch.Task;
            Fetches++;
            LastMaximumCacheAge = maximumCacheAge;
            lastFetch = new FetchInfo(LastFetchStatus.Pending, FetchFailureReason.Invalid, default);
            fetch = new TaskCompletionSource();
            return fetch.Task;
        }
    }

    /// <summary>The service answers with <see cref="ServerValues"/> as they are now.</summary>
    public void CompleteFetch()
    {
        var done = TakeFetch(new FetchInfo(LastFetchStatus.Success, FetchFailureReason.Invalid, default), succeeded: true);
        done.SetResult();
    }

    /// <summary>The fetch faults: no connection, a server error, a broken answer.</summary>
    public void FailFetch(string error = "The configuration service could not be reached.")
    {
        var done = TakeFetch(new FetchInfo(LastFetchStatus.Failure, FetchFailureReason.Error, default), succeeded: false);
        done.SetException(new HttpRequestException(error));
    }

    /// <summary>The service refuses to answer before <paramref name="untilUtc"/>.</summary>
    public void ThrottleFetch(DateTime untilUtc)
    {
        var done = TakeFetch(new FetchInfo(LastFetchStatus.Failure, FetchFailureReason.Throttled, untilUtc), succeeded: false);
        done.SetException(new HttpRequestException("Fetch throttled.", null, System.Net.HttpStatusCode.TooManyRequests));
    }

    public void CancelFetch()
    {
        var done = TakeFetch(new FetchInfo(LastFetchStatus.Failure, FetchFailureReason.Error, default), succeeded: false);
        done.SetCanceled();
    }

    public bool Activate()
    {
        lock (gate)
        {
            if (fetched is null || !fetchedIsNew)
                return false;
            active = fetched;
            fetchedIsNew = false;
            return true;
        }
    }

    public ConfigValue GetValue(string key)
    {
        lock (gate)
            return new ConfigValue(active.GetValueOrDefault(key));
    }

    private TaskCompletionSource TakeFetch(FetchInfo outcome, bool succeeded)
    {
        lock (gate)
        {
            var done = fetch ?? throw new InvalidOperationException("No fetch is pending: the game never called FetchAsync, or it was answered already.");
            fetch = null;
            lastFetch = outcome;
            if (succeeded)
            {
                fetched = new Dictionary<string, string>(ServerValues, StringComparer.Ordinal);
                fetchedIsNew = true;
            }
            return done;
        }
    }
}
