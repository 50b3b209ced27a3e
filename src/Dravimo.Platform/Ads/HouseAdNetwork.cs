namespace Dravimo.Platform.Ads;

/// <summary>
/// An ad network that serves our own house ads. A load is answered after the settings' latency, filled at the
/// settings' rate (the rest fail with "No fill"), on the main thread from <see cref="Advance"/>. Full-window ads
/// open on the shared <see cref="HouseAdScreen"/>; banners are strips at the window's edge.
/// </summary>
public sealed class HouseAdNetwork : IAdNetwork
{
    private readonly List<(double due, HouseAd? ad)> pending = [];
    private readonly System.Random random;
    private readonly List<Action> readyCallbacks = [];
    private double now;
    private bool initialised;

    public HouseAdNetwork(string name, HouseNetworkSettings settings, HouseAdSettings shared, HouseAdScreen screen, int seed, bool showBannersWhenLoaded)
    {
        Name = name;
        Settings = settings;
        Shared = shared;
        Screen = screen;
        random = new System.Random(seed);
        ShowBannersWhenLoaded = showBannersWhenLoaded;
    }

    public string Name { get; }

    public HouseNetworkSettings Settings { get; }

    internal HouseAdSettings Shared { get; }

    internal HouseAdScreen Screen { get; }

    /// <summary>A loaded banner goes on screen by itself (the first network's way) rather than waiting for a show.</summary>
    public bool ShowBannersWhenLoaded { get; }

    /// <summary>Loads waiting for their answer.</summary>
    public int PendingLoads => pending.Count;

    public void Initialize(Action? ready = null)
    {
        if (ready is not null)
            readyCallbacks.Add(ready);
        if (!initialised)
        {
            // Ready at the next advance, as a real SDK answers later, never inside the call.
            pending.Add((now, null));
        }
    }

    public IBannerAd CreateBanner(string unitId, BannerPosition position, int heightPoints = BannerSize.StandardHeight)
        => new HouseBannerAd(this, unitId, position, heightPoints, NextCreative());

    public IInterstitialAd CreateInterstitial(string unitId) => new HouseInterstitialAd(this, unitId, NextCreative());

    public IRewardedVideoAd CreateRewardedVideo(string unitId) => new HouseRewardedVideoAd(this, unitId, NextCreative());

    /// <summary>Moves the network's clock on by <paramref name="seconds"/> of real time and answers the loads that are due.</summary>
    public void Advance(double seconds)
    {
        now += Math.Max(0, seconds);
        for (var i = 0; i < pending.Count;)
        {
            var (due, ad) = pending[i];
            if (due > now)
            {
                i++;
                continue;
            }
            pending.RemoveAt(i);
            if (ad is null)
            {
                FinishInitialise();
                continue;
            }
            if (random.NextDouble() < Settings.FillRate)
                ad.Fill(NextCreative());
            else
                ad.Fail("No fill");
        }
    }

    internal void Schedule(HouseAd ad)
    {
        pending.RemoveAll(p => p.ad == ad);
        pending.Add((now + Settings.LoadLatencySeconds, ad));
    }

    internal void Cancel(HouseAd ad) => pending.RemoveAll(p => p.ad == ad);

    private HouseAdCreative NextCreative() => Shared.Creatives[random.Next(Shared.Creatives.Count)];

    private void FinishInitialise()
    {
        initialised = true;
        var callbacks = readyCallbacks.ToArray();
        readyCallbacks.Clear();
        foreach (var ready in callbacks)
            ready();
    }
}
