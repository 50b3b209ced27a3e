/*
 * Damages the best tables and the SQLite database file on disk and checks that the stores over
 * them answer with valid data or a proper error, and can still be written to. CheckBest places
 * generated bytes beside a good copy or alone, opens a store, then adds a run and reads it back
 * through a second store. CheckDatabaseFile writes raw bytes or builds a database from generated
 * rows, then reads, merges and reads back. Static initialisation runs in textual order: GoodLeaves
 * feeds both GoodDatabase and the path generator, so it must stay above them.
 */
using System.Text;
using System.Text.Json.Nodes;
using CsCheck;
using Dravimo.Engine;
using Dravimo.Platform.Database;
using Microsoft.Data.Sqlite;

namespace Dravimo.Fuzzing;

/// <summary>The readers of the game's own stores that anyone can damage on disk: the best tables and the database file.</summary>
public static class StoreReaders
{
    /// <summary>
    /// Must stay a type other than InvalidDataException and IOException, which the database check
    /// accepts as proper refusals.
    /// </summary>
    private static Exception Fault(string what) => new InvalidOperationException(what);

    // ---- best tables ----

    private const string GoodBest = """
        {
          "version": 1,
          "tables": {
            "Highway / Sedan": [
              { "name": "Ana", "points": 1200, "nearMisses": 14, "bestCombo": 5, "topSpeedKmh": 181.5, "distanceMetres": 5210.2, "when": "2026-11-02T18:04:05Z" },
              { "name": "Bo", "points": 300, "nearMisses": 2, "bestCombo": 1, "topSpeedKmh": 120, "distanceMetres": 900, "when": "2026-11-01T08:00:00Z" }
            ],
            "Arena / Tank": [
              { "name": "Cy", "points": 6, "nearMisses": 0, "bestCombo": 0, "topSpeedKmh": 60.1, "distanceMetres": 400, "when": "2026-10-30T21:30:00Z" }
            ]
          }
        }
        """;

    /// <summary>
    /// Has to match the first table key in GoodBest, since CheckBest looks for Ana and Bo under it
    /// and adds its own run there.
    /// </summary>
    private const string HighwaySedan = "Highway / Sedan";

    /// <summary>
    /// The words include an impossible date, lone surrogates and a name with long leading blanks,
    /// aimed at the parsing of "when" and at the limits on names.
    /// </summary>
    public static FuzzReader BestTables { get; } = FuzzReader.Of("best tables",
        Gen.Select(BadInput.Document([GoodBest, "{\"version\":1,\"tables\":{}}", "{\"version\":1,\"tables\":{\"a\":[]},}"],
                ["version", "tables", HighwaySedan, "Arena / Tank", "name", "points", "nearMisses", "bestCombo", "topSpeedKmh", "distanceMetres", "when", ""],
                ["Ana", "2026-11-02T18:04:05Z", "2026-13-45T99:00:00Z", "", "\ud800", "x\udc00", "               long name that goes on"]),
            Gen.Enum<BackupLayout>()),
        static x => CheckBest(x.Item1, x.Item2),
        static x => x.Item2 + ", " + BadInput.Show(x.Item1));

    /// <summary>
    /// Checks in turn what the store holds after opening, what it set aside, whether the good copy
    /// was used and left alone, and whether a new run survives a save. The order matters, because
    /// Submit writes to the folder that the earlier steps inspect.
    /// </summary>
    private static void CheckBest(byte[] bytes, BackupLayout layout)
    {
        using var dir = new Scratch();
        var file = dir[BestTableStore.FileName];
        var backup = file + ".bak";
        var good = Encoding.UTF8.GetBytes(GoodBest);
        BackupLayouts.Place(file, good, bytes, layout);
        using var log = new Logger(null, echoToConsole: false);
        var store = new BestTableStore(dir.Directory, log);
        foreach (var table in store.TableKeys)
        {
            var runs = store.Entries(table);
            // The limit must hold for tables read from disk too, not only for those filled through
            // Submit.
            if (runs.Count > BestTableStore.Capacity)
                throw Fault($"table \"{table}\" holds {runs.Count} runs");
            for (var i = 0; i < runs.Count; i++)
            {
                var r = runs[i];
                // A run that came from disk must be fit to show: a name of 1 to MaxNameLength
                // characters, no negative points, and no infinity or NaN in speed or distance.
                if (r.Name.Length is 0 or > BestTableStore.MaxNameLength || r.Points < 0 || !float.IsFinite(r.TopSpeedKmh) || !float.IsFinite(r.DistanceMetres))
                    throw Fault($"table \"{table}\" holds a run that cannot be shown: {r}");
                // Points may repeat but never rise: 1200, 300, 300 passes, 300, 1200 does not.
                if (i > 0 && runs[i - 1].Points < r.Points)
                    throw Fault($"table \"{table}\" is not best first");
            }
        }
        // Whatever was set aside holds the bytes that were there: a damaged file is kept for the player, not lost.
        foreach (var aside in Directory.GetFiles(dir.Directory, "*.corrupt-*"))
        {
            // In every layout the generated bytes are the only ones that can be damaged, so a file
            // set aside with other content means the good copy was moved or the bytes were
            // altered.
            if (!File.ReadAllBytes(aside).AsSpan().SequenceEqual(bytes))
                throw Fault($"{Path.GetFileName(aside)} does not hold the damaged bytes");
            if (!log.Lines.Any(static l => l.Level == LogLevel.Error))
                throw Fault("a file was set aside without a word in the log");
        }
        if (layout is BackupLayout.GoodBackup or BackupLayout.GoodFile)
        {
            // Wants exactly two runs with Ana's 1200 first. Anything else means that the good copy
            // was not what the store read.
            if (store.Entries(HighwaySedan) is not [{ Name: "Ana", Points: 1200 }, { Name: "Bo" }])
            {
                // The good file must be what was read, unless the damaged bytes beside it were read instead as a good file.
                var tookDamaged = layout == BackupLayout.GoodBackup && !Directory.GetFiles(dir.Directory, "*.corrupt-*").Any();
                // Under GoodBackup with nothing set aside, the generated main file itself passed
                // as good. The seed with empty tables is such a case: it is valid, so the missing
                // Ana is correct.
                if (!tookDamaged)
                    throw Fault($"the good {(layout == BackupLayout.GoodFile ? "file" : "backup")} was not used");
            }
            // The good backup may be written again from what it held, after the damaged file went aside; the good file never.
            if (layout == BackupLayout.GoodFile && !File.ReadAllBytes(file).AsSpan().SequenceEqual(good))
                throw Fault("opening the best tables changed the good file");
        }
        // A new run goes on and reads back from the file, with every run that was there before it.
        var before = store.Entries(HighwaySedan).Count;
        // With 5000 points the new run outranks the 1200 and 300 of the good document, and a place
        // below 0 would mean that it did not get in.
        var place = store.Submit(HighwaySedan, new BestEntry("Fuzz", 5000, 1, 1, 100, 100, new DateTime(2026, 12, 1, 0, 0, 0, DateTimeKind.Utc)));
        if (store.LastSaveError is not null)
            throw Fault("saving the best tables failed: " + store.LastSaveError);
        // A second logger keeps complaints from the first opening out of the last check, where a
        // single warning is a fault.
        using var quiet = new Logger(null, echoToConsole: false);
        var again = new BestTableStore(dir.Directory, quiet);
        var read = again.Entries(HighwaySedan);
        // A table of 2 runs must read back with 3, while one that was already full stays at
        // Capacity because its last run drops out.
        if (place < 0 || read.Count != Math.Min(before + 1, BestTableStore.Capacity) || !read.Any(static r => r.Name == "Fuzz" && r.Points == 5000))
            throw Fault($"the saved best tables do not read back: {read.Count} runs after {before} and one more");
        // What the store has just saved must open without even a warning, whatever state the files
        // were in before.
        if (quiet.Lines.Any(static l => l.Level >= LogLevel.Warning))
            throw Fault("the saved best tables read back with a complaint: " + quiet.Lines.First(static l => l.Level >= LogLevel.Warning).Text);
    }

    // ---- the database file ----

    /// <summary>How the leaves table of a generated database file is declared.</summary>
    private enum Schema { AsWritten, Untyped, ExtraColumn, View, NoValue, NoTable }

    /// <summary>A stored cell: text, an integer, a real, bytes, nothing, or a blob of zeroes of a given size.</summary>
    private sealed record Cell(object? Value, int ZeroBlob = 0)
    {
        /// <summary>
        /// Used when a failing input is printed, so it stays short: text over 120 characters is cut
        /// and its full length added. A blob of zeroes is named by its size, and that test comes
        /// first because Value is null for such a cell.
        /// </summary>
        public override string ToString() => ZeroBlob > 0 ? $"zeroblob({ZeroBlob})" : Value switch
        {
            null => "NULL",
            string s => BadInput.Quote(s.Length > 120 ? s[..120] + $"…({s.Length})" : s),
            byte[] b => "x'" + Convert.ToHexString(b) + "'",
            _ => Value.ToString()!,
        };
    }

    /// <summary>
    /// Pairs of a path and the JSON text of its value. No path may continue another one, since
    /// MakeGoodDatabase could not make a node both a value and a parent.
    /// </summary>
    private static readonly (string Path, string Value)[] GoodLeaves =
    [
        ("TableName/child1/child2", "\"hello\""), ("TableName/b", "true"), ("TableName/c", "5"),
        ("players/ana/score", "1200"), ("players/ana/name", "\"Ana\""), ("players/ana/time", "65.5"),
    ];

    /// <summary>A good database file as the store writes it, with the leaves above.</summary>
    private static readonly byte[] GoodDatabase = MakeGoodDatabase();

    /// <summary>
    /// Half of the weight, 6 of 12, goes to usable paths, so that many rows get past the path
    /// checks. Some of them clash on purpose: players/ana/score/deeper lies below a path that may
    /// hold a value itself. The repeated "ab/" gives up to 2001 names in one path, and the last
    /// group is not text at all.
    /// </summary>
    private static Gen<Cell> PathCell { get; } = Gen.Frequency(
        (6, Gen.OneOf(GoodLeaves.Select(static l => l.Path).Concat(["a", "a/b", "TableName", "players/ana/score/deeper"]).ToArray()).Select(static p => new Cell(p))),
        (3, Gen.OneOf("", "/", "a//b", "/a", "a/", "$x", "a.b", "a#b", "[x]", "a\u0000b", "\ud800", "%2e", "TableName/../x").Select(static p => new Cell(p))),
        (1, BadInput.Text().Select(static t => new Cell(t))),
        (1, Gen.Int[1, 2000].Select(static n => new Cell(string.Concat(Enumerable.Repeat("ab/", n)) + "c"))),
        (1, Gen.OneOf(new Cell(5L), new Cell(1.5), new Cell(new byte[] { 0x61, 0xFF }), new Cell(null))));

    // Values over the size a stored value may hold are rare: each one writes megabytes to the scratch folder.
    private static Gen<Cell> ValueCell { get; } = Gen.Frequency(
        (60, Gen.OneOf("\"hello\"", "true", "false", "5", "-1.25", "{\"a\":1}", "[1,2]", "\"\"", "null").Select(static v => new Cell(v))),
        (40, BadInput.Json(["a", "b", "score"], ["x", "Ana"], depth: 3).Select(static v => new Cell(v))),
        (30, BadInput.Damaged([Encoding.UTF8.GetBytes("\"hello\""), Encoding.UTF8.GetBytes("{\"a\":[1,2,{\"b\":true}]}")]).Select(static b => new Cell(Encoding.UTF8.GetString(b)))),
        (10, Gen.Int[60, 3000].Select(static n => new Cell(new string('[', n) + new string(']', n)))),
        (10, Gen.OneOf("\"\\ud800\"", "\"\\udc00x\"", "\"a\\u0000b\"", "1e999", "-0", "99999999999999999999999").Select(static v => new Cell(v))),
        (20, Gen.OneOf(new Cell(5L), new Cell(2.5), new Cell(new byte[] { 0x22, 0x61, 0x22 }), new Cell(new byte[] { 0xFF, 0xFE }), new Cell(null))),
        (1, Gen.Int[SqliteRealtimeDatabase.MaxValueBytes - 2, SqliteRealtimeDatabase.MaxValueBytes + 64].Select(static n => new Cell("\"" + new string('x', n) + "\""))),
        (1, Gen.Frequency((9, Gen.Int[1, 4 * SqliteRealtimeDatabase.MaxValueBytes]), (1, Gen.Const(64 * 1024 * 1024))).Select(static n => new Cell(null, n))));

    /// <summary>The file's bytes: made of generated rows under a generated schema, or the good file damaged, or noise.</summary>
    private static Gen<(Schema Schema, (Cell Path, Cell Value)[] Rows, byte[]? Bytes)> DatabaseInput { get; } = Gen.Frequency(
        (5, Gen.Select(Gen.Frequency((5, Gen.Const(Schema.AsWritten)), (1, Gen.Enum<Schema>())), Gen.Select(PathCell, ValueCell).Array[0, 8])
            .Select(static p => (p.Item1, p.Item2, (byte[]?)null))),
        (3, BadInput.Damaged([GoodDatabase]).Select(static b => (Schema.AsWritten, Array.Empty<(Cell, Cell)>(), (byte[]?)b))),
        (1, Gen.Const((Schema.AsWritten, Array.Empty<(Cell, Cell)>(), (byte[]?)GoodDatabase))),
        (1, BadInput.Noise.Select(static b => (Schema.AsWritten, Array.Empty<(Cell, Cell)>(), (byte[]?)b))));

    /// <summary>
    /// The printer knows the good file by reference, as the check does, because the generator hands
    /// on the GoodDatabase array itself.
    /// </summary>
    public static FuzzReader DatabaseFile { get; } = FuzzReader.Of("database file",
        DatabaseInput,
        static x => CheckDatabaseFile(x.Schema, x.Rows, x.Bytes),
        static x => x.Bytes is { } b
            ? (ReferenceEquals(b, GoodDatabase) ? "the good file" : b.Length + " bytes: " + Convert.ToHexString(b.AsSpan(0, Math.Min(b.Length, 128))))
            : x.Schema + ": " + string.Join("; ", x.Rows.Select(static r => r.Path + " = " + r.Value)));

    /// <summary>
    /// A null bytes means that the file is built from schema and rows; otherwise those two are
    /// ignored. Generated files may be refused with InvalidDataException or IOException, while the
    /// untouched good file must be read correctly and take a write.
    /// </summary>
    private static void CheckDatabaseFile(Schema schema, (Cell Path, Cell Value)[] rows, byte[]? bytes)
    {
        using var dir = new Scratch();
        var file = dir["realtime.db"];
        if (bytes is not null)
            File.WriteAllBytes(file, bytes);
        else
            MakeDatabase(file, schema, rows);
        // Compares the reference, not the content: only the case that passes GoodDatabase itself
        // is held to the stricter rules.
        var isGood = ReferenceEquals(bytes, GoodDatabase);
        // The block closes the store before the file's bytes are compared and before a second
        // store opens the same file.
        using (var store = new SqliteRealtimeDatabase(file))
        {
            foreach (var path in new[] { "", "TableName", "players/ana" })
            {
                var failure = Outcome(store.ReadAsync(path), out var snapshot);
                // The order of these tests matters: the type is judged first, then the good file
                // is denied any failure, and only then must the message of a permitted failure
                // name the file.
                if (failure is null)
                    Walk(snapshot!, 0);
                else if (failure is not (InvalidDataException or IOException))
                    throw Fault($"reading '{path}' failed with {failure.GetType().Name}: {failure.Message}");
                else if (isGood)
                    throw Fault($"reading '{path}' of the good file failed: {failure.Message}");
                else if (!failure.Message.Contains(file, StringComparison.Ordinal))
                    throw Fault($"reading '{path}' failed without naming the file: {failure.Message}");
            }
            if (isGood)
            {
                var ana = Outcome(store.ReadAsync("players/ana/score"), out var score);
                // The pattern tests the type as well as the number, so a 1200 that came back as a
                // double or a string would be a fault.
                if (ana is not null || score!.Value is not 1200L)
                    throw Fault("the good file's score did not read back");
            }
        }
        // Covers reading only; the merge below is meant to change the file.
        if (isGood && !File.ReadAllBytes(file).AsSpan().SequenceEqual(GoodDatabase))
            throw Fault("reading the good database file changed it");
        // A write to a damaged file is refused the same way, or taken whole and read back.
        using (var store = new SqliteRealtimeDatabase(file))
        {
            var wrote = OutcomeOf(store.MergeAsync("fuzz", new Dictionary<string, object> { ["k"] = "v" }));
            if (wrote is not null && wrote is not (InvalidDataException or IOException))
                throw Fault($"a write failed with {wrote.GetType().Name}: {wrote.Message}");
            if (wrote is null)
            {
                var readBack = Outcome(store.ReadAsync("fuzz/k"), out var k);
                // A read that succeeds must give "v". One that fails is let through if its type is
                // a permitted one, because damage elsewhere in the file can stop a read even after
                // the write was taken.
                if (readBack is null ? k!.Value is not "v" : readBack is not (InvalidDataException or IOException))
                    throw Fault("a write that was taken did not read back: " + (readBack?.Message ?? k!.Value));
            }
            else if (isGood)
            {
                throw Fault("a write to the good file failed: " + wrote.Message);
            }
        }
    }

    /// <summary>
    /// Returns the failure instead of throwing it, with a snapshot that is null whenever a failure
    /// is returned. The task is made before the call, so an exception thrown by ReadAsync itself,
    /// and not through its task, is not caught here and fails the input.
    /// </summary>
    private static Exception? Outcome(Task<DataSnapshot> read, out DataSnapshot? snapshot)
    {
        snapshot = null;
        try
        {
            snapshot = read.GetAwaiter().GetResult();
            return null;
        }
        catch (Exception e)
        {
            return e;
        }
    }

    /// <summary>
    /// The counterpart of Outcome for tasks without a result; GetResult gives the original
    /// exception with no AggregateException around it.
    /// </summary>
    private static Exception? OutcomeOf(Task write)
    {
        try
        {
            write.GetAwaiter().GetResult();
            return null;
        }
        catch (Exception e)
        {
            return e;
        }
    }

    private static void Walk(DataSnapshot snapshot, int depth)
    {
        // The generated long paths reach 2001 names, far past JSON's usual 64 levels, so the limit
        // here is higher. It turns endless nesting into a readable fault before the recursion can
        // exhaust the stack.
        if (depth > 4096)
            throw Fault("a database read deeper than any path");
        _ = snapshot.Value;
        _ = snapshot.ToString();
        foreach (var child in snapshot.Children)
            Walk(child, depth + 1);
    }

    /// <summary>
    /// Writes the file through plain SQL and not through the store, which allows tables and cell
    /// types that the store's own writing would not produce.
    /// </summary>
    private static void MakeDatabase(string file, Schema schema, (Cell Path, Cell Value)[] rows)
    {
        // Without pooling, disposing the connection really closes the file, so the store can open
        // it and Scratch can delete it afterwards.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        connection.Open();
        using (var create = connection.CreateCommand())
        {
            // The column types change what is stored: the integer 5 becomes the text '5' in a TEXT
            // column but stays an integer in the untyped table, which also accepts NULL. The last
            // arm is NoTable, where leaves does not exist.
            create.CommandText = schema switch
            {
                Schema.AsWritten => "CREATE TABLE leaves (path TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL);",
                Schema.Untyped => "CREATE TABLE leaves (path, value);",
                Schema.ExtraColumn => "CREATE TABLE leaves (id INTEGER PRIMARY KEY, path, value, extra BLOB);",
                Schema.View => "CREATE TABLE t (path, value); CREATE VIEW leaves AS SELECT path, value FROM t;",
                Schema.NoValue => "CREATE TABLE leaves (path TEXT PRIMARY KEY);",
                _ => "CREATE TABLE other (path, value);",
            };
            create.ExecuteNonQuery();
        }
        // A plain SQLite view takes no inserts, so the rows go to the table behind it. For NoTable
        // they go to a table that has nothing to do with leaves.
        var table = schema switch { Schema.View or Schema.NoTable => schema == Schema.View ? "t" : "other", _ => "leaves" };
        foreach (var (path, value) in rows)
        {
            using var insert = connection.CreateCommand();
            // SQLite makes the zeroes itself, so even a blob of many megabytes need not be built
            // as an array and bound as a parameter.
            var valueSql = value.ZeroBlob > 0 ? $"zeroblob({value.ZeroBlob})" : "$v";
            // OR IGNORE skips rows that break a constraint, such as a repeated path or a NULL
            // under AsWritten, so a file may hold fewer rows than were generated but building it
            // does not fail on them.
            insert.CommandText = schema == Schema.NoValue
                ? "INSERT OR IGNORE INTO leaves (path) VALUES ($p)"
                : $"INSERT OR IGNORE INTO {table} (path, value) VALUES ($p, {valueSql})";
            // The library needs DBNull for an SQL NULL, as a plain null is taken for a parameter
            // without a value.
            insert.Parameters.AddWithValue("$p", path.Value ?? DBNull.Value);
            insert.Parameters.AddWithValue("$v", value.Value ?? DBNull.Value);
            insert.ExecuteNonQuery();
        }
    }

    /// <summary>
    /// Runs once, when GoodDatabase is initialised. It turns the flat leaves into nested
    /// dictionaries, merges them at the root through the real store and returns the bytes of the
    /// finished file.
    /// </summary>
    private static byte[] MakeGoodDatabase()
    {
        var dir = Path.Combine(Path.GetTempPath(), "dravimo-fuzz-good-" + Guid.NewGuid().ToString("N"));
        try
        {
            var file = Path.Combine(dir, "realtime.db");
            using (var store = new SqliteRealtimeDatabase(file))
            {
                var tree = new Dictionary<string, object>();
                foreach (var (path, value) in GoodLeaves)
                {
                    var names = path.Split('/');
                    var node = tree;
                    // Walks all names but the last, making dictionaries where they are missing.
                    // For players/ana/score it enters players and ana and then sets score;
                    // players/ana/name finds both already there.
                    foreach (var name in names[..^1])
                    {
                        if (!node.TryGetValue(name, out var next))
                            node[name] = next = new Dictionary<string, object>();
                        node = (Dictionary<string, object>)next;
                    }
                    // Picks the .NET type by the JSON kind: "1200" has no point and becomes a
                    // long, "65.5" a double. A leaf such as false or null would fall through to
                    // double.Parse and throw, so a new kind of leaf needs an arm of its own.
                    node[names[^1]] = JsonNode.Parse(value)!.GetValueKind() switch
                    {
                        System.Text.Json.JsonValueKind.String => (object)JsonNode.Parse(value)!.GetValue<string>(),
                        System.Text.Json.JsonValueKind.True => true,
                        System.Text.Json.JsonValueKind.Number when !value.Contains('.') => long.Parse(value, System.Globalization.CultureInfo.InvariantCulture),
                        _ => double.Parse(value, System.Globalization.CultureInfo.InvariantCulture),
                    };
                }
                store.MergeAsync("", tree).GetAwaiter().GetResult();
            }
            // Read only after the store is disposed, so that its work on the file is finished.
            return File.ReadAllBytes(file);
        }
        finally
        {
            // The folder may not exist if opening the store failed, and deleting it blindly would
            // then hide the first error behind a second.
            if (Directory.Exists(dir))
                Directory.Delete(dir, true);
        }
    }
}
