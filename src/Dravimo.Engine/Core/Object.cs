namespace Dravimo.Engine;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object stays a valid C# reference;
/// use <see cref="ObjectExtensions.IsAlive"/> to ask whether it still exists.
/// </summary>
public abstract class Object
{
    internal bool destroyed;
    internal bool destroyQueued;

    /// <summary>The object's name; a component shares its game object's name.</summary>
    public abstract string name { get; set; }

    /// <summary>Clones <paramref name="original"/> (a template or a scene object) with its whole hierarchy.</summary>
    public static T Instantiate<T>(T original) where T : Object
        => Cloner.Clone(original, null, null, null, false);

    /// <summary>Clones <paramref name="original"/> and places the clone's root at a world pose, optionally under a parent.</summary>
    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : Object
        => Cloner.Clone(original, position, rotation, parent, false);

    /// <summary>Clones <paramref name="original"/> under <paramref name="parent"/>, keeping its local pose.</summary>
    public static T Instantiate<T>(T original, Transform parent, bool worldPositionStays = false) where T : Object
        => Cloner.Clone(original, null, null, parent, worldPositionStays);

    /// <summary>
    /// Destroys a game object (with its children) or a component at the end of the current frame,
    /// or after <paramref name="delay"/> seconds of game time.
    /// </summary>
    public static void Destroy(Object? obj, float delay = 0f)
    {
        if (!obj.IsAlive())
            return;
        EngineHost.RequireCurrent().Lifecycle.QueueDestroy(obj!, delay);
    }

    /// <summary>Keeps a root game object (or the root of a component's object) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(Object obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go is null || !go.IsAlive())
            return;
        EngineHost.RequireCurrent().Scenes.MarkDontDestroyOnLoad(go.transform.root.gameObject);
    }

    /// <summary>The first component of type <typeparamref name="T"/> in the loaded scenes, in creation order.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var objects = EngineHost.RequireCurrent().Registry.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.destroyed || (!includeInactive && !go.activeInHierarchy))
                continue;
            var c = go.GetComponent<T>();
            if (c is not null)
                return c;
        }
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on active objects in the loaded scenes.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        var objects = EngineHost.RequireCurrent().Registry.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.destroyed || (!includeInactive && !go.activeInHierarchy))
                continue;
            go.AddComponentsTo(found);
        }
        return found.ToArray();
    }

    public override string ToString() => $"{name} ({GetType().Name})";
}

/// <summary>Liveness checks for engine objects.</summary>
public static class ObjectExtensions
{
    /// <summary>False for null and for objects that were destroyed (a component also dies with its game object).</summary>
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this Object? obj)
    {
        if (obj is null || obj.destroyed)
            return false;
        return obj is not Component c || !c.gameObject.destroyed;
    }
}

/// <summary>Marks a private field as part of the component's saved state: it is copied by Instantiate.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;

/// <summary>Marks a public field as runtime-only: Instantiate does not copy it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonSerializedFieldAttribute : Attribute;

/// <summary>
/// Marks a static method with no parameters that resets a class's static state. Every such method
/// runs each time an <see cref="EngineHost"/> boots, so each host starts as a fresh process would.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class EngineResetAttribute : Attribute;

/// <summary>Allows only one component of this type per game object.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class DisallowMultipleComponentAttribute : Attribute;
