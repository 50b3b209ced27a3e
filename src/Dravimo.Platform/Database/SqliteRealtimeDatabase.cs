/*
 * Stores a tree of nodes in one SQLite table, with a row for each leaf holding its full path and
 * its value as JSON. Writes are flattened to leaves on the caller's thread, then Write clears the
 * target paths and inserts the new rows in one transaction. Reads select the rows at or below a
 * path and rebuild a DataTree from them. One connection serves all calls, and the gate must be
 * held whenever it is used after construction.
 */
using System.Collections;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Dravimo.Platform.Database;

/// <summary>
/// The embedded realtime database: the node tree kept as one row per leaf in a SQLite file. Every merge and
/// replacement is one transaction, so a crash leaves the tree as it was before the write or after it, never
/// half-written. Work runs on pool threads, one statement batch at a time; results come back there.
/// </summary>
public sealed class SqliteRealtimeDatabase : IRealtimeDatabase, IDisposable
{
    private readonly SqliteConnection connection;
    private readonly Lock gate = new();

    public SqliteRealtimeDatabase(string file)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        // Without pooling, disposing the connection really closes the file instead of keeping it
        // open for reuse.
        connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        connection.Open();
        using var create = connection.CreateCommand();
        // Rows from an earlier run are kept. The primary key allows one value for each path, which
        // Write relies on.
        create.CommandText = "PRAGMA journal_mode=WAL; CREATE TABLE IF NOT EXISTS leaves (path TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL);";
        create.ExecuteNonQuery();
    }

    /// <summary>Not used by the embedded store (its file is fixed); kept for the interface.</summary>
    public string? Address { get; set; }

    public Task<DataSnapshot> ReadAsync(string path)
    {
        // Runs before the task starts, so a bad path throws at the call itself instead of faulting
        // the task.
        var normal = DataPath.Normalize(path);
        return Task.Run(() =>
        {
            var tree = new DataTree();
            lock (gate)
            {
                using var select = connection.CreateCommand();
                // The prefix is compared with substr because LIKE would treat "_" and "%" in names
                // as wildcards and ignore ASCII case. The added slash keeps siblings out: "a/b"
                // matches "a/b/c" but not "a/bc".
                select.CommandText = normal.Length == 0
                    ? "SELECT path, value FROM leaves"
                    : "SELECT path, value FROM leaves WHERE path = $p OR substr(path, 1, length($p) + 1) = $p || '/'";
                select.Parameters.AddWithValue("$p", normal);
                using var rows = select.ExecuteReader();
                while (rows.Read())
                    tree.Replace(rows.GetString(0), Decode(rows.GetString(1)));
            }
            return tree.Read(normal);
        });
    }

    public Task MergeAsync(string path, IReadOnlyDictionary<string, object> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        var normal = DataPath.Normalize(path);
        // ToList flattens everything now, so an unsupported value throws before anything is
        // written, and later changes to the caller's map have no effect. Each key is its own
        // subtree: children not named stay, and a key with a null value is only cleared.
        var writes = values.Select(kv => (path: DataPath.Join(normal, kv.Key), leaves: Flatten(DataPath.Join(normal, kv.Key), kv.Value))).ToList();
        return Task.Run(() => Write(writes));
    }

    public Task ReplaceAsync(string path, object? value)
    {
        var normal = DataPath.Normalize(path);
        var leaves = Flatten(normal, value);
        return Task.Run(() => Write([(normal, leaves)]));
    }

    public void Dispose()
    {
        // Waits for a running read or write to leave the gate before the connection closes.
        lock (gate)
            connection.Dispose();
    }

    private void Write(List<(string path, List<(string path, string value)> leaves)> writes)
    {
        lock (gate)
        {
            // An exception before Commit disposes the transaction uncommitted, which rolls back
            // every entry of the batch.
            using var transaction = connection.BeginTransaction();
            foreach (var (path, leaves) in writes)
            {
                // The last condition finds ancestors: writing "a/b/c" also removes a leaf at
                // "a/b", because the first four characters of the new path are "a/b/". This
                // happens even when the entry has no leaves to insert.
                using var clear = connection.CreateCommand();
                clear.Transaction = transaction;
                if (path.Length == 0)
                    clear.CommandText = "DELETE FROM leaves";
                else
                {
                    // The node's old content goes, and so does a leaf on the way to it: a node holds a value or children.
                    clear.CommandText = "DELETE FROM leaves WHERE path = $p OR substr(path, 1, length($p) + 1) = $p || '/' OR substr($p, 1, length(path) + 1) = path || '/'";
                    clear.Parameters.AddWithValue("$p", path);
                }
                clear.ExecuteNonQuery();
                foreach (var (leafPath, value) in leaves)
                {
                    using var insert = connection.CreateCommand();
                    insert.Transaction = transaction;
                    // A plain INSERT works because the path was just cleared; the same leaf twice
                    // in one entry breaks the primary key and undoes the batch.
                    insert.CommandText = "INSERT INTO leaves (path, value) VALUES ($p, $v)";
                    insert.Parameters.AddWithValue("$p", leafPath);
                    insert.Parameters.AddWithValue("$v", value);
                    insert.ExecuteNonQuery();
                }
            }
            transaction.Commit();
        }
    }

    /// <summary>The leaves of a value written at <paramref name="path"/>, each as JSON; throws for what a node cannot hold.</summary>
    internal static List<(string path, string value)> Flatten(string path, object? value)
    {
        var leaves = new List<(string, string)>();
        Add(path, value);
        return leaves;

        // Walks maps depth first: {"x": 1, "y": {"z": true}} at "p" gives "p/x" = 1 and "p/y/z" =
        // true. Null and empty maps add no leaf, so writing them leaves the node absent.
        void Add(string at, object? v)
        {
            switch (v)
            {
                case null:
                    return;
                case string or bool or long or int or double or float or decimal:
                    if (at.Length == 0)
                        throw new ArgumentException("The root of the database holds nodes, not a single value.");
                    leaves.Add((at, JsonSerializer.Serialize(v)));
                    return;
                case IReadOnlyDictionary<string, object> map:
                    foreach (var (key, child) in map)
                        Add(DataPath.Join(at, key), child);
                    return;
                // Catches maps the case above misses, such as Dictionary<string, int>, whose value
                // type is not object.
                case IDictionary map:
                    foreach (DictionaryEntry entry in map)
                        Add(DataPath.Join(at, entry.Key as string ?? throw new ArgumentException("Database map keys are texts.")), entry.Value);
                    return;
                default:
                    throw new ArgumentException($"A database value is a text, a number, a boolean or a map of them, not {v.GetType().Name}.");
            }
        }
    }

    /// <summary>
    /// Turns a stored leaf back into a value, but not always into its written type: an int returns
    /// as a long, a decimal 1.5 as a double, and a double 2.0, stored as "2", as the long 2.
    /// </summary>
    internal static object Decode(string json)
    {
        using var document = JsonDocument.Parse(json);
        var e = document.RootElement;
        return e.ValueKind switch
        {
            JsonValueKind.String => e.GetString()!,
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            JsonValueKind.Number when e.TryGetInt64(out var l) => l,
            JsonValueKind.Number => e.GetDouble(),
            _ => e.GetRawText(),
        };
    }
}
