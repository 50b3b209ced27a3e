namespace Dravimo.Platform.Database;

/// <summary>
/// A realtime database: a tree of named nodes, each holding a text (or number, or boolean) or child nodes,
/// addressed by slash-separated paths. A map given to a write is a string-keyed dictionary whose values are
/// such leaves or further maps. Reads fault when the database cannot answer; their continuations may run on
/// any thread, so bring results to the main thread before they touch the scene. Writes may be left
/// unawaited.
/// </summary>
public interface IRealtimeDatabase
{
    /// <summary>Where the database lives; set it before the first read or write.</summary>
    string? Address { get; set; }

    DatabaseReference RootReference => new(this, "");

    DatabaseReference GetReference(string path) => new(this, DataPath.Normalize(path));

    Task<DataSnapshot> ReadAsync(string path);

    /// <summary>Replaces the children named in <paramref name="values"/> under the node; other children stay.</summary>
    Task MergeAsync(string path, IReadOnlyDictionary<string, object> values);

    /// <summary>Replaces the node's whole content; null removes the node.</summary>
    Task ReplaceAsync(string path, object? value);
}

/// <summary>A node's address in one database.</summary>
public readonly record struct DatabaseReference(IRealtimeDatabase Database, string Path)
{
    public string Key => Path.Length == 0 ? "" : Path[(Path.LastIndexOf('/') + 1)..];

    public DatabaseReference Child(string name) => new(Database, DataPath.Join(Path, name));

    public Task<DataSnapshot> ReadAsync() => Database.ReadAsync(Path);

    public Task MergeAsync(IReadOnlyDictionary<string, object> values) => Database.MergeAsync(Path, values);

    public Task ReplaceAsync(object? value) => Database.ReplaceAsync(Path, value);
}

/// <summary>Paths of the database: node names joined by '/', without the characters that would change an address.</summary>
public static class DataPath
{
    private static readonly char[] Forbidden = ['.', '#', '$', '[', ']', '?', '%', '\\'];

    /// <summary>The path without surrounding slashes; throws <see cref="ArgumentException"/> for an empty or unsafe node name.</summary>
    public static string Normalize(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var trimmed = path.Trim('/');
        if (trimmed.Length == 0)
            return "";
        foreach (var name in trimmed.Split('/'))
            CheckName(name);
        return trimmed;
    }

    public static string Join(string path, string name)
    {
        CheckName(name);
        var parent = Normalize(path);
        return parent.Length == 0 ? name : parent + "/" + name;
    }

    public static string[] Split(string path)
    {
        var normal = Normalize(path);
        return normal.Length == 0 ? [] : normal.Split('/');
    }

    internal static void CheckName(string name)
    {
        if (name.Length == 0 || name.IndexOfAny(Forbidden) >= 0 || name.Any(char.IsControl) || name.Contains('/'))
            throw new ArgumentException($"'{name}' is not a database node name (no empty names, '/', '.', '#', '$', '[', ']', '?', '%', '\\' or control characters).", nameof(name));
    }
}
