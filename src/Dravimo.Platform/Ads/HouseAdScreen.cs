namespace Dravimo.Platform.Ads;

/// <summary>
/// The window as the house ads see it: at most one full-window ad at a time, with its countdown, and the
/// banners on screen. While <see cref="Current"/> is set the game's frame loop stands still (as a phone
/// suspends a game behind a full-screen ad); the runner keeps advancing this screen and drawing it, and
/// passes the player's close and click to it. Main thread only.
/// </summary>
public sealed class HouseAdScreen
{
    private readonly List<HouseBannerAd> banners = [];

    /// <summary>The full-window ad on the screen, or null.</summary>
    public HouseFullScreenAd? Current { get; private set; }

    /// <summary>Seconds the current ad has been on screen (the runner's clock, not game time).</summary>
    public double Elapsed { get; private set; }

    /// <summary>Banners on screen now, oldest first.</summary>
    public IReadOnlyList<HouseBannerAd> Banners => banners;

    /// <summary>Seconds until the close button appears; 0 once the ad may be closed.</summary>
    public double SecondsUntilClose => Current is null ? 0 : Math.Max(0, Current.CloseAfterSeconds - Elapsed);

    public bool CanClose => Current is not null && SecondsUntilClose <= 0;

    /// <summary>Raised when a full-window ad opens or closes.</summary>
    public event Action? Changed;

    /// <summary>Moves the current ad's countdown on by <paramref name="seconds"/> of real time.</summary>
    public void Advance(double seconds)
    {
        if (Current is not { } ad || seconds <= 0)
            return;
        var before = Elapsed;
        Elapsed += seconds;
        ad.OnTime(before, Elapsed);
    }

    /// <summary>The player closes the ad; nothing before its countdown ended. True when it closed.</summary>
    public bool Close()
    {
        if (!CanClose || Current is not { } ad)
            return false;
        ad.OnTime(Elapsed, Elapsed); // a video whose countdown just ended grants its reward before it closes
        Current = null;
        Elapsed = 0;
        ad.OnClosed();
        Changed?.Invoke();
        return true;
    }

    /// <summary>The player taps the ad itself.</summary>
    public void Click() => Current?.OnClicked();

    internal bool TryOpen(HouseFullScreenAd ad)
    {
        if (Current is not null)
            return false;
        Current = ad;
        Elapsed = 0;
        Changed?.Invoke();
        return true;
    }

    internal void SetBannerVisible(HouseBannerAd banner, bool visible)
    {
        banners.Remove(banner);
        if (visible)
            banners.Add(banner);
    }
}
