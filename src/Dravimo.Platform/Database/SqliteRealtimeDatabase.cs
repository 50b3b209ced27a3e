using System.Collections;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Dravimo.Platform.Database;

/// <summary>
/// The embedded realtime database: the node tree kept as one row per leaf in a SQLite file. Every merge and
/// replacement is one transaction, so a crash leaves the tree as it was before the write or after it, never
/// half-written. Work runs on pool threads, one statement batch at a time; results come back there.
/// The file is opened at the first read or write. A file that is no database or is damaged, and a row that is not
/// what the store writes (a path that is no node path, a value that is not JSON text, one over
/// <see cref="MaxValueBytes"/>), and a leaves table of another shape, fault the read or write with
/// <see cref="InvalidDataException"/>; a file the system will not open or write (no room, read-only, locked) faults it
/// with <see cref="IOException"/>. Nothing of a damaged read is used, and
/// the file is left as it is.
/// </summary>
public sealed class SqliteRealtimeDatabase : IRealtimeDatabase, IDisposable
{
    /// <summary>The longest stored value read, in bytes: far beyond any leaf the game writes.</summary>
    public const int MaxValueBytes = 1024 * 1024;

    private readonly string file;
    private readonly Lock gate = new();
    private SqliteConnection? connection;
    private bool disposed;

    public SqliteRealtimeDatabase(string file)
    {
        this.file = Path.GetFullPath(file);
    }

    /// <summary>Not used by the embedded store (its file is fixed); kept for the interface.</summary>
    public string? Address { get; set; }

    public Task<DataSnapshot> ReadAsync(string path)
    {
        var normal = DataPath.Normalize(path);
        return Task.Run(() =>
        {
            var tree = new DataTree();
            lock (gate)
            {
                Guarded(() =>
                {
                    using var select = Open().CreateCommand();
                    // The value is fetched only when it is text of a sane size; the rest is judged on its type and length.
                    select.CommandText = "SELECT path, typeof(path), typeof(value), octet_length(value), "
                        + "CASE WHEN typeof(value) = 'text' AND octet_length(value) <= $max THEN value END FROM leaves"
                        + (normal.Length == 0 ? "" : " WHERE path = $p OR substr(path, 1, length($p) + 1) = $p || '/'");
                    select.Parameters.AddWithValue("$p", normal);
                    select.Parameters.AddWithValue("$max", MaxValueBytes);
                    using var rows = select.ExecuteReader();
                    while (rows.Read())
                        ReadRow(tree, rows);
                });
            }
            return tree.Read(normal);
        });
    }

    private void ReadRow(DataTree tree, SqliteDataReader row)
    {
        if (row.GetString(1) != "text")
            throw Damaged($"a row's path is {row.GetString(1)}, not text");
        var path = row.GetString(0);
        var shown = path.Length > 80 ? path[..80] + "…" : path;
        var type = row.GetString(2);
        if (type != "text")
            throw Damaged($"the value at '{shown}' is {type}, not JSON text");
        if (row.IsDBNull(4))
            throw Damaged($"the value at '{shown}' is {row.GetInt64(3)} bytes, more than the {MaxValueBytes} a stored value may hold");
        object value;
        try
        {
            value = Decode(row.GetString(4));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            throw Damaged($"the value at '{shown}' is not JSON text ({e.Message.ReplaceLineEndings(" ")})");
        }
        try
        {
            if (DataPath.Normalize(path) != path || path.Length == 0)
                throw new ArgumentException("it is not in the form the store writes");
            tree.Replace(path, value);
        }
        catch (ArgumentException e)
        {
            throw Damaged($"the row path '{shown}' is not a node path: {e.Message}");
        }
    }

    private InvalidDataException Damaged(string what) => new($"The database file {file} is damaged: {what}.");

    /// <summary>The connection, opened (and the table made) at the first use; under the gate.</summary>
    private SqliteConnection Open()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (connection is not null)
            return connection;
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var opened = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        try
        {
            opened.Open();
            using var create = opened.CreateCommand();
            create.CommandText = "PRAGMA journal_mode=WAL; CREATE TABLE IF NOT EXISTS leaves (path TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL);";
            create.ExecuteNonQuery();
        }
        catch
        {
            opened.Dispose();
            throw;
        }
        return connection = opened;
    }

    /// <summary>Runs <paramref name="work"/> and turns what SQLite says of the file into the store's documented faults.</summary>
    private void Guarded(Action work)
    {
        try
        {
            work();
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 1 or 11 or 26)
        {
            // SQLITE_CORRUPT, SQLITE_NOTADB, and SQLITE_ERROR, which the store's own statements meet only in a table of
            // another shape: the file is damaged. Another open may do no better, but a new file written in its place
            // by hand may: the connection goes and the next use opens again.
            Drop();
            throw new InvalidDataException(Damaged(e.Message.ReplaceLineEndings(" ")).Message, e);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException($"The database file {file} could not be used: {e.Message}", e);
        }
        catch (SqliteException e)
        {
            Drop();
            throw new IOException($"The database file {file} could not be used: {e.Message.ReplaceLineEndings(" ")}", e);
        }
    }

    private void Drop()
    {
        connection?.Dispose();
        connection = null;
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
        lock (gate)
        {
            disposed = true;
            Drop();
        }
    }

    private void Write(List<(string path, List<(string path, string value)> leaves)> writes)
    {
        lock (gate)
            Guarded(() => WriteOpen(writes));
    }

    private void WriteOpen(List<(string path, List<(string path, string value)> leaves)> writes)
    {
        var connection = Open();
        using var transaction = connection.BeginTransaction();
        foreach (var (path, leaves) in writes)
        {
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
                insert.CommandText = "INSERT INTO leaves (path, value) VALUES ($p, $v)";
                insert.Parameters.AddWithValue("$p", leafPath);
                insert.Parameters.AddWithValue("$v", value);
                insert.ExecuteNonQuery();
            }
        }
        transaction.Commit();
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
