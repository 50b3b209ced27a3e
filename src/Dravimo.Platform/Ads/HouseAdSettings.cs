using System.Text.Json;
using System.Text.Json.Serialization;

namespace Dravimo.Platform.Ads;

/// <summary>How one house-ad network behaves: how long a load takes and how often it is filled.</summary>
public sealed record HouseNetworkSettings
{
    /// <summary>Seconds from a load to its answer.</summary>
    public double LoadLatencySeconds { get; init; } = 1.5;

    /// <summary>0..1: the share of loads that are filled; the rest fail with "No fill".</summary>
    public double FillRate { get; init; } = 0.9;
}

/// <summary>One house ad: a picture drawn by the game (<see cref="Art"/> names it), a title and a line of text.</summary>
public sealed record HouseAdCreative(string Title, string Line, string Art);

/// <summary>
/// The settings file of the two house-ad networks (house-ads.json): latency and fill rate per network, the
/// countdowns of full-window ads and the ads themselves. Missing values keep their defaults.
/// </summary>
public sealed record HouseAdSettings
{
    public const string FileName = "house-ads.json";

    public HouseNetworkSettings First { get; init; } = new();

    public HouseNetworkSettings Second { get; init; } = new() { LoadLatencySeconds = 2.0, FillRate = 0.75 };

    /// <summary>Seconds before an interstitial's close button appears.</summary>
    public double InterstitialCloseAfterSeconds { get; init; } = 3;

    /// <summary>Seconds a rewarded video runs before its reward and its close button.</summary>
    public double RewardedVideoSeconds { get; init; } = 6;

    public IReadOnlyList<HouseAdCreative> Creatives { get; init; } = DefaultCreatives;

    public static readonly IReadOnlyList<HouseAdCreative> DefaultCreatives =
    [
        new("Endless Highway", "Weave through traffic, chain near misses, beat your best run.", "highway"),
        new("Arena Showdown", "Push every rival off the platform before they push you.", "arena"),
        new("Rescue Run", "Race the ambulance across town before the battery runs dry.", "ambulance"),
        new("Tank Day", "Roll the tank into the arena and clear it in one go.", "tank"),
        new("Sky Patrol", "Take the helicopter up over the town.", "helicopter"),
        new("Two at the Wheel", "Split the screen and race a friend on one keyboard.", "split"),
    ];

    private const long MaxFileBytes = 64 * 1024;

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.Strict,
    };

    /// <summary>
    /// Reads the settings at <paramref name="path"/>; a missing file gives the defaults, and a file that is too
    /// big or not valid gives the defaults and a <paramref name="problem"/> that says why.
    /// </summary>
    public static HouseAdSettings Load(string path, out string? problem)
    {
        problem = null;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
                return new HouseAdSettings();
            if (info.Length > MaxFileBytes)
            {
                problem = $"{path} is larger than {MaxFileBytes / 1024} KB; the house ads use their defaults.";
                return new HouseAdSettings();
            }
            var read = JsonSerializer.Deserialize<HouseAdSettings>(File.ReadAllText(path), Json) ?? new HouseAdSettings();
            return read.Validated(path, out problem);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = $"{path} could not be read ({e.Message}); the house ads use their defaults.";
            return new HouseAdSettings();
        }
    }

    private HouseAdSettings Validated(string path, out string? problem)
    {
        problem = null;
        static bool Bad(HouseNetworkSettings n) => !(n.LoadLatencySeconds is >= 0 and <= 600) || !(n.FillRate is >= 0 and <= 1);
        if (First is null || Second is null || Bad(First) || Bad(Second)
            || !(InterstitialCloseAfterSeconds is >= 0 and <= 60) || !(RewardedVideoSeconds is >= 0 and <= 120))
        {
            problem = $"{path} holds a latency, fill rate or countdown out of range (latency 0..600 s, fill 0..1, countdowns 0..60 s and 0..120 s); the house ads use their defaults.";
            return new HouseAdSettings();
        }
        if (Creatives is null || Creatives.Count == 0 || Creatives.Any(static c => c is null || string.IsNullOrWhiteSpace(c.Title)))
            return this with { Creatives = DefaultCreatives };
        return this;
    }
}
