namespace Dravimo.Engine;

/// <summary>A part of a game object. Constructed by the engine (AddComponent, Instantiate), never with new by game code.</summary>
public abstract class Component : Object
{
    internal GameObject owner = null!;

    /// <summary>The object this component is attached to.</summary>
    public GameObject gameObject { get => owner; internal set => owner = value; }

    /// <summary>The transform of the owning object.</summary>
    public Transform transform => owner.transform;

    /// <summary>The owning object's name.</summary>
    public override string name { get => owner.name; set => owner.name = value; }

    /// <summary>The owning object's tag.</summary>
    public string tag { get => owner.tag; set => owner.tag = value; }

    public bool CompareTag(string tagName) => owner.CompareTag(tagName);

    public T? GetComponent<T>() where T : class => owner.GetComponent<T>();

    public T[] GetComponents<T>() where T : class => owner.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => owner.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => owner.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => owner.GetComponentInParent<T>();

    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
        => owner.SendMessage(methodName, value, options);
}
