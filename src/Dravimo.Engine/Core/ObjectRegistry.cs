namespace Dravimo.Engine;

/// <summary>Every live game object of a host in creation order (templates are not listed).</summary>
internal sealed class ObjectRegistry(EngineHost host)
{
    private readonly List<GameObject> objects = new(1024);
    private bool removed;

    public List<GameObject> Objects => objects;

    public void Register(GameObject go)
    {
        if (go.isTemplate)
            return;
        go.scene = host.Scenes.CreationScene;
        objects.Add(go);
    }

    /// <summary>A re-parented object (and its subtree) joins the scene of its new parent.</summary>
    public void AdoptScene(GameObject go, Scene? scene)
    {
        if (scene is null || go.scene == scene)
            return;
        go.scene = scene;
        var t = go.transform;
        for (var i = 0; i < t.childCount; i++)
            AdoptScene(t.GetChild(i).gameObject, scene);
    }

    /// <summary>Moves a root and its subtree into <paramref name="scene"/> (used for don't-destroy-on-load).</summary>
    public void AdoptSceneForced(GameObject go, Scene scene)
    {
        go.scene = scene;
        var t = go.transform;
        for (var i = 0; i < t.childCount; i++)
            AdoptSceneForced(t.GetChild(i).gameObject, scene);
    }

    public void MarkRemoved() => removed = true;

    public void Compact()
    {
        if (!removed)
            return;
        removed = false;
        objects.RemoveAll(static go => go.destroyed);
    }

    public List<GameObject> ObjectsOf(Scene scene)
    {
        var list = new List<GameObject>();
        foreach (var go in objects)
        {
            if (go.scene == scene && !go.destroyed)
                list.Add(go);
        }
        return list;
    }
}
