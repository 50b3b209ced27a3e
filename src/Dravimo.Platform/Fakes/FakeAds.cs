using Dravimo.Platform.Ads;

namespace Dravimo.Platform.Fakes;

/// <summary>
/// A scripted ad for tests: a load stays pending until the test answers it, and each answer raises its event at
/// that moment, on the test's thread. Answers to a disposed ad are dropped, as a late network answer would be.
/// </summary>
public abstract class FakeAd(FakeAdNetwork network, string unitId) : IAd
{
    protected FakeAdNetwork Network { get; } = network;

    public string UnitId { get; } = unitId;

    public bool IsLoaded { get; protected set; }

    public bool IsDisposed { get; private set; }

    /// <summary>A load was asked for and not answered yet.</summary>
    public bool IsLoading { get; private set; }

    public int LoadCalls { get; private set; }

    public event Action? Loaded;

    public event Action<string>? FailedToLoad;

    public event Action? ImpressionLogged;

    public void Load()
    {
        if (IsDisposed)
            return;
        LoadCalls++;
        IsLoading = true;
    }

    /// <summary>The network fills the pending load.</summary>
    public void CompleteLoad()
    {
        if (!TakePendingLoad())
            return;
        IsLoaded = true;
        OnFilled();
        Loaded?.Invoke();
    }

    /// <summary>The pending load fails with <paramref name="error"/>.</summary>
    public void FailLoad(string error = "No fill")
    {
        if (TakePendingLoad())
            FailedToLoad?.Invoke(error);
    }

    public void LogImpression()
    {
        if (!IsDisposed)
            ImpressionLogged?.Invoke();
    }

    public void Dispose()
    {
        IsDisposed = true;
        IsLoaded = false;
        IsLoading = false;
    }

    protected virtual void OnFilled() { }

    private bool TakePendingLoad()
    {
        if (IsDisposed)
            return false;
        if (!IsLoading)
            throw new InvalidOperationException($"No load of '{UnitId}' is pending: the adapter never called Load, or it was answered already.");
        IsLoading = false;
        return true;
    }
}

/// <summary>A scripted banner; a network set to show banners when loaded puts it on screen at once.</summary>
public sealed class FakeBannerAd(FakeAdNetwork network, string unitId, BannerPosition position, int heightPoints)
    : FakeAd(network, unitId), IBannerAd
{
    public BannerPosition Position { get; private set; } = position;

    public int HeightPoints { get; } = heightPoints;

    public bool IsVisible { get; private set; }

    public void Show(BannerPosition position)
    {
        if (!IsLoaded)
            return;
        Position = position;
        IsVisible = true;
    }

    public void Hide() => IsVisible = false;

    protected override void OnFilled()
    {
        if (Network.ShowBannersWhenLoaded)
            IsVisible = true;
    }
}

/// <summary>A scripted full-screen ad: shows once per load, then waits for the test to click, close or destroy it.</summary>
public abstract class FakeFullScreenAd(FakeAdNetwork network, string unitId) : FakeAd(network, unitId), IFullScreenAd
{
    public bool IsShowing { get; private set; }

    /// <summary>Every call of <see cref="Show"/>, loaded or not.</summary>
    public int ShowCalls { get; private set; }

    /// <summary>Times the ad really went on screen.</summary>
    public int Shows { get; private set; }

    public event Action? Clicked;

    public event Action? Closed;

    public event Action? ActivityDestroyed;

    public void Show()
    {
        ShowCalls++;
        if (!IsLoaded || IsDisposed)
            return;
        IsLoaded = false;
        IsShowing = true;
        Shows++;
        Network.RecordShow(this);
    }

    public void Click()
    {
        RequireShowing();
        Clicked?.Invoke();
    }

    /// <summary>The player closes the ad.</summary>
    public void Close()
    {
        RequireShowing();
        IsShowing = false;
        Closed?.Invoke();
    }

    /// <summary>The ad's window goes away; after <see cref="Close"/>, or on its own when the ad was not closed.</summary>
    public void DestroyActivity()
    {
        IsShowing = false;
        ActivityDestroyed?.Invoke();
    }

    protected void RequireShowing()
    {
        if (!IsShowing)
            throw new InvalidOperationException($"The ad '{UnitId}' is not showing.");
    }
}

public sealed class FakeInterstitialAd(FakeAdNetwork network, string unitId) : FakeFullScreenAd(network, unitId), IInterstitialAd;

public sealed class FakeRewardedVideoAd(FakeAdNetwork network, string unitId) : FakeFullScreenAd(network, unitId), IRewardedVideoAd
{
    public event Action<AdReward>? Rewarded;

    /// <summary>The player watched the video to the end: the network grants its reward while the video still shows.</summary>
    public void GrantReward(string type = "Reward", double amount = 1)
    {
        RequireShowing();
        Rewarded?.Invoke(new AdReward(type, amount));
    }
}
