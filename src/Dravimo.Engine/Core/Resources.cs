using System.Text.Json;

namespace Dravimo.Engine;

/// <summary>
/// Named assets of one host: code-registered factories, and JSON files under content/resources/ that are
/// deserialised on first load. Loaded assets are cached for the host's lifetime.
/// </summary>
public sealed class ResourceStore
{
    /// <summary>How resource files are read: fields included, comments and trailing commas allowed.</summary>
    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly Dictionary<string, Func<object>> factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object?> cache = new(StringComparer.Ordinal);
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private readonly Logger log;

    internal ResourceStore(string contentDirectory, Logger log)
    {
        ContentDirectory = contentDirectory;
        this.log = log;
    }

    /// <summary>Where content/resources/*.json are looked up.</summary>
    public string ContentDirectory { get; }

    public void Register(string name, Func<object> factory) => factories[name] = factory;

    public T? Load<T>(string name) where T : class
    {
        if (cache.TryGetValue(name, out var cached))
            return cached as T;
        object? asset = null;
        var path = Path.Combine(ContentDirectory, "resources", name + ".json");
        if (factories.TryGetValue(name, out var f))
        {
            asset = f();
        }
        else
        {
            if (File.Exists(path))
            {
                try
                {
                    asset = JsonSerializer.Deserialize<T>(File.ReadAllText(path), JsonOptions);
                    if (asset is null && reported.Add(name))
                        log.Error($"Resource '{name}' ({path}) is empty.");
                }
                catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
                {
                    // Callers retry a missing asset on every use; a broken file is reported once, not every frame.
                    if (reported.Add(name))
                        log.Error($"Resource '{name}' could not be read from {path}: {e.Message}");
                }
            }
        }
        if (asset is null)
        {
            if (reported.Add(name))
                log.Warning(factories.ContainsKey(name) ? $"Resource '{name}' was not found." : $"Resource '{name}' was not found: there is no file {path}.");
            return null;
        }
        if (asset is IResourceLoaded loaded)
            loaded.OnLoaded();
        cache[name] = asset;
        return asset as T;
    }
}

/// <summary>An asset that resolves its named references (clips, templates) once it is loaded.</summary>
public interface IResourceLoaded
{
    void OnLoaded();
}

/// <summary>Game-facing access to the running host's named assets.</summary>
public static class Resources
{
    /// <summary>The asset named <paramref name="name"/>, or null when there is none.</summary>
    public static T? Load<T>(string name) where T : class => EngineHost.RequireCurrent().Resources.Load<T>(name);
}

/// <summary>
/// The content catalogue: templates (prefabs) by name, built on first use outside every scene.
/// A template never receives callbacks; Instantiate makes live copies.
/// </summary>
public sealed class ContentCatalogue
{
    private readonly Dictionary<string, Func<GameObject>> builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GameObject> built = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Action<GameObject>>> decorators = new(StringComparer.Ordinal);
    private readonly EngineHost host;

    internal ContentCatalogue(EngineHost host) => this.host = host;

    public IEnumerable<string> Names => builders.Keys;

    public void Register(string name, Func<GameObject> build)
    {
        if (!builders.TryAdd(name, build))
            throw new ArgumentException($"The content catalogue already holds a template named '{name}'.");
    }

    /// <summary>
    /// Adds a step that runs on the template right after it is built (another package adds its own components
    /// to a template it does not own). Must be called before the template is first used.
    /// </summary>
    public void Decorate(string name, Action<GameObject> decorate)
    {
        if (built.ContainsKey(name))
            throw new InvalidOperationException($"Template '{name}' is already built; decorate it before its first use.");
        if (!decorators.TryGetValue(name, out var list))
            decorators[name] = list = [];
        list.Add(decorate);
    }

    public bool Has(string name) => builders.ContainsKey(name);

    /// <summary>The template named <paramref name="name"/>; throws with the known names when there is none.</summary>
    public GameObject Get(string name)
        => TryGet(name) ?? throw new KeyNotFoundException($"No template named '{name}' in the content catalogue. Known: {string.Join(", ", builders.Keys)}.");

    public GameObject? TryGet(string name)
    {
        if (built.TryGetValue(name, out var go))
            return go;
        if (!builders.TryGetValue(name, out var build))
            return null;
        using (host.Lifecycle.BeginTemplate())
        {
            go = build();
            if (decorators.TryGetValue(name, out var steps))
            {
                foreach (var step in steps)
                    step(go);
            }
        }
        if (!go.isTemplate)
            throw new InvalidOperationException($"The builder of template '{name}' returned an object that was not built as a template.");
        go.name = name;
        built[name] = go;
        return go;
    }
}

/// <summary>Game-facing access to the running host's content catalogue.</summary>
public static class Content
{
    public static GameObject Get(string name) => EngineHost.RequireCurrent().Content.Get(name);

    public static GameObject? TryGet(string name) => EngineHost.RequireCurrent().Content.TryGet(name);
}
