namespace Dravimo.Platform.Config;

/// <summary>
/// The remote configuration client: a document of string values that operators change without a release.
/// Fetched values take effect only when activated. The tasks complete on whatever thread the client finishes
/// on (continuations are not handed to the main thread); reads are safe from any thread.
/// </summary>
public interface IRemoteConfigClient
{
    /// <summary>Checks that the client can run on this machine (and repairs what it can).</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>
    /// Asks the service for values; a cached answer younger than <paramref name="maximumCacheAge"/> may serve
    /// instead (zero: never). The task ends cancelled, faulted or completed; <see cref="LastFetch"/> tells why.
    /// </summary>
    Task FetchAsync(TimeSpan maximumCacheAge);

    /// <summary>The outcome of the most recent fetch.</summary>
    FetchInfo LastFetch { get; }

    /// <summary>Makes the values of the last successful fetch the ones <see cref="GetValue"/> returns; false when there was nothing new.</summary>
    bool Activate();

    /// <summary>The active value of <paramref name="key"/>; an unknown key reads as the empty text.</summary>
    ConfigValue GetValue(string key);
}

/// <summary>Whether the client can run. The names are the ones written to the log.</summary>
public enum DependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableInvalid = 2,
    UnavailableMissing = 3,
    UnavailablePermission = 4,
    UnavailableUpdateRequired = 5,
    UnavailableUpdating = 6,
    UnavailableOther = 7,
}

public enum LastFetchStatus
{
    Success = 0,
    Failure = 1,
    Pending = 2,
}

public enum FetchFailureReason
{
    Invalid = 0,
    Throttled = 1,
    Error = 2,
}

/// <summary>The last fetch: its status, why it failed, and until when the service throttles (UTC; meaningful when throttled).</summary>
public readonly record struct FetchInfo(LastFetchStatus Status, FetchFailureReason FailureReason, DateTime ThrottledEndTime)
{
    /// <summary>Before any fetch: a failure with reason invalid, which asks for no action.</summary>
    public static FetchInfo None => new(LastFetchStatus.Failure, FetchFailureReason.Invalid, default);
}
