namespace Dravimo.Engine;

/// <summary>Owns the active scene, the don't-destroy-on-load scene and the deferred scene load of one host.</summary>
internal sealed class SceneSystem(EngineHost host)
{
    private readonly Scene persistent = new("DontDestroyOnLoad", -1) { isLoaded = true };
    private Scene active = new("Untitled", -1) { isLoaded = true };
    private (SceneDefinition def, int index)? pending;

    public Scene Active => active;

    public Scene? CreationScene => active;

    public bool HasPendingLoad => pending.HasValue;

    public void MarkDontDestroyOnLoad(GameObject root) => host.Registry.AdoptSceneForced(root, persistent);

    public bool Request(string name)
    {
        var index = host.SceneList.IndexOf(name);
        if (index < 0)
        {
            host.Logger.Error($"Scene '{name}' couldn't be loaded because it is not in the scene list.");
            return false;
        }
        pending = (host.SceneList[index], index);
        return true;
    }

    public bool Request(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= host.SceneList.Count)
        {
            host.Logger.Error($"Scene with build index {buildIndex} couldn't be loaded: the scene list holds {host.SceneList.Count} scenes.");
            return false;
        }
        pending = (host.SceneList[buildIndex], buildIndex);
        return true;
    }

    /// <summary>Performs a requested load (end of frame).</summary>
    public void ProcessPending()
    {
        if (pending is not { } p)
            return;
        pending = null;
        Load(p.def, p.index);
    }

    /// <summary>Unloads the active scene and builds <paramref name="def"/> in its place, now.</summary>
    public void Load(SceneDefinition def, int buildIndex)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        UnloadActive();
        host.Prefs.Save();
        var scene = new Scene(def.Name, buildIndex) { building = true };
        active = scene;
        host.Time.OnSceneLoaded();
        host.NotifySystems(static s => s.SceneLoading());
        var firstNew = host.Registry.Objects.Count;
        try
        {
            def.Build(scene);
        }
        catch (Exception e)
        {
            host.Logger.Exception($"Building scene '{def.Name}' failed: {e.GetType().Name}: {e.Message}", e);
        }
        scene.building = false;
        scene.isLoaded = true;
        // Everything the build created wakes, including objects it already marked DontDestroyOnLoad.
        var created = host.Registry.Objects.GetRange(firstNew, host.Registry.Objects.Count - firstNew);
        foreach (var go in created)
        {
            if (!go.destroyed && go.transform.parent is null && go.activeInHierarchy)
                host.Lifecycle.Activate(go.transform);
        }
        host.NotifySystems(static s => s.SceneLoaded());
        host.LastSceneLoadMs = watch.Elapsed.TotalMilliseconds;
    }

    public void UnloadActive()
    {
        var objects = host.Registry.ObjectsOf(active);
        host.NotifySystems(static s => s.SceneUnloading());
        host.Lifecycle.UnloadObjects(objects);
        active.isLoaded = false;
    }

    /// <summary>Quit: everything goes, persistent objects included.</summary>
    public void UnloadAll()
    {
        UnloadActive();
        host.Lifecycle.UnloadObjects(host.Registry.ObjectsOf(persistent));
    }
}

/// <summary>Scene loading for game code. Loads take effect at the end of the current frame.</summary>
public static class SceneManager
{
    public static void LoadScene(string name) => EngineHost.RequireCurrent().Scenes.Request(name);

    public static void LoadScene(int buildIndex) => EngineHost.RequireCurrent().Scenes.Request(buildIndex);

    public static Scene GetActiveScene() => EngineHost.RequireCurrent().Scenes.Active;

    /// <summary>Number of scenes in the scene list.</summary>
    public static int sceneCountInBuildSettings => EngineHost.RequireCurrent().SceneList.Count;
}
