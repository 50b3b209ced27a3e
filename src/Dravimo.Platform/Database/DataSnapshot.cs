namespace Dravimo.Platform.Database;

/// <summary>
/// An immutable copy of one node as a read found it: its key, and either a leaf value or its children.
/// A snapshot of a node that does not exist has no value and no children.
/// </summary>
public sealed class DataSnapshot
{
    private static readonly IReadOnlyDictionary<string, DataSnapshot> NoChildren = new Dictionary<string, DataSnapshot>();

    private readonly object? leaf;
    private readonly IReadOnlyDictionary<string, DataSnapshot> children;

    private DataSnapshot(string key, object? leaf, IReadOnlyDictionary<string, DataSnapshot> children)
    {
        Key = key;
        this.leaf = leaf;
        this.children = children;
    }

    public string Key { get; }

    public bool Exists => leaf is not null || children.Count > 0;

    /// <summary>The leaf value, a map of the children's values (nested maps for nested nodes), or null when the node does not exist.</summary>
    public object? Value => leaf ?? (children.Count > 0 ? children.ToDictionary(static c => c.Key, static c => c.Value.Value!) : null);

    /// <summary>Number of direct children.</summary>
    public int ChildrenCount => children.Count;

    public IEnumerable<DataSnapshot> Children => children.Values;

    /// <summary>The child named <paramref name="name"/>; a non-existent snapshot when there is none.</summary>
    public DataSnapshot Child(string name) => children.TryGetValue(name, out var c) ? c : Missing(name);

    public override string ToString() => leaf?.ToString() ?? (children.Count > 0 ? $"{{{children.Count} children}}" : "");

    internal static DataSnapshot Missing(string key) => new(key, null, NoChildren);

    internal static DataSnapshot Leaf(string key, object value) => new(key, value, NoChildren);

    internal static DataSnapshot Branch(string key, IReadOnlyDictionary<string, DataSnapshot> children)
        => children.Count == 0 ? Missing(key) : new(key, null, children);
}
