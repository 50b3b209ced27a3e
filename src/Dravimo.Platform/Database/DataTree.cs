using System.Collections;

namespace Dravimo.Platform.Database;

/// <summary>
/// The node tree of a realtime database held in memory, with the database's read, merge and replace rules.
/// Children are kept in ordinal key order. Safe from any thread.
/// </summary>
public sealed class DataTree
{
    private readonly Lock gate = new();
    private readonly Node root = new();

    /// <summary>A copy of the node at <paramref name="path"/> as it is now.</summary>
    public DataSnapshot Read(string path)
    {
        var names = DataPath.Split(path);
        lock (gate)
        {
            var node = root;
            foreach (var name in names)
            {
                if (node.Children is null || !node.Children.TryGetValue(name, out node))
                    return DataSnapshot.Missing(names[^1]);
            }
            return node.ToSnapshot(names.Length == 0 ? "" : names[^1]);
        }
    }

    /// <summary>Replaces each child named in <paramref name="values"/>; the node's other children stay. All or nothing.</summary>
    public void Merge(string path, IReadOnlyDictionary<string, object> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        var names = DataPath.Split(path);
        var replacements = values.Select(static kv => (name: Checked(kv.Key), node: Node.From(kv.Value))).ToList();
        lock (gate)
        {
            foreach (var (name, node) in replacements)
                Put([.. names, name], node);
        }
    }

    /// <summary>Replaces the node's whole content with <paramref name="value"/>; null (or an empty map) removes it.</summary>
    public void Replace(string path, object? value)
    {
        var names = DataPath.Split(path);
        var node = Node.From(value);
        lock (gate)
            Put(names, node);
    }

    private static string Checked(string name)
    {
        DataPath.CheckName(name);
        return name;
    }

    private void Put(string[] names, Node? node)
    {
        if (names.Length == 0)
        {
            root.Leaf = node?.Leaf;
            root.Children = node?.Children;
            return;
        }
        if (node is null)
        {
            Remove(root, names, 0);
            return;
        }
        var parent = root;
        for (var i = 0; i < names.Length - 1; i++)
        {
            // A leaf on the way becomes a branch: a node holds a value or children, never both.
            parent.Leaf = null;
            parent.Children ??= new SortedDictionary<string, Node>(StringComparer.Ordinal);
            if (!parent.Children.TryGetValue(names[i], out var next))
                parent.Children[names[i]] = next = new Node();
            parent = next;
        }
        parent.Leaf = null;
        parent.Children ??= new SortedDictionary<string, Node>(StringComparer.Ordinal);
        parent.Children[names[^1]] = node;
    }

    /// <summary>Removes the node and every ancestor it leaves empty.</summary>
    private static bool Remove(Node parent, string[] names, int depth)
    {
        if (parent.Children is null || !parent.Children.TryGetValue(names[depth], out var child))
            return false;
        if (depth == names.Length - 1 || (Remove(child, names, depth + 1) && child.IsEmpty))
            parent.Children.Remove(names[depth]);
        return true;
    }

    private sealed class Node
    {
        public object? Leaf;
        public SortedDictionary<string, Node>? Children;

        public bool IsEmpty => Leaf is null && (Children is null || Children.Count == 0);

        public static Node? From(object? value)
        {
            switch (value)
            {
                case null:
                    return null;
                case string or bool or long or int or double or float or decimal:
                    return new Node { Leaf = value };
                case IReadOnlyDictionary<string, object> map:
                    return Branch(map);
                case IDictionary map:
                    return Branch(map.Keys.Cast<object>().Select(k => new KeyValuePair<string, object>(
                        k as string ?? throw new ArgumentException($"Database map keys are texts, not {k.GetType().Name}."), map[k]!)));
                default:
                    throw new ArgumentException($"A database value is a text, a number, a boolean or a map of them, not {value.GetType().Name}.", nameof(value));
            }
        }

        private static Node? Branch(IEnumerable<KeyValuePair<string, object>> entries)
        {
            var children = new SortedDictionary<string, Node>(StringComparer.Ordinal);
            foreach (var (key, value) in entries)
            {
                if (From(value) is { } child)
                    children[Checked(key)] = child;
            }
            return children.Count == 0 ? null : new Node { Children = children };
        }

        public DataSnapshot ToSnapshot(string key)
        {
            if (Leaf is not null)
                return DataSnapshot.Leaf(key, Leaf);
            if (Children is null)
                return DataSnapshot.Missing(key);
            var copies = new SortedDictionary<string, DataSnapshot>(StringComparer.Ordinal);
            foreach (var (name, child) in Children)
                copies[name] = child.ToSnapshot(name);
            return DataSnapshot.Branch(key, copies);
        }
    }
}
