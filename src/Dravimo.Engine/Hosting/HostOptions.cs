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

    /// <summary>Runs after boot, before any scene: registers templates, resources and systems.</summary>
    public Action<EngineHost>? Setup { get; set; }

    /// <summary>Copies log lines to stderr.</summary>
    public bool EchoLogToConsole { get; set; }

    /// <summary>Graphics quality level 0..2.</summary>
    public int QualityLevel { get; set; } = 1;

    public IWindow? Window { get; set; }

    public IRenderBackend? Renderer { get; set; }

    public IInputBackend? InputBackend { get; set; }

    public IAudioBackend? Audio { get; set; }

    /// <summary>Opens vetted links; the headless host only records them.</summary>
    public Action<string>? UrlOpener { get; set; }
}
