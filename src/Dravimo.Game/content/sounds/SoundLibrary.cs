using Dravimo.Engine;

namespace Dravimo.Game.Content;

/// <summary>Names of the synthesised clips, as <see cref="Resources.Load{T}"/> and <see cref="SoundLibrary.Get"/> know them.</summary>
public static class SoundNames
{
    public const string EngineLoop = "EngineLoop";
    public const string Horn = "Horn";
    public const string Siren = "Siren";
    public const string NearMiss = "NearMiss";
    public const string BatteryBuzz = "BatteryBuzz";
    public const string LowBattery = "LowBattery";
    public const string Click = "Click";
    public const string Slide = "Slide";
    public const string Wolf = "Wolf";
    public const string Owl = "Owl";
    public const string MusicMenu = "Music Menu";
    public const string MusicTown = "Music Town";
    public const string MusicHighway = "Music Highway";
    public const string MusicArena = "Music Arena";

    public static readonly string[] All =
        [EngineLoop, Horn, Siren, NearMiss, BatteryBuzz, LowBattery, Click, Slide, Wolf, Owl, MusicMenu, MusicTown, MusicHighway, MusicArena];

    /// <summary>The music clip for a kind of scene.</summary>
    public static string Music(MusicKind kind) => kind switch
    {
        MusicKind.Menu => MusicMenu,
        MusicKind.Town => MusicTown,
        MusicKind.Highway => MusicHighway,
        _ => MusicArena,
    };
}

/// <summary>
/// The game's own clips, synthesised on first use and then shared by every host (clips are read-only data).
/// Rendering starts in the background when the first host boots, so a scene rarely waits for its music.
/// Thread-safe.
/// </summary>
public static class SoundLibrary
{
    private static readonly Dictionary<string, Lazy<AudioClip>> Clips = new(StringComparer.Ordinal)
    {
        [SoundNames.EngineLoop] = Mono(SoundNames.EngineLoop, SoundSynth.EngineLoop),
        [SoundNames.Horn] = Mono(SoundNames.Horn, SoundSynth.Horn),
        [SoundNames.Siren] = Mono(SoundNames.Siren, SoundSynth.Siren),
        [SoundNames.NearMiss] = Mono(SoundNames.NearMiss, SoundSynth.NearMissWhoosh),
        [SoundNames.BatteryBuzz] = Mono(SoundNames.BatteryBuzz, SoundSynth.BatteryBuzz),
        [SoundNames.LowBattery] = Mono(SoundNames.LowBattery, SoundSynth.LowBattery),
        [SoundNames.Click] = Mono(SoundNames.Click, SoundSynth.Click),
        [SoundNames.Slide] = Mono(SoundNames.Slide, SoundSynth.Slide),
        [SoundNames.Wolf] = Mono(SoundNames.Wolf, SoundSynth.Wolf),
        [SoundNames.Owl] = Mono(SoundNames.Owl, SoundSynth.Owl),
        [SoundNames.MusicMenu] = Music(MusicKind.Menu),
        [SoundNames.MusicTown] = Music(MusicKind.Town),
        [SoundNames.MusicHighway] = Music(MusicKind.Highway),
        [SoundNames.MusicArena] = Music(MusicKind.Arena),
    };

    private static int prewarmed;

    /// <summary>The clip named <paramref name="name"/> (see <see cref="SoundNames"/>), or null for an unknown name.</summary>
    public static AudioClip? Get(string name) => Clips.TryGetValue(name, out var lazy) ? lazy.Value : null;

    /// <summary>Starts rendering every clip on background threads (once per process).</summary>
    public static void PrewarmInBackground()
    {
        if (Interlocked.Exchange(ref prewarmed, 1) == 1)
            return;
        foreach (var lazy in Clips.Values)
            ThreadPool.UnsafeQueueUserWorkItem(static l => _ = l.Value, lazy, preferLocal: false);
    }

    /// <summary>Makes every clip loadable by name through the host's resources.</summary>
    public static void RegisterWith(ResourceStore resources)
    {
        foreach (var name in SoundNames.All)
            resources.Register(name, () => Get(name)!);
    }

    private static Lazy<AudioClip> Mono(string name, Func<float[]> render)
        => new(() => AudioClip.Create(name, render(), 1, Dsp.Rate), LazyThreadSafetyMode.ExecutionAndPublication);

    private static Lazy<AudioClip> Music(MusicKind kind)
        => new(() => AudioClip.Create(SoundNames.Music(kind), MusicSynth.Render(kind), 2, Dsp.Rate), LazyThreadSafetyMode.ExecutionAndPublication);
}
