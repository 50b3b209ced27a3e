/*
 * Holds the tuning values and sound clips that gameplay code reads through one lazily loaded
 * instance. The JSON supplies numbers and clip names; the load callback then turns each name into
 * a clip, so readers use the clip fields and leave the name fields alone. Instance can be null
 * when the resource is missing, which is why callers use null-conditional access with a fallback.
 */
using System.Text.Json.Serialization;
using Dravimo.Engine;

namespace Dravimo.Game.Match;

/// <summary>
/// Game tuning and sounds, shared read-only by every scene. Loaded once from the resource "ZRK_Properties"
/// (content/resources/ZRK_Properties.json); clips are named there and resolved through the clip library.
/// </summary>
public sealed class ZRK_Properties : IResourceLoaded
{
    private static ZRK_Properties? instance;

    public bool _1MMoneyForTesting;
    /// <summary>
    /// In km/h. ZRK_PlayerHandler falls back to the same 60 when no asset is loaded, so keep the
    /// two defaults equal.
    /// </summary>
    public float minimumSpeedForOverSpeed = 60f;
    public float timeScale = 1.2f;
    /// <summary>
    /// Read by the near-miss rays only; the crash check compares with its own literal layer name,
    /// so a renamed layer has to be changed in both places.
    /// </summary>
    public string trafficCarsLayer = "";

    /// <summary>
    /// The attribute gives the name field the plain JSON key, while the clip field of that name is
    /// marked JsonIgnore so that the two do not claim one key. A new sound needs both fields and a
    /// line in OnLoaded.
    /// </summary>
    [JsonPropertyName("mainMenuClips")] public string[] mainMenuClipNames = [];
    [JsonPropertyName("gameplayClipsFreeRoam")] public string[] gameplayClipsFreeRoamNames = [];
    [JsonPropertyName("gameplayClipsHighway")] public string[] gameplayClipsHighwayNames = [];
    [JsonPropertyName("buttonClickAudioClip")] public string? buttonClickAudioClipName;
    [JsonPropertyName("nearMissAudioClip")] public string? nearMissAudioClipName;
    [JsonPropertyName("labelSlideAudioClip")] public string? labelSlideAudioClipName;
    [JsonPropertyName("earnedCoin")] public string? earnedCoinName;
    [JsonPropertyName("energyBuzz")] public string? energyBuzzName;
    [JsonPropertyName("lowBattery")] public string? lowBatteryName;

    [JsonIgnore] public AudioClip[] mainMenuClips = [];
    [JsonIgnore] public AudioClip[] gameplayClipsFreeRoam = [];
    [JsonIgnore] public AudioClip[] gameplayClipsHighway = [];
    [JsonIgnore] public AudioClip? buttonClickAudioClip;
    [JsonIgnore] public AudioClip? nearMissAudioClip;
    [JsonIgnore] public AudioClip? labelSlideAudioClip;
    [JsonIgnore] public AudioClip? earnedCoin;
    [JsonIgnore] public AudioClip? energyBuzz;
    [JsonIgnore] public AudioClip? lowBattery;

    /// <summary>The loaded asset; retries the load on every call while it is missing.</summary>
    public static ZRK_Properties? Instance => instance ??= Resources.Load<ZRK_Properties>("ZRK_Properties");

    /// <summary>
    /// Drops the cached asset, so the next Instance read loads it and resolves its clips again.
    /// </summary>
    [EngineReset]
    private static void ResetCache() => instance = null;

    void IResourceLoaded.OnLoaded()
    {
        mainMenuClips = ClipLibrary.ResolveAll(mainMenuClipNames);
        gameplayClipsFreeRoam = ClipLibrary.ResolveAll(gameplayClipsFreeRoamNames);
        gameplayClipsHighway = ClipLibrary.ResolveAll(gameplayClipsHighwayNames);
        buttonClickAudioClip = ClipLibrary.Resolve(buttonClickAudioClipName);
        nearMissAudioClip = ClipLibrary.Resolve(nearMissAudioClipName);
        labelSlideAudioClip = ClipLibrary.Resolve(labelSlideAudioClipName);
        earnedCoin = ClipLibrary.Resolve(earnedCoinName);
        energyBuzz = ClipLibrary.Resolve(energyBuzzName);
        lowBattery = ClipLibrary.Resolve(lowBatteryName);
    }
}
