namespace Dravimo.Engine;

/// <summary>
/// The cache behind a class's single-instance accessor (its static <c>Instance</c>): the one component of the
/// class that the rest of the scene reaches. Keep it in a static readonly field of that class; every cache is
/// emptied when a host boots, so each run starts as a fresh process does. A cached component whose object was
/// destroyed (with its scene, say) counts as none. Main thread only.
/// </summary>
public sealed class SingleInstance<T> where T : Component
{
    private T? cached;

    public SingleInstance() => SingleInstanceCaches.Add(this);

    /// <summary>The component held now, while it is alive; null otherwise. Never searches.</summary>
    public T? Live => cached.IsAlive() ? cached : null;

    /// <summary>The held component; when there is none alive, the first active one of the loaded scene, which is then held. Null when the scene has none.</summary>
    public T? Find()
    {
        if (!cached.IsAlive())
            cached = Object.FindObjectOfType<T>();
        return cached;
    }

    /// <summary>As <see cref="Find"/>, but a scene without one gets a new object named <paramref name="objectName"/> carrying the component.</summary>
    public T FindOrCreate(string objectName)
    {
        if (Find() is { } found)
            return found;
        return cached = (T)new GameObject(objectName).AddComponent(typeof(T));
    }

    /// <summary>Holds <paramref name="component"/> unless a live one is held already; true when it became the instance.</summary>
    public bool Claim(T component)
    {
        if (cached.IsAlive())
            return false;
        cached = component;
        return true;
    }

    /// <summary>Holds <paramref name="component"/>, replacing any earlier one (null empties the cache).</summary>
    public void Set(T? component) => cached = component;

    internal void Clear() => cached = null;
}

/// <summary>Every single-instance cache of the process, emptied together when a host boots.</summary>
internal static class SingleInstanceCaches
{
    private static readonly Lock Gate = new();
    private static readonly List<Action> Clears = [];

    public static void Add<T>(SingleInstance<T> cache) where T : Component
    {
        lock (Gate)
            Clears.Add(cache.Clear);
    }

    [EngineReset]
    private static void ClearAll()
    {
        lock (Gate)
        {
            foreach (var clear in Clears)
                clear();
        }
    }
}
