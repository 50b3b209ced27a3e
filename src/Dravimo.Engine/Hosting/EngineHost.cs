using System.Collections.Concurrent;
using System.Reflection;

namespace Dravimo.Engine;

/// <summary>
/// One run of the engine: scene list, frame loop, physics world, backends, data directory and seed.
/// One host is current per process at a time; booting a new one shuts the previous one down.
/// All members are main-thread only except <see cref="Post"/>.
/// </summary>
public sealed partial class EngineHost : IDisposable
{
    private static readonly ConcurrentDictionary<Assembly, MethodInfo[]> ResetMethods = new();
    private static EngineHost? current;

    private readonly ConcurrentQueue<Action> posted = new();
    private readonly List<EngineSystem> systems = [];
    private readonly bool ownsDataDirectory;
    private bool? pendingFullScreen;
    private bool shutDown;

    private EngineHost(HostOptions options, bool headless)
    {
        IsHeadless = headless;
        Options = options;
        Project = options.Project;
        SceneList = options.Scenes;
        Seed = options.Seed;
        Rng = new System.Random(options.Seed);
        QualityLevel = options.QualityLevel;
        if (options.DataDirectory is null)
        {
            DataDirectory = Path.Combine(Path.GetTempPath(), "dravimo-host-" + Guid.NewGuid().ToString("N"));
            ownsDataDirectory = headless;
        }
        else
        {
            DataDirectory = FullDataDirectory(options.DataDirectory);
        }
        PrepareDataDirectory(DataDirectory);
        Logger = new Logger(Path.Combine(DataDirectory, "logs"), options.EchoLogToConsole);
        Time = new TimeState();
        Registry = new ObjectRegistry(this);
        Lifecycle = new Lifecycle(this);
        Coroutines = new CoroutineScheduler(this);
        Scenes = new SceneSystem(this);
        Input = new InputState(Logger, DataDirectory, writeDefaultBindings: !headless);
        Prefs = new PrefsStore(DataDirectory, Logger);
        Resources = new ResourceStore(options.ContentDirectory ?? Path.Combine(AppContext.BaseDirectory, "content"), Logger);
        Content = new ContentCatalogue(this);
        Window = options.Window ?? new HeadlessWindow();
        Renderer = options.Renderer ?? new NullRenderBackend();
        InputBackend = options.InputBackend ?? new ScriptedInputBackend();
        Audio = options.Audio ?? new NullAudioBackend();
        urlOpener = options.UrlOpener ?? (headless ? null : Application.LaunchDesktopOpener);
        Physics = AddSystem(new PhysicsWorld());
        UiSystem = AddSystem(new UI.UiSystem());
        AnimationSystem = AddSystem(new AnimationSystem());
        AudioSystem = AddSystem(new AudioSystem());
    }

    /// <summary>The running host, or null.</summary>
    public static EngineHost? Current => current;

    /// <summary>
    /// Raised on the booting thread for every host of the process, before its resets and setup run, so that a
    /// test runner can watch each host's log from its first line.
    /// </summary>
    public static event Action<EngineHost>? Booted;

    internal static EngineHost RequireCurrent()
        => current ?? throw new InvalidOperationException("No engine host is running; boot one with EngineHost.StartHeadless or EngineHost.Start.");

    public HostOptions Options { get; }

    /// <summary>What the game was launched with (<see cref="HostOptions.Launch"/>).</summary>
    public LaunchOptions Launch => Options.Launch;

    public bool IsHeadless { get; }

    public int Seed { get; }

    public string DataDirectory { get; }

    public Logger Logger { get; }

    public InputState Input { get; private set; }

    public PrefsStore Prefs { get; }

    public ResourceStore Resources { get; }

    public ContentCatalogue Content { get; }

    public ProjectSettings Project { get; }

    public SceneList SceneList { get; }

    public IWindow Window { get; }

    public IRenderBackend Renderer { get; }

    public IInputBackend InputBackend { get; }

    public IAudioBackend Audio { get; }

    /// <summary>The physics world stepped at every fixed step.</summary>
    public PhysicsWorld Physics { get; }

    /// <summary>Canvases, the event system and the UI draw list.</summary>
    public UI.UiSystem UiSystem { get; }

    /// <summary>Animations and animators, ticked in frame stage 7.</summary>
    public AnimationSystem AnimationSystem { get; }

    /// <summary>Audio sources' timing, gains and the mixer.</summary>
    public AudioSystem AudioSystem { get; }

    /// <summary>Graphics quality level; a level out of range is clamped to the nearest there is.</summary>
    public int QualityLevel
    {
        get => qualityLevel;
        set => qualityLevel = QualitySettings.Clamp(value);
    }

    private int qualityLevel;

    public int TargetFrameRate { get; set; } = -1;

    /// <summary>True once Application.Quit was called or the window asked to close.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Links the game asked to open (vetted), in order.</summary>
    public List<string> OpenedUrls { get; } = [];

    /// <summary>Extra sections of the run report (e.g. "match"), by key; each returns a JSON node or null.</summary>
    public Dictionary<string, Func<System.Text.Json.Nodes.JsonNode?>> ReportSections { get; } = new(StringComparer.Ordinal);

    /// <summary>How long the last scene load took, in milliseconds.</summary>
    public double LastSceneLoadMs { get; internal set; }

    internal System.Random Rng { get; set; }

    internal TimeState Time { get; }

    internal ObjectRegistry Registry { get; }

    internal Lifecycle Lifecycle { get; }

    internal CoroutineScheduler Coroutines { get; }

    internal SceneSystem Scenes { get; }

    private readonly Action<string>? urlOpener;

    /// <summary>The active scene.</summary>
    public Scene ActiveScene => Scenes.Active;

    /// <summary>Boots a host without a window: null rendering, silent audio, scripted input, 1/60 s frames.</summary>
    public static EngineHost StartHeadless(HostOptions? options = null) => Boot(options ?? new HostOptions(), true);

    /// <summary>Boots a host with the given backends (the desktop executable's window, renderer, input and audio).</summary>
    public static EngineHost Start(HostOptions options) => Boot(options, false);

    private static EngineHost Boot(HostOptions options, bool headless)
    {
        current?.Shutdown();
        var host = new EngineHost(options, headless);
        current = host;
        Booted?.Invoke(host);
        host.RunEngineResets();
        foreach (var step in options.SetupSteps.ToArray())
            step(host);
        return host;
    }

    /// <summary>Adds an engine system; its hooks run from now on.</summary>
    public T AddSystem<T>(T system) where T : EngineSystem
    {
        system.Host = this;
        systems.Add(system);
        return system;
    }

    public T? GetSystem<T>() where T : EngineSystem
    {
        foreach (var s in systems)
        {
            if (s is T t)
                return t;
        }
        return null;
    }

    internal void NotifySystems(Action<EngineSystem> call)
    {
        foreach (var s in systems)
        {
            try { call(s); }
            catch (Exception e) { Logger.Exception($"{s.GetType().Name} failed: {e.GetType().Name}: {e.Message}", e); }
        }
    }

    /// <summary>Loads a scene of the scene list now (outside a frame), replacing the active one.</summary>
    public void LoadScene(string name)
    {
        var index = SceneList.IndexOf(name);
        if (index < 0)
            throw new ArgumentException($"No scene named '{name}' in the scene list. Scenes: {string.Join(", ", SceneList.All.Select(static s => '"' + s.Name + '"'))}.", nameof(name));
        Scenes.Load(SceneList[index], index);
    }

    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= SceneList.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"The scene list holds {SceneList.Count} scenes.");
        Scenes.Load(SceneList[buildIndex], buildIndex);
    }

    /// <summary>Loads an inline scene (not in the scene list: build index -1) now.</summary>
    public void LoadScene(SceneDefinition scene)
    {
        var index = SceneList.IndexOf(scene.Name);
        Scenes.Load(scene, index >= 0 && SceneList[index] == scene ? index : -1);
    }

    /// <summary>Loads an inline test scene built by <paramref name="build"/> now.</summary>
    public void LoadScene(string name, Action<Scene> build) => LoadScene(new SceneDefinition(name, build));

    /// <summary>Queues an action for the main thread; it runs at the start of the next frame. Safe from any thread.</summary>
    public void Post(Action action) => posted.Enqueue(action);

    internal void RequestQuit() => QuitRequested = true;

    internal void RequestFullScreen(bool value) => pendingFullScreen = value;

    internal void OpenUrl(string url)
    {
        if (!Application.IsOpenableUrl(url))
        {
            Logger.Warning($"Refused to open '{url}': only http, https and mailto links are opened.");
            return;
        }
        OpenedUrls.Add(url);
        try
        {
            urlOpener?.Invoke(url);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Logger.Warning($"Could not open '{url}': {e.Message}");
        }
    }

    /// <summary>Logs an exception thrown by a behaviour's callback with its object and component; the frame goes on.</summary>
    internal void ReportException(Exception e, Component where, string callback)
    {
        string objectName;
        try { objectName = where.name; }
        catch (Exception) { objectName = "?"; }
        Logger.Exception($"{e.GetType().Name} in {callback} of {where.GetType().Name} on '{objectName}': {e.Message}", e);
    }

    /// <summary>Unloads everything (OnDisable, then OnDestroy), saves prefs and releases the host.</summary>
    public void Shutdown()
    {
        if (shutDown)
            return;
        shutDown = true;
        current = this;
        try
        {
            Scenes.UnloadAll();
            NotifySystems(static s => s.Shutdown());
            Prefs.Save();
        }
        finally
        {
            Logger.Dispose();
            current = null;
            if (ownsDataDirectory)
            {
                try { Directory.Delete(DataDirectory, true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
    }

    public void Dispose() => Shutdown();

    private void RunEngineResets()
    {
        var engine = typeof(EngineHost).Assembly;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm != engine && !asm.GetReferencedAssemblies().Any(static a => a.Name == "Dravimo.Engine"))
                continue;
            var methods = ResetMethods.GetOrAdd(asm, static a => FindResetMethods(a));
            foreach (var m in methods)
            {
                try
                {
                    m.Invoke(null, null);
                }
                catch (TargetInvocationException e)
                {
                    Logger.Exception($"Reset {m.DeclaringType?.Name}.{m.Name} failed: {e.InnerException?.Message}", e.InnerException ?? e);
                }
            }
        }
    }

    private static MethodInfo[] FindResetMethods(Assembly asm)
    {
        Type[] types;
        try { types = asm.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(static t => t is not null).ToArray()!; }
        return types
            .SelectMany(static t => t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(static m => m.IsDefined(typeof(EngineResetAttribute)) && m.GetParameters().Length == 0)
            .ToArray();
    }

    private static string FullDataDirectory(string dir)
    {
        try
        {
            if (string.IsNullOrWhiteSpace(dir))
                throw new DataDirectoryException("The data directory's path is empty.");
            return Path.GetFullPath(dir);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new DataDirectoryException($"Cannot use data directory '{dir}': {e.Message}", e);
        }
    }

    private static void PrepareDataDirectory(string dir)
    {
        try
        {
            if (File.Exists(dir))
                throw new DataDirectoryException($"Cannot use data directory '{dir}': it is a file, not a directory.");
            Directory.CreateDirectory(dir);
            var probe = Path.Combine(dir, ".write-test-" + Environment.ProcessId);
            File.WriteAllText(probe, "");
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new DataDirectoryException($"Cannot use data directory '{dir}': {e.Message}", e);
        }
    }
}

/// <summary>The data directory is missing and cannot be created, or cannot be read and written.</summary>
public sealed class DataDirectoryException : Exception
{
    public DataDirectoryException(string message) : base(message) { }

    public DataDirectoryException(string message, Exception inner) : base(message, inner) { }
}
