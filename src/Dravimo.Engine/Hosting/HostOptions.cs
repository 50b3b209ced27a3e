namespace Dravimo.Engine;

/// <summary>Everything a host needs to boot.</summary>
public sealed class HostOptions
{
    /// <summary>Where prefs.json and logs/ live. Null in a headless host: a fresh temporary directory, deleted at shutdown.</summary>
    public string? DataDirectory { get; set; }

    /// <summary>Seed of the host's random numbers.</summary>
    public int Seed { get; set; }

    /// <summary>The scene list (build order).</summary>
    public SceneList Scenes { get; set; } = new();

    /// <summary>Tags and layers.</summary>
    public ProjectSettings Project { get; set; } = new();

    /// <summary>Directory holding resources/*.json; defaults to content/ beside the executable.</summary>
    public string? ContentDirectory { get; set; }

    /// <summary>
    /// What the game was launched with; scenes and systems read it from <see cref="EngineHost.Launch"/>.
    /// </summary>
    public LaunchOptions Launch { get; set; } = LaunchOptions.Default;

    /// <summary>
    /// The setup steps, run in this order after boot and before any scene: each registers templates, resources or
    /// systems. The one list every runner builds on (headless, window, benchmarks, tests).
    /// </summary>
    public List<Action<EngineHost>> SetupSteps { get; } = [];

    /// <summary>
    /// Every setup step as one action (null when there are none); setting it replaces all steps with the one given,
    /// so <c>var s = o.Setup; o.Setup = h => { s?.Invoke(h); ... }</c> adds a step after the others.
    /// </summary>
    public Action<EngineHost>? Setup
    {
        get
        {
            if (SetupSteps.Count == 0)
                return null;
            var steps = SetupSteps.ToArray();
            return host =>
            {
                foreach (var step in steps)
                    step(host);
            };
        }
        set
        {
            SetupSteps.Clear();
            if (value is not null)
                SetupSteps.Add(value);
        }
    }

    /// <summary>Copies log lines to stderr.</summary>
    public bool EchoLogToConsole { get; set; }

    /// <summary>Graphics quality level at boot (see <see cref="QualitySettings.names"/>; out-of-range levels are clamped).</summary>
    public int QualityLevel { get; set; } = 1;

    public IWindow? Window { get; set; }

    public IRenderBackend? Renderer { get; set; }

    public IInputBackend? InputBackend { get; set; }

    public IAudioBackend? Audio { get; set; }

    /// <summary>Opens vetted links; the headless host only records them.</summary>
    public Action<string>? UrlOpener { get; set; }
}
