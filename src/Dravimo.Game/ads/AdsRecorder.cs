using System.Text.Json.Nodes;
using Dravimo.Engine;
using Dravimo.Platform.Ads;

namespace Dravimo.Game.Ads;

/// <summary>The three kinds of ad the networks serve.</summary>
public enum AdKind
{
    Banner,
    Interstitial,
    RewardedVideo,
}

/// <summary>
/// Counts what the ad adapters did in one run (requests, shows and failed loads per network and kind, promotion
/// pictures opened) for the run report's "ads" section.
/// </summary>
public sealed class AdsRecorder : EngineSystem
{
    private readonly SortedDictionary<string, int> requested = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, int> shown = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, int> failed = new(StringComparer.Ordinal);

    /// <summary>The running host's recorder, or null when the host has none.</summary>
    public static AdsRecorder? Current => EngineHost.Current?.GetSystem<AdsRecorder>();

    public int PromotionShown { get; private set; }

    public IReadOnlyDictionary<string, int> Requested => requested;

    public IReadOnlyDictionary<string, int> Shown => shown;

    public IReadOnlyDictionary<string, int> Failed => failed;

    /// <summary>A new ad of <paramref name="network"/> is about to load: counts the request and, later, its failure.</summary>
    public void Watch(IAd ad, string network, AdKind kind)
    {
        var key = Key(network, kind);
        ad.FailedToLoad += _ => Add(failed, key);
        Add(requested, key);
    }

    /// <summary>An existing ad loads again.</summary>
    public void NoteRequest(string network, AdKind kind) => Add(requested, Key(network, kind));

    public void NotePromotionShown() => PromotionShown++;

    /// <summary>Shows <paramref name="ad"/> and counts it when it really went on screen.</summary>
    public static void Show(IFullScreenAd ad, string? network, AdKind kind)
    {
        ad.Show();
        if (ad.IsShowing && Current is { } recorder)
            Add(recorder.shown, Key(network ?? "unknown", kind));
    }

    /// <summary>The report section: "requested", "shown" and "failed" keyed "network/kind", and "promotionShown".</summary>
    public JsonNode Report() => new JsonObject
    {
        ["requested"] = Counts(requested),
        ["shown"] = Counts(shown),
        ["failed"] = Counts(failed),
        ["promotionShown"] = PromotionShown,
    };

    private static JsonObject Counts(SortedDictionary<string, int> counts)
    {
        var node = new JsonObject();
        foreach (var (key, count) in counts)
            node[key] = count;
        return node;
    }

    private static string Key(string network, AdKind kind) => $"{network}/{kind switch
    {
        AdKind.Banner => "banner",
        AdKind.Interstitial => "interstitial",
        _ => "rewardedVideo",
    }}";

    private static void Add(SortedDictionary<string, int> counts, string key)
        => counts[key] = counts.GetValueOrDefault(key) + 1;
}
