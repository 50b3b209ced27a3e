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
/// The game's own clips, shared by every host of the process (clips are read-only data). Each clip exists at once
/// with its full length, so sounds keep their timing everywhere; its samples are synthesised only when someone can
/// hear them: <see cref="SynthesiseInBackground"/> (a window with a sound device) renders them on worker threads,
/// or reads them from the sound cache of an earlier start. Without it (headless runs, no sound device) the clips
/// stay silent and nothing is synthesised. Thread-safe.
/// </summary>
public static class SoundLibrary
{
    /// <summary>Every clip: name, channels, length in frames and how it is synthesised (the music first, it takes longest).</summary>
    internal static readonly ClipRecipe[] Recipes =
    [
        Music(MusicKind.Menu), Music(MusicKind.Highway), Music(MusicKind.Town), Music(MusicKind.Arena),
        Mono(SoundNames.EngineLoop, SoundSynth.EngineLoopFrames, SoundSynth.EngineLoop),
        Mono(SoundNames.Horn, SoundSynth.HornFrames, SoundSynth.Horn),
        Mono(SoundNames.Siren, SoundSynth.SirenFrames, SoundSynth.Siren),
        Mono(SoundNames.NearMiss, SoundSynth.NearMissFrames, SoundSynth.NearMissWhoosh),
        Mono(SoundNames.BatteryBuzz, SoundSynth.BatteryBuzzFrames, SoundSynth.BatteryBuzz),
        Mono(SoundNames.LowBattery, SoundSynth.LowBatteryFrames, SoundSynth.LowBattery),
        Mono(SoundNames.Click, SoundSynth.ClickFrames, SoundSynth.Click),
        Mono(SoundNames.Slide, SoundSynth.SlideFrames, SoundSynth.Slide),
        Mono(SoundNames.Wolf, SoundSynth.WolfFrames, SoundSynth.Wolf),
        Mono(SoundNames.Owl, SoundSynth.OwlFrames, SoundSynth.Owl),
    ];

    private static readonly Dictionary<string, AudioClip> Clips = CreateClips(Recipes);
    private static readonly Lock Gate = new();
    private static Task? synthesis;

    /// <summary>The clip named <paramref name="name"/> (see <see cref="SoundNames"/>), or null for an unknown name.</summary>
    public static AudioClip? Get(string name) => Clips.GetValueOrDefault(name);

    /// <summary>
    /// Starts filling every clip with its sound on worker threads, once per process: each clip is read from
    /// <paramref name="cacheDirectory"/> when an earlier start left it there, else synthesised and stored there.
    /// Returns the task that completes when every clip has its samples (later calls return the same task).
    /// </summary>
    public static Task SynthesiseInBackground(string cacheDirectory, Logger? log)
    {
        lock (Gate)
        {
            if (synthesis is not null)
                return synthesis;
            synthesis = FillInBackground(Recipes, Clips, new SoundCache(cacheDirectory, log), log);
            return synthesis;
        }
    }

    /// <summary>Gives each clip of <paramref name="clips"/> its samples from <paramref name="cache"/> (or its synthesiser), one worker per clip.</summary>
    internal static Task FillInBackground(IReadOnlyList<ClipRecipe> recipes, IReadOnlyDictionary<string, AudioClip> clips, SoundCache cache, Logger? log)
    {
        var jobs = new Task[recipes.Count];
        for (var i = 0; i < recipes.Count; i++)
        {
            var recipe = recipes[i];
            var clip = clips[recipe.Name];
            jobs[i] = Task.Run(() =>
            {
                if (clip.loadState == AudioDataLoadState.Loaded)
                    return;
                try
                {
                    clip.SetSamples(cache.LoadOrRender(recipe));
                }
                catch (Exception e)
                {
                    // A sound that cannot be made stays silent; the game goes on.
                    log?.Exception($"Synthesising {recipe.Name} failed: {e.GetType().Name}: {e.Message}", e);
                }
            });
        }
        return Task.WhenAll(jobs);
    }

    /// <summary>Synthesises the clip named <paramref name="name"/> now, on the calling thread (interleaved samples).</summary>
    public static float[] Render(string name)
    {
        foreach (var recipe in Recipes)
        {
            if (recipe.Name == name)
                return recipe.Render();
        }
        throw new ArgumentException($"No clip named '{name}'.", nameof(name));
    }

    /// <summary>Makes every clip loadable by name through the host's resources.</summary>
    public static void RegisterWith(ResourceStore resources)
    {
        foreach (var name in SoundNames.All)
            resources.Register(name, () => Get(name)!);
    }

    /// <summary>A silent clip of the right length for each recipe, by name.</summary>
    internal static Dictionary<string, AudioClip> CreateClips(IEnumerable<ClipRecipe>? recipes = null)
    {
        var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        foreach (var r in recipes ?? Recipes)
            clips[r.Name] = AudioClip.CreateDeferred(r.Name, r.Frames, r.Channels, Dsp.Rate);
        return clips;
    }

    private static ClipRecipe Mono(string name, int frames, Func<float[]> render) => new(name, 1, frames, render, render.Method);

    private static ClipRecipe Music(MusicKind kind)
        => new(SoundNames.Music(kind), 2, MusicSynth.LoopFrames(kind), () => MusicSynth.Render(kind), typeof(MusicSynth).GetMethod(nameof(MusicSynth.Render))!, (int)kind);
}

/// <summary>How one clip is made: its name, channels, length in frames, its synthesiser entry point and that entry point's argument.</summary>
internal sealed record ClipRecipe(string Name, int Channels, int Frames, Func<float[]> Render, System.Reflection.MethodInfo Synthesiser, int Variant = 0);
