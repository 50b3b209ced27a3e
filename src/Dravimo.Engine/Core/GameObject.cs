namespace Dravimo.Engine;

/// <summary>How GameObject.SendMessage treats an object without a receiver.</summary>
public enum SendMessageOptions
{
    RequireReceiver,
    DontRequireReceiver,
}

/// <summary>
/// A scene object: a transform plus components. Created in the running host's active scene,
/// or as an inert template while the content catalogue builds one.
/// </summary>
public sealed class GameObject : Object
{
    private string objectName;
    private string objectTag = Tags.Untagged;
    private int objectLayer;
    internal bool activeSelfFlag = true;
    internal readonly List<Component> components = new(4);
    internal readonly EngineHost host;
    internal Scene? scene;
    internal readonly bool isTemplate;

    /// <summary>Creates an active game object with a transform in the running host's current scene.</summary>
    public GameObject(string name = "New Game Object")
        : this(name, typeof(Transform))
    {
    }

    /// <summary>Creates a game object whose transform is of the given type (used for UI rect transforms).</summary>
    public GameObject(string name, Type transformType)
    {
        host = EngineHost.RequireCurrent();
        objectName = name;
        isTemplate = host.Lifecycle.BuildingTemplate;
        var t = (Transform)Activator.CreateInstance(transformType)!;
        t.gameObject = this;
        components.Add(t);
        transform = t;
        host.Registry.Register(this);
    }

    /// <summary>The object's name.</summary>
    public override string name { get => objectName; set => objectName = value ?? ""; }

    /// <summary>The transform every game object has.</summary>
    public Transform transform { get; internal set; }

    /// <summary>A tag from the project's tag list; assigning an unknown tag throws.</summary>
    public string tag
    {
        get => objectTag;
        set => objectTag = host.Project.RequireTag(value);
    }

    /// <summary>The physics and rendering layer, 0..31.</summary>
    public int layer
    {
        get => objectLayer;
        set
        {
            if (value is < 0 or > 31)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is a number from 0 to 31.");
            objectLayer = value;
        }
    }

    /// <summary>The object's own active switch.</summary>
    public bool activeSelf => activeSelfFlag;

    /// <summary>True when this object and all its parents are active.</summary>
    public bool activeInHierarchy
    {
        get
        {
            for (var t = transform; t is not null; t = t.parentTransform)
            {
                if (!t.gameObject.activeSelfFlag)
                    return false;
            }
            return true;
        }
    }

    /// <summary>The scene the object belongs to, or null for a template.</summary>
    public Scene? Scene => scene;

    /// <summary>Whether this object is a template held by the content catalogue (it never receives callbacks).</summary>
    public bool IsTemplate => isTemplate;

    /// <summary>Switches the object on or off; callbacks run at once for the affected hierarchy.</summary>
    public void SetActive(bool value)
    {
        if (activeSelfFlag == value)
            return;
        var wasActive = activeInHierarchy;
        activeSelfFlag = value;
        host.Lifecycle.OnActiveInHierarchyMaybeChanged(this, wasActive);
    }

    /// <summary>Compares the tag without allocating.</summary>
    public bool CompareTag(string tagName) => string.Equals(objectTag, tagName, StringComparison.Ordinal);

    /// <summary>Adds a freshly constructed component; behaviours of an active live object wake at once.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    /// <summary>Adds a freshly constructed component of <paramref name="type"/>.</summary>
    public Component AddComponent(Type type)
    {
        var c = AttachComponent(type);
        host.Lifecycle.OnComponentAdded(c);
        return c;
    }

    internal Component AttachComponent(Type type)
    {
        if (destroyed)
            throw new InvalidOperationException($"Cannot add {type.Name} to '{name}': the object was destroyed.");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        if (typeof(Transform).IsAssignableFrom(type))
            throw new InvalidOperationException($"'{name}' already has a transform; a game object has exactly one.");
        if (Attribute.IsDefined(type, typeof(DisallowMultipleComponentAttribute), true))
        {
            foreach (var existing in components)
            {
                if (existing.GetType() == type)
                    throw new InvalidOperationException($"'{name}' already has a {type.Name}; only one is allowed per object.");
            }
        }
        var c = (Component)Activator.CreateInstance(type)!;
        c.gameObject = this;
        components.Add(c);
        return c;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].destroyed)
                return t;
        }
        return null;
    }

    /// <summary>The first component of <paramref name="type"/> on this object, or null.</summary>
    public Component? GetComponent(Type type)
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (type.IsInstanceOfType(components[i]) && !components[i].destroyed)
                return components[i];
        }
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on this object.</summary>
    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        AddComponentsTo(list);
        return list.ToArray();
    }

    internal void AddComponentsTo<T>(List<T> list) where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].destroyed)
                list.Add(t);
        }
    }

    /// <summary>The first <typeparamref name="T"/> on this object or its descendants, depth first; inactive objects are skipped unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
            return null;
        return FindInChildren<T>(transform, includeInactive);
    }

    private static T? FindInChildren<T>(Transform t, bool includeInactive) where T : class
    {
        if (!includeInactive && !t.gameObject.activeSelfFlag)
            return null;
        var own = t.gameObject.GetComponent<T>();
        if (own is not null)
            return own;
        for (var i = 0; i < t.children.Count; i++)
        {
            var found = FindInChildren<T>(t.children[i], includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Every <typeparamref name="T"/> on this object and its descendants, depth first.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        if (includeInactive || activeInHierarchy)
            CollectInChildren(transform, includeInactive, list);
        return list.ToArray();
    }

    private static void CollectInChildren<T>(Transform t, bool includeInactive, List<T> list) where T : class
    {
        if (!includeInactive && !t.gameObject.activeSelfFlag)
            return;
        t.gameObject.AddComponentsTo(list);
        for (var i = 0; i < t.children.Count; i++)
            CollectInChildren(t.children[i], includeInactive, list);
    }

    /// <summary>The first <typeparamref name="T"/> on this object or one of its parents.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parentTransform)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null)
                return c;
        }
        return null;
    }

    /// <summary>
    /// Calls the method named <paramref name="methodName"/> on every behaviour of this object (not its children),
    /// passing <paramref name="value"/> when the method takes one parameter.
    /// </summary>
    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
        => MessageDispatch.Send(this, methodName, value, options);

    /// <summary>Sends a message with no argument.</summary>
    public void SendMessage(string methodName, SendMessageOptions options) => MessageDispatch.Send(this, methodName, null, options);

    /// <summary>The first active object with this name, or null.</summary>
    public static GameObject? Find(string name)
    {
        var objects = EngineHost.RequireCurrent().Registry.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!go.destroyed && go.objectName == name && go.activeInHierarchy)
                return go;
        }
        return null;
    }

    /// <summary>The first active object with this tag, or null. An unknown tag throws.</summary>
    public static GameObject? FindWithTag(string tag)
    {
        var host = EngineHost.RequireCurrent();
        host.Project.RequireTag(tag);
        var objects = host.Registry.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!go.destroyed && go.CompareTag(tag) && go.activeInHierarchy)
                return go;
        }
        return null;
    }

    /// <summary>Alias of <see cref="FindWithTag"/>.</summary>
    public static GameObject? FindGameObjectWithTag(string tag) => FindWithTag(tag);

    /// <summary>Every active object with this tag. An unknown tag throws.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var host = EngineHost.RequireCurrent();
        host.Project.RequireTag(tag);
        var found = new List<GameObject>();
        var objects = host.Registry.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!go.destroyed && go.CompareTag(tag) && go.activeInHierarchy)
                found.Add(go);
        }
        return found.ToArray();
    }
}
