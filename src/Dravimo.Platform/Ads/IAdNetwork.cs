namespace Dravimo.Platform.Ads;

/// <summary>
/// One ad network as the game's ad adapters use it: it prepares itself, then makes banners, interstitials and
/// rewarded videos for unit ids the game passes in. All members are called on the main thread, and every event
/// of the network and of its ads is raised there.
/// </summary>
public interface IAdNetwork
{
    /// <summary>The network's name, for log lines.</summary>
    string Name { get; }

    /// <summary>Prepares the network for requests; <paramref name="ready"/> runs once it is (its outcome is not reported).</summary>
    void Initialize(Action? ready = null);

    /// <summary>A new, not yet loaded banner of <paramref name="heightPoints"/> points at <paramref name="position"/>.</summary>
    IBannerAd CreateBanner(string unitId, BannerPosition position, int heightPoints = BannerSize.StandardHeight);

    /// <summary>A new, not yet loaded interstitial.</summary>
    IInterstitialAd CreateInterstitial(string unitId);

    /// <summary>A new, not yet loaded rewarded video.</summary>
    IRewardedVideoAd CreateRewardedVideo(string unitId);
}

/// <summary>Where a banner sits.</summary>
public enum BannerPosition
{
    Custom,
    Top,
    Bottom,
}

/// <summary>Banner sizes in points.</summary>
public static class BannerSize
{
    /// <summary>The standard phone banner's height.</summary>
    public const int StandardHeight = 50;
}

/// <summary>What a watched rewarded video grants: the reward type configured for the unit, and its amount.</summary>
public readonly record struct AdReward(string Type, double Amount);

/// <summary>
/// An ad of one unit id. <see cref="Load"/> is answered later by exactly one of <see cref="Loaded"/> or
/// <see cref="FailedToLoad"/> (with the network's error text). A disposed ad raises nothing more.
/// </summary>
public interface IAd : IDisposable
{
    string UnitId { get; }

    /// <summary>True from a successful load until the ad is disposed; a full-screen ad also stops being loaded when it is shown.</summary>
    bool IsLoaded { get; }

    bool IsDisposed { get; }

    void Load();

    event Action? Loaded;

    event Action<string>? FailedToLoad;

    event Action? ImpressionLogged;
}

/// <summary>A banner: shown at a position once loaded, hidden and shown again at will.</summary>
public interface IBannerAd : IAd
{
    BannerPosition Position { get; }

    /// <summary>True while the banner is on screen.</summary>
    bool IsVisible { get; }

    /// <summary>Puts a loaded banner on screen at <paramref name="position"/>; nothing when it is not loaded.</summary>
    void Show(BannerPosition position);

    void Show() => Show(Position);

    void Hide();
}

/// <summary>An ad that covers the whole window while it shows; the game is suspended behind it until it closes.</summary>
public interface IFullScreenAd : IAd
{
    /// <summary>True from a show until the ad is closed.</summary>
    bool IsShowing { get; }

    /// <summary>Shows a loaded ad (after which it is no longer loaded); nothing when it is not loaded.</summary>
    void Show();

    event Action? Clicked;

    /// <summary>The player closed the ad.</summary>
    event Action? Closed;

    /// <summary>The ad's window went away; when no <see cref="Closed"/> came first, it was not closed by the player.</summary>
    event Action? ActivityDestroyed;
}

public interface IInterstitialAd : IFullScreenAd;

/// <summary>A video whose full viewing grants a reward, raised before the video closes.</summary>
public interface IRewardedVideoAd : IFullScreenAd
{
    event Action<AdReward>? Rewarded;
}
