using Dravimo.Engine;
using Dravimo.Game.Ads;
using Dravimo.Platform;
using Dravimo.Platform.Config;

namespace Dravimo.Game.Services;

/// <summary>
/// Fetches the remote values once each time its scene starts and copies the eleven remote keys into the ad
/// scheduler, the rate prompt and the scene's cross promotion. The continuations run on whatever thread the
/// configuration client finishes on, without a hand-off to the main thread: they only store single values,
/// which the main-thread readers take as they find them.
/// </summary>
public sealed class FBRemoteConfigManager : Behaviour
{
    /// <summary>The scene's cross promotion, which receives the three cross-promotion keys.</summary>
    public CrossPromotionInit? _CrossPromotion;

    /// <summary>Write the applied values to the log after each application.</summary>
    public bool LogParameterStatus;

    private static FBRemoteConfigManager? _instance;

    private IRemoteConfigClient? client;

    /// <summary>The manager created last.</summary>
    public static FBRemoteConfigManager? instance
    {
        get => _instance;
        private set => _instance = value;
    }

    /// <summary>Remote keys stored into their targets in this run (all managers), for the run report.</summary>
    public static int KeysApplied => Volatile.Read(ref keysApplied);

    private static int keysApplied;

    [EngineReset]
    private static void ResetRun()
    {
        _instance = null;
        keysApplied = 0;
    }

    protected override void Awake()
    {
        instance = this;
    }

    protected override void Start()
    {
        client = PlatformServices.Current?.RemoteConfig;
        if (client is null)
        {
            Log.Error("Could not resolve all Firebase dependencies: " + DependencyStatus.UnavailableMissing);
            return;
        }
        client.CheckAndFixDependenciesAsync().ContinueWith(
            check =>
            {
                var status = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.UnavailableOther;
                if (status == DependencyStatus.Available)
                    InitializeFirebase();
                else
                    Log.Error("Could not resolve all Firebase dependencies: " + status);
            },
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>Starts one fetch that accepts no cached answer; its end runs the application of the values.</summary>
    public Task FetchDataAsync()
    {
        var remote = client ?? PlatformServices.Current?.RemoteConfig;
        if (remote is null)
            return Task.CompletedTask;
        client = remote;
        return remote.FetchAsync(TimeSpan.Zero).ContinueWith(
            FetchComplete, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private void InitializeFirebase() => FetchDataAsync();

    private void FetchComplete(Task fetchTask)
    {
        _ = fetchTask.Exception; // seen here; the client already logged what went wrong
        if (fetchTask.IsCanceled)
            Log.Info("Fetch Canceled");
        else if (fetchTask.IsFaulted)
            Log.Info("Fetch encountered an error");
        else if (fetchTask.IsCompleted)
            Log.Info("Fetch completed successfully");

        var info = client!.LastFetch;
        switch (info.Status)
        {
            case LastFetchStatus.Success:
                client.Activate();
                GetData();
                break;
            case LastFetchStatus.Failure when info.FailureReason == FetchFailureReason.Throttled:
                Log.Info("Fetch throttled until " + info.ThrottledEndTime.ToLocalTime());
                break;
            case LastFetchStatus.Failure when info.FailureReason == FetchFailureReason.Error:
                Log.Info("Fetch failed for unknown reason");
                break;
            case LastFetchStatus.Pending:
                Log.Info("Latest Fetch call still pending.");
                break;
        }
    }

    private void GetData()
    {
        var remote = client!;
        var key = "";
        try
        {
            var crossPromotion = _CrossPromotion;
            key = "CrossPromotionEnabled";
            var enabled = remote.GetValue(key).BooleanValue;
            if (crossPromotion is not null)
                crossPromotion.IsCrossPromotionEnabled = enabled;
            Applied();
            key = "CrossPromotionImage";
            var image = remote.GetValue(key).StringValue;
            if (crossPromotion is not null)
                crossPromotion.ImageURL = image;
            Applied();
            key = "CrossPromotionURL";
            var link = remote.GetValue(key).StringValue;
            if (crossPromotion is not null)
                crossPromotion._CrossPromotionURL = link;
            Applied();
            key = "ShowRateUsEvery";
            Rate.RateCountToShow = remote.GetValue(key).LongValue;
            Applied();
            key = "AdsEnabled";
            TestAdShow.AdsEnabled = remote.GetValue(key).BooleanValue;
            Applied();
            key = "ShowAdsEveryQuestion";
            TestAdShow.AdCountToShow = remote.GetValue(key).LongValue;
            Applied();
            key = "EnableLoadingAd";
            TestAdShow.EnableLoadingAd = remote.GetValue(key).BooleanValue;
            Applied();
            key = "showFbFirst";
            TestAdShow.showFbFirst = remote.GetValue(key).BooleanValue;
            Applied();
            key = "AdsAtStartUp";
            TestAdShow.AdsAtStartUp = remote.GetValue(key).BooleanValue;
            Applied();
            key = "AdMobAdsAtStartUp";
            TestAdShow.AdMobAdsAtStartUp = remote.GetValue(key).BooleanValue;
            Applied();
            key = "FbAdsAtStartUp";
            TestAdShow.FbAdsAtStartUp = remote.GetValue(key).BooleanValue;
            Applied();
        }
        catch (FormatException e)
        {
            // The keys before this one are applied; the ones after keep what they had.
            Log.Warning($"Remote value \"{key}\" set aside: {e.Message} The keys after it keep their values.");
            return;
        }
        LogParameters(LogParameterStatus);
    }

    private static void Applied() => Interlocked.Increment(ref keysApplied);

    private static void LogParameters(bool enabled)
    {
        if (!enabled)
            return;
        Log.Info("RateCountToShow: " + Rate.RateCountToShow);
        Log.Info("AdsEnabled: " + TestAdShow.AdsEnabled);
        Log.Info("AdCountToShow: " + TestAdShow.AdCountToShow);
        Log.Info("EnableLoadingAd: " + TestAdShow.EnableLoadingAd);
        Log.Info("ShowFbFirst:" + TestAdShow.showFbFirst);
        Log.Info("AdsAtStartUp:" + TestAdShow.AdsAtStartUp);
        Log.Info("AdmobAdsAtStartUp:" + TestAdShow.AdMobAdsAtStartUp);
        Log.Info("FbAdsAtStartUp:" + TestAdShow.FbAdsAtStartUp);
    }
}
