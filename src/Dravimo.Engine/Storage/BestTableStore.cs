using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Dravimo.Engine;

/// <summary>One run on a best table: who drove it, its points and the figures shown beside them.</summary>
public sealed record BestEntry(string Name, int Points, int NearMisses, int BestCombo, float TopSpeedKmh, float DistanceMetres, DateTime WhenUtc);

/// <summary>
/// The local best tables: the ten best runs of each table (a game mode with a vehicle), kept in best.json in the data
/// directory beside the preferences and saved the same way: at once after each change, through a temporary file that
/// is flushed and renamed, with the previous file kept as best.json.bak. A damaged file is moved aside as
/// best.json.corrupt-&lt;timestamp&gt; with one log line and the backup (or an empty table) is used; a file the system
/// refuses to read is left alone and nothing is saved over it this run. Main thread only.
/// </summary>
public sealed class BestTableStore
{
    public const string FileName = "best.json";

    /// <summary>Runs kept per table.</summary>
    public const int Capacity = 10;

    /// <summary>Longest name kept; longer names are cut.</summary>
    public const int MaxNameLength = 16;

    public const int FormatVersion = 1;

    private static readonly JsonDocumentOptions ReadOptions = new() { AllowTrailingCommas = true, AllowDuplicateProperties = false };
    private static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true };

    private readonly SortedDictionary<string, List<BestEntry>> tables = new(StringComparer.Ordinal);
    private readonly Logger log;
    private readonly Func<string, Stream>? openRead;
    private bool readRefused;

    public BestTableStore(string directory, Logger log)
        : this(directory, log, null)
    {
    }

    /// <summary>Opens the tables; <paramref name="openRead"/> replaces opening a stored file for reading (tests).</summary>
    internal BestTableStore(string directory, Logger log, Func<string, Stream>? openRead)
    {
        Directory = directory;
        this.log = log;
        this.openRead = openRead;
        Load();
    }

    public string Directory { get; }

    public string FilePath => Path.Combine(Directory, FileName);

    public string BackupPath => FilePath + ".bak";

    private string TempPath => FilePath + ".tmp";

    private string BackupTempPath => BackupPath + ".tmp";

    /// <summary>Why the last save failed, or null when it did not.</summary>
    public string? LastSaveError { get; private set; }

    /// <summary>The name of the table of <paramref name="mode"/> driven with <paramref name="vehicle"/>.</summary>
    public static string TableKey(string mode, string vehicle) => mode + " / " + vehicle;

    /// <summary>Every table that holds a run, by name.</summary>
    public IReadOnlyCollection<string> TableKeys => tables.Keys;

    /// <summary>The runs of <paramref name="table"/>, best first (empty when none is kept).</summary>
    public IReadOnlyList<BestEntry> Entries(string table) => tables.TryGetValue(table, out var list) ? list : [];

    /// <summary>The place (0 = best) <paramref name="points"/> would take on <paramref name="table"/>, or -1 when it would not make the table.</summary>
    public int PlaceFor(string table, int points)
    {
        var list = Entries(table);
        for (var i = 0; i < list.Count; i++)
        {
            // An equal score goes below the one that got there first.
            if (points > list[i].Points)
                return i;
        }
        return list.Count < Capacity ? list.Count : -1;
    }

    /// <summary>
    /// Puts <paramref name="entry"/> on <paramref name="table"/> when it makes the top ten and saves at once. Returns its
    /// place (0 = best), or -1 when it did not make the table. A run with no points is never kept.
    /// </summary>
    public int Submit(string table, BestEntry entry)
    {
        ArgumentNullException.ThrowIfNull(table);
        if (entry.Points <= 0)
            return -1;
        var place = PlaceFor(table, entry.Points);
        if (place < 0)
            return -1;
        if (!tables.TryGetValue(table, out var list))
            tables[table] = list = [];
        list.Insert(place, entry with { Name = CleanName(entry.Name) });
        if (list.Count > Capacity)
            list.RemoveRange(Capacity, list.Count - Capacity);
        Save();
        return place;
    }

    /// <summary>Names the run at <paramref name="place"/> of <paramref name="table"/> (the name entry after a new best) and saves.</summary>
    public bool Rename(string table, int place, string name)
    {
        if (!tables.TryGetValue(table, out var list) || place < 0 || place >= list.Count)
            return false;
        list[place] = list[place] with { Name = CleanName(name) };
        return Save();
    }

    /// <summary>A name as kept: control characters dropped, spaces trimmed, at most <see cref="MaxNameLength"/> characters, never empty.</summary>
    public static string CleanName(string? name)
    {
        var sb = new StringBuilder();
        foreach (var c in name ?? "")
        {
            if (!char.IsControl(c) && !char.IsSurrogate(c))
                sb.Append(c);
        }
        var s = sb.ToString().Trim();
        if (s.Length > MaxNameLength)
            s = s[..MaxNameLength].TrimEnd();
        return s.Length == 0 ? "Player" : s;
    }

    /// <summary>Writes every table now, atomically; a failure is logged and the tables stay in memory.</summary>
    public bool Save()
    {
        if (readRefused)
            return Failed("the stored best tables could not be read at start, so they are not written over");
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            StoredFile.SaveWithBackup(FilePath, Encoding.UTF8.GetBytes(Snapshot().ToJsonString(WriteOptions)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Failed(e.Message);
        }
        LastSaveError = null;
        return true;
    }

    private bool Failed(string reason)
    {
        if (reason != LastSaveError)
            log.Error($"Best tables could not be saved to {FilePath}: {reason}; they stay in memory for this run.");
        LastSaveError = reason;
        return false;
    }

    private JsonObject Snapshot()
    {
        var all = new JsonObject();
        foreach (var (key, list) in tables)
        {
            var runs = new JsonArray();
            foreach (var e in list)
            {
                runs.Add(new JsonObject
                {
                    ["name"] = e.Name,
                    ["points"] = e.Points,
                    ["nearMisses"] = e.NearMisses,
                    ["bestCombo"] = e.BestCombo,
                    ["topSpeedKmh"] = Math.Round(e.TopSpeedKmh, 1),
                    ["distanceMetres"] = Math.Round(e.DistanceMetres, 1),
                    ["when"] = e.WhenUtc.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture),
                });
            }
            all[key] = runs;
        }
        return new JsonObject { ["version"] = FormatVersion, ["tables"] = all };
    }

    private void Load()
    {
        TryDelete(TempPath);
        TryDelete(BackupTempPath);
        switch (TryRead(FilePath, out var problem))
        {
            case StoredFileState.Read:
                return;
            case StoredFileState.ReadError:
                Refuse($"{FileName} could not be read ({problem}); it is left as it is and the best tables are not saved this run.");
                return;
            case StoredFileState.Damaged:
            {
                var aside = AsideName(FilePath);
                var backup = TryRead(BackupPath, out var backupProblem);
                var then = backup switch
                {
                    StoredFileState.Read => $"the backup {Path.GetFileName(BackupPath)} is used",
                    StoredFileState.Damaged => $"its backup is damaged too ({backupProblem}) and was moved aside as {AsideName(BackupPath)}, so the best tables start empty",
                    StoredFileState.ReadError => $"its backup could not be read ({backupProblem}), so the best tables start empty",
                    _ => "no backup exists, so the best tables start empty",
                };
                log.Error($"{FileName} is damaged ({problem}); it was moved aside as {aside} and {then}.");
                if (backup == StoredFileState.Read)
                    Save();
                return;
            }
            default:
                if (TryRead(BackupPath, out var onlyBackupProblem) == StoredFileState.Damaged)
                    log.Error($"{FileName} is missing and its backup is damaged ({onlyBackupProblem}); the backup was moved aside as {AsideName(BackupPath)}, so the best tables start empty.");
                return;
        }
    }

    private void Refuse(string message)
    {
        tables.Clear();
        readRefused = true;
        log.Error(message);
    }

    private static string AsideName(string path) => StoredFile.SetAsideForLog(path, "corrupt");

    /// <summary>Reads one stored file into the tables; anything but the expected shape throughout is damage, and nothing of it is used.</summary>
    private StoredFileState TryRead(string path, out string problem)
    {
        var state = StoredFile.TryReadText(path, out var text, out problem, open: openRead);
        if (state != StoredFileState.Read)
            return state;
        try
        {
            var parsed = Parse(JsonNode.Parse(text, documentOptions: ReadOptions), out problem);
            if (parsed is null)
                return StoredFileState.Damaged;
            tables.Clear();
            foreach (var (k, v) in parsed)
                tables[k] = v;
            return StoredFileState.Read;
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return StoredFileState.Damaged;
        }
        catch (InvalidOperationException e)
        {
            // A key or a text escaped as half a surrogate pair ("\ud800") parses, but cannot be read as a string.
            problem = "it holds a text that is not valid Unicode (" + e.Message + ")";
            return StoredFileState.Damaged;
        }
    }

    private static Dictionary<string, List<BestEntry>>? Parse(JsonNode? root, out string problem)
    {
        problem = "";
        if (root is not JsonObject obj || obj["tables"] is not JsonObject all)
        {
            problem = "the file does not hold an object with \"tables\"";
            return null;
        }
        if (obj["version"] is not JsonValue version || !version.TryGetValue<int>(out var v) || v != FormatVersion)
        {
            problem = $"the file is not version {FormatVersion}";
            return null;
        }
        var result = new Dictionary<string, List<BestEntry>>(StringComparer.Ordinal);
        foreach (var (key, runs) in all)
        {
            if (runs is not JsonArray array)
            {
                problem = $"table \"{key}\" is not a list";
                return null;
            }
            var list = new List<BestEntry>();
            foreach (var run in array)
            {
                if (ReadEntry(run) is not { } entry)
                {
                    problem = $"a run of table \"{key}\" is not readable";
                    return null;
                }
                list.Add(entry);
            }
            // Best first, as shown; a hand-edited file may list them in any order or too many.
            result[key] = [.. list.OrderByDescending(e => e.Points).Take(Capacity)];
        }
        return result;
    }

    private static BestEntry? ReadEntry(JsonNode? run)
    {
        if (run is not JsonObject o)
            return null;
        if (!Str(o, "name", out var name) || !Int(o, "points", out var points) || !Int(o, "nearMisses", out var nearMisses)
            || !Int(o, "bestCombo", out var combo) || !Num(o, "topSpeedKmh", out var top) || !Num(o, "distanceMetres", out var distance)
            || !Str(o, "when", out var when)
            || !DateTime.TryParse(when, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var stamp))
            return null;
        return new BestEntry(CleanName(name), points, nearMisses, combo, (float)top, (float)distance, stamp);
    }

    private static bool Str(JsonObject o, string key, out string value)
    {
        value = "";
        return o[key] is JsonValue v && v.TryGetValue(out value!);
    }

    private static bool Int(JsonObject o, string key, out int value)
    {
        value = 0;
        return o[key] is { } n && PrefsStore.TryReadInt(n, out value) && value >= 0;
    }

    private static bool Num(JsonObject o, string key, out double value)
    {
        value = 0;
        return o[key] is JsonValue v && v.TryGetValue(out value) && double.IsFinite(value) && value >= 0;
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
                File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stale temporary file does no harm; the next save overwrites it.
        }
    }
}
