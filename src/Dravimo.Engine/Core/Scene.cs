namespace Dravimo.Engine;

/// <summary>A loaded scene: its name, its build index (-1 for a scene that is not in the scene list).</summary>
public sealed class Scene
{
    internal bool building;

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public string name { get; }

    public int buildIndex { get; }

    public bool isLoaded { get; internal set; }

    /// <summary>The scene's root objects in creation order.</summary>
    public GameObject[] GetRootGameObjects()
    {
        var roots = new List<GameObject>();
        foreach (var go in EngineHost.RequireCurrent().Registry.Objects)
        {
            if (go.scene == this && !go.destroyed && go.transform.parent is null)
                roots.Add(go);
        }
        return roots.ToArray();
    }

    public override string ToString() => $"{name} (#{buildIndex})";
}

/// <summary>A scene built in code: a name and the function that creates its objects.</summary>
public sealed class SceneDefinition(string name, Action<Scene> build)
{
    public string Name { get; } = name;

    /// <summary>Creates the scene's objects; their Awake and OnEnable run after it returns.</summary>
    public Action<Scene> Build { get; } = build;
}

/// <summary>The ordered scene list; a scene's position is its build index.</summary>
public sealed class SceneList
{
    private readonly List<SceneDefinition> scenes = [];

    public SceneList(params IEnumerable<SceneDefinition> definitions)
    {
        foreach (var d in definitions)
            Add(d);
    }

    public int Count => scenes.Count;

    public SceneDefinition this[int index] => scenes[index];

    public IReadOnlyList<SceneDefinition> All => scenes;

    public SceneList Add(SceneDefinition definition)
    {
        if (IndexOf(definition.Name) >= 0)
            throw new ArgumentException($"The scene list already holds a scene named '{definition.Name}'.");
        scenes.Add(definition);
        return this;
    }

    public SceneList Add(string name, Action<Scene> build) => Add(new SceneDefinition(name, build));

    public int IndexOf(string name)
    {
        for (var i = 0; i < scenes.Count; i++)
        {
            if (scenes[i].Name == name)
                return i;
        }
        return -1;
    }
}
