namespace Dravimo.Platform.Ads;

/// <summary>An ad of a house network: loads through its network and shows one of our own creatives.</summary>
public abstract class HouseAd(HouseAdNetwork network, string unitId, HouseAdCreative creative) : IAd
{
    protected HouseAdNetwork Network { get; } = network;

    public string UnitId { get; } = unitId;

    /// <summary>What the ad shows; a new fill may bring another one.</summary>
    public HouseAdCreative Creative { get; private set; } = creative;

    /// <summary>The network whose ad this is.</summary>
    public string NetworkName => Network.Name;

    public bool IsLoaded { get; protected set; }

    public bool IsDisposed { get; private set; }

    public event Action? Loaded;

    public event Action<string>? FailedToLoad;

    public event Action? ImpressionLogged;

    public void Load()
    {
        if (IsDisposed)
            return;
        Network.Schedule(this);
    }

    public virtual void Dispose()
    {
        IsDisposed = true;
        IsLoaded = false;
        Network.Cancel(this);
    }

    internal void Fill(HouseAdCreative creative)
    {
        if (IsDisposed)
            return;
        Creative = creative;
        IsLoaded = true;
        OnFilled();
        Loaded?.Invoke();
    }

    internal void Fail(string error)
    {
        if (!IsDisposed)
            FailedToLoad?.Invoke(error);
    }

    protected void RaiseImpression() => ImpressionLogged?.Invoke();

    protected virtual void OnFilled() { }
}

/// <summary>A house banner: a strip at the top or bottom edge of the window.</summary>
public sealed class HouseBannerAd(HouseAdNetwork network, string unitId, BannerPosition position, int heightPoints, HouseAdCreative creative)
    : HouseAd(network, unitId, creative), IBannerAd
{
    public BannerPosition Position { get; private set; } = position;

    /// <summary>Height in points of the 720-point-high reference window.</summary>
    public int HeightPoints { get; } = heightPoints;

    public bool IsVisible { get; private set; }

    public void Show(BannerPosition position)
    {
        if (!IsLoaded)
            return;
        Position = position;
        SetVisible(true);
    }

    public void Hide() => SetVisible(false);

    public override void Dispose()
    {
        SetVisible(false);
        base.Dispose();
    }

    protected override void OnFilled()
    {
        if (Network.ShowBannersWhenLoaded)
            SetVisible(true);
    }

    private void SetVisible(bool visible)
    {
        var was = IsVisible;
        IsVisible = visible;
        Network.Screen.SetBannerVisible(this, visible);
        if (visible && !was)
            RaiseImpression();
    }
}

/// <summary>A house ad that covers the window: shown once per fill, closed by the player after its countdown.</summary>
public abstract class HouseFullScreenAd(HouseAdNetwork network, string unitId, HouseAdCreative creative)
    : HouseAd(network, unitId, creative), IFullScreenAd
{
    public bool IsShowing { get; private set; }

    /// <summary>Seconds on screen before the close button appears.</summary>
    public abstract double CloseAfterSeconds { get; }

    public event Action? Clicked;

    public event Action? Closed;

    public event Action? ActivityDestroyed;

    public void Show()
    {
        if (!IsLoaded || IsDisposed || !Network.Screen.TryOpen(this))
            return;
        IsLoaded = false;
        IsShowing = true;
        RaiseImpression();
    }

    internal virtual void OnTime(double before, double after) { }

    internal void OnClicked() => Clicked?.Invoke();

    internal void OnClosed()
    {
        IsShowing = false;
        Closed?.Invoke();
        ActivityDestroyed?.Invoke();
    }
}

public sealed class HouseInterstitialAd(HouseAdNetwork network, string unitId, HouseAdCreative creative)
    : HouseFullScreenAd(network, unitId, creative), IInterstitialAd
{
    public override double CloseAfterSeconds => Network.Shared.InterstitialCloseAfterSeconds;
}

/// <summary>A house video: a visible countdown, then the reward, then the close button.</summary>
public sealed class HouseRewardedVideoAd(HouseAdNetwork network, string unitId, HouseAdCreative creative)
    : HouseFullScreenAd(network, unitId, creative), IRewardedVideoAd
{
    public const string RewardType = "Reward";

    public override double CloseAfterSeconds => Network.Shared.RewardedVideoSeconds;

    private bool rewarded;

    public event Action<AdReward>? Rewarded;

    /// <summary>The video ran to its end in this showing.</summary>
    public bool WasRewarded => rewarded;

    protected override void OnFilled() => rewarded = false;

    internal override void OnTime(double before, double after)
    {
        if (rewarded || after < CloseAfterSeconds)
            return;
        rewarded = true;
        Rewarded?.Invoke(new AdReward(RewardType, 1));
    }
}
