using Dravimo.Platform.Ads;

namespace Dravimo.Platform.Fakes;

/// <summary>
/// An ad network for tests where timing must be exact: it keeps every ad it made, in order, and answers
/// nothing by itself; the test fills, fails, shows and closes ads when it wants to.
/// </summary>
public sealed class FakeAdNetwork(string name = "Fake network") : IAdNetwork
{
    private readonly List<Action> readyCallbacks = [];

    public string Name { get; } = name;

    /// <summary>Loaded banners go on screen at once, as the first network's banners do.</summary>
    public bool ShowBannersWhenLoaded { get; set; } = true;

    public int InitializeCalls { get; private set; }

    public bool IsInitialized { get; private set; }

    public List<FakeBannerAd> Banners { get; } = [];

    public List<FakeInterstitialAd> Interstitials { get; } = [];

    public List<FakeRewardedVideoAd> RewardedVideos { get; } = [];

    /// <summary>Full-screen ads that went on screen, in order.</summary>
    public List<FakeFullScreenAd> Shown { get; } = [];

    public FakeInterstitialAd? LastInterstitial => Interstitials.Count > 0 ? Interstitials[^1] : null;

    public FakeRewardedVideoAd? LastRewardedVideo => RewardedVideos.Count > 0 ? RewardedVideos[^1] : null;

    public FakeBannerAd? LastBanner => Banners.Count > 0 ? Banners[^1] : null;

    public void Initialize(Action? ready = null)
    {
        InitializeCalls++;
        if (ready is not null)
            readyCallbacks.Add(ready);
    }

    /// <summary>The network finishes initialising: every waiting ready callback runs, once.</summary>
    public void CompleteInitialize()
    {
        IsInitialized = true;
        var callbacks = readyCallbacks.ToArray();
        readyCallbacks.Clear();
        foreach (var ready in callbacks)
            ready();
    }

    public IBannerAd CreateBanner(string unitId, BannerPosition position, int heightPoints = BannerSize.StandardHeight)
    {
        var ad = new FakeBannerAd(this, unitId, position, heightPoints);
        Banners.Add(ad);
        return ad;
    }

    public IInterstitialAd CreateInterstitial(string unitId)
    {
        var ad = new FakeInterstitialAd(this, unitId);
        Interstitials.Add(ad);
        return ad;
    }

    public IRewardedVideoAd CreateRewardedVideo(string unitId)
    {
        var ad = new FakeRewardedVideoAd(this, unitId);
        RewardedVideos.Add(ad);
        return ad;
    }

    /// <summary>Fills every pending load: banners, then interstitials, then rewarded videos, each kind in the order made.</summary>
    public void CompleteAllLoads()
    {
        foreach (var ad in AllAds().Where(static a => a.IsLoading && !a.IsDisposed).ToList())
            ad.CompleteLoad();
    }

    /// <summary>Fails every pending load with <paramref name="error"/>.</summary>
    public void FailAllLoads(string error = "No fill")
    {
        foreach (var ad in AllAds().Where(static a => a.IsLoading && !a.IsDisposed).ToList())
            ad.FailLoad(error);
    }

    internal void RecordShow(FakeFullScreenAd ad) => Shown.Add(ad);

    private IEnumerable<FakeAd> AllAds() => Banners.Cast<FakeAd>().Concat(Interstitials).Concat(RewardedVideos);
}
