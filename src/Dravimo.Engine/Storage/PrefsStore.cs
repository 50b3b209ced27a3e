using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Dravimo.Engine;

/// <summary>
/// The key-value store behind PlayerPrefs: one JSON object in prefs.json whose values are 32-bit integers or strings.
/// Saves are atomic (temporary file, flush to disk, rename, directory flush) and keep the previous file as
/// prefs.json.bak, written the same way. A damaged file (not JSON, a key twice, empty, too large, not a regular file)
/// is moved aside as prefs.json.corrupt-&lt;timestamp&gt; and the backup is used; a damaged backup is moved aside too.
/// A file the system refuses to read is left as it is and nothing is saved over it for the run. Values of any other
/// type are kept as they are and written back unchanged; an integer read finds a number or digits that convert
/// without loss, and before a value that did not convert is written over, the preferences are copied aside.
/// A save that fails is reported and retried, less often the longer it keeps failing. Main thread only.
/// </summary>
public sealed class PrefsStore
{
    public const string FileName = "prefs.json";

    /// <summary>Seconds after the first unsaved write by which the store saves itself.</summary>
    public const double AutosaveDelaySeconds = 1.0;

    /// <summary>Longest wait, in seconds, between two attempts of a save that keeps failing.</summary>
    public const double MaxRetrySeconds = 30.0;

    /// <summary>Seconds between reminders in the log while saving keeps failing.</summary>
    public const double FailureReminderSeconds = 60.0;

    private static readonly JsonDocumentOptions ReadOptions = new() { AllowTrailingCommas = true, AllowDuplicateProperties = false };
    private static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true };

    private readonly SortedValues values = new();
    private readonly ArrayBufferWriter<byte> saveBuffer = new(4096);
    private Utf8JsonWriter? saveWriter;
    private ReusableFileSave? fileSave;
    private readonly HashSet<string> reportedTypeMismatch = new(StringComparer.Ordinal);
    private readonly Logger log;
    private readonly Func<string, Stream>? openRead;
    private double dirtySince = -1;
    private int failedAttempts;
    private double lastFailureReport;
    private string? keptCopy;
    private string? readRefused;

    /// <summary>Opens (or starts) the store in <paramref name="directory"/>, recovering from a damaged file.</summary>
    public PrefsStore(string directory, Logger log)
        : this(directory, log, null)
    {
    }

    /// <summary>Opens the store; <paramref name="openRead"/> replaces opening a stored file for reading (tests).</summary>
    internal PrefsStore(string directory, Logger log, Func<string, Stream>? openRead)
    {
        Directory = directory;
        this.log = log;
        this.openRead = openRead;
        Load();
    }

    public string Directory { get; }

    public string FilePath => Path.Combine(Directory, FileName);

    public string BackupPath => FilePath + ".bak";

    public string TempPath => FilePath + ".tmp";

    private string BackupTempPath => BackupPath + ".tmp";

    /// <summary>True while writes are waiting to be saved.</summary>
    public bool IsDirty => dirtySince >= 0;

    /// <summary>True from a failed save until a save succeeds.</summary>
    public bool SaveFailing => LastSaveError is not null;

    /// <summary>True when the stored file could not be read at start: it is not saved over for the run, so retrying cannot help.</summary>
    public bool SavingRefused => readRefused is not null;

    /// <summary>Why the last save failed, or null when it did not.</summary>
    public string? LastSaveError { get; private set; }

    /// <summary>Test hook: runs with the file about to be replaced (the backup, then prefs.json) before its temporary file is renamed over it.</summary>
    internal Action<string>? BeforeReplace { get; set; }

    /// <summary>Raised on every write with the key written, also when the value stays the same (main thread).</summary>
    public event Action<string>? Written;

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!values.TryGetValue(key, out var node) || node is null)
            return defaultValue;
        if (TryReadInt(node, out var i))
            return i;
        ReportMismatch(key, node, "an integer", defaultValue.ToString(CultureInfo.InvariantCulture));
        return defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (!values.TryGetValue(key, out var node) || node is null)
            return defaultValue;
        if (node is JsonValue v && v.TryGetValue<string>(out var s))
            return s;
        ReportMismatch(key, node, "a string", '"' + defaultValue + '"');
        return defaultValue;
    }

    /// <summary>
    /// An integer stored in any JSON form that holds it exactly: 5000, 5000.0, 5e3 or "5000". Anything with a
    /// fraction, out of the 32-bit range or not a number is not read as one.
    /// </summary>
    internal static bool TryReadInt(JsonNode node, out int value)
    {
        value = 0;
        if (node is not JsonValue v)
            return false;
        if (v.TryGetValue(out value))
            return true;
        switch (v.GetValueKind())
        {
            case JsonValueKind.Number:
                if (v.TryGetValue<decimal>(out var d) && d == decimal.Truncate(d) && d >= int.MinValue && d <= int.MaxValue)
                {
                    value = (int)d;
                    return true;
                }
                return false;
            case JsonValueKind.String:
                return int.TryParse(v.GetValue<string>(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
            default:
                return false;
        }
    }

    public void SetInt(string key, int value) => Set(key, IntNode(value));

    // Small whole numbers (flags such as an unlocked achievement, first counts) share one node each, so writing one
    // makes nothing. Sharing is safe: stored nodes never get a parent (snapshots and loads copy them) and a value
    // node cannot be changed.
    private static readonly JsonValue[] SmallInts = MakeSmallInts(-1, 64);

    private static JsonValue[] MakeSmallInts(int first, int count)
    {
        var nodes = new JsonValue[count];
        for (var i = 0; i < count; i++)
            nodes[i] = JsonValue.Create(first + i);
        return nodes;
    }

    private static JsonValue IntNode(int value)
        => (uint)(value + 1) < (uint)SmallInts.Length ? SmallInts[value + 1] : JsonValue.Create(value);

    public void SetString(string key, string value) => Set(key, JsonValue.Create(value ?? ""));

    public void DeleteKey(string key)
    {
        if (!values.ContainsKey(key))
            return;
        KeepBeforeOverwrite(key);
        values.Remove(key);
        MarkDirty();
    }

    public void DeleteAll()
    {
        values.Clear();
        MarkDirty();
    }

    private void Set(string key, JsonNode node)
    {
        ArgumentNullException.ThrowIfNull(key);
        Written?.Invoke(key);
        if (values.TryGetValue(key, out var old) && old is not null && JsonNode.DeepEquals(old, node))
            return;
        KeepBeforeOverwrite(key);
        values[key] = node;
        MarkDirty();
    }

    /// <summary>
    /// Before a stored value that could not be read as asked is replaced, the preferences as they stand (that value
    /// still in them) are copied to prefs.json.kept-&lt;timestamp&gt;, once a run: what the player had is never lost.
    /// </summary>
    private void KeepBeforeOverwrite(string key)
    {
        if (!reportedTypeMismatch.Remove(key))
            return;
        if (keptCopy is null)
        {
            var path = FilePath + ".kept-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
            keptCopy = TryWriteCopy(path, out var problem) ? Path.GetFileName(path) : $"no copy (it could not be written: {problem})";
        }
        log.Warning($"Preference '{key}' is written over; its old value is kept in {keptCopy}.");
    }

    private static double Now => EngineHost.Current?.Time.unscaledTime ?? 0;

    private void MarkDirty()
    {
        if (dirtySince < 0)
            dirtySince = Now;
    }

    /// <summary>Saves when a write has waited for the autosave delay (called at the end of every frame).</summary>
    public void SaveIfDue(double unscaledNow)
    {
        if (dirtySince >= 0 && unscaledNow - dirtySince >= AutosaveDelaySeconds)
            Save();
    }

    /// <summary>
    /// Writes every value now, atomically. A failure is logged (again when the reason changes and once a minute
    /// while it lasts) and retried by the autosave after 1, 2, 4 ... up to 30 seconds.
    /// </summary>
    public bool Save()
    {
        if (dirtySince < 0)
            return true;
        if (readRefused is not null)
            return Failed(readRefused);
        try
        {
            var bytes = Serialize();
            if (ReusableFileSave.Supported)
            {
                fileSave ??= new ReusableFileSave(Directory, FilePath);
                fileSave.Save(bytes, BeforeReplace);
            }
            else
            {
                System.IO.Directory.CreateDirectory(Directory);
                StoredFile.SaveWithBackup(FilePath, bytes, BeforeReplace);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or NotSupportedException)
        {
            return Failed(e.Message);
        }
        dirtySince = -1;
        if (failedAttempts > 0)
            log.Info($"Preferences saved again after {failedAttempts} failed attempt(s).");
        failedAttempts = 0;
        LastSaveError = null;
        return true;
    }

    /// <summary>
    /// The save at quit: saves, and while that fails tries again up to <paramref name="retries"/> more times,
    /// calling <paramref name="wait"/> with <paramref name="interval"/> before each (it returns false to give up early).
    /// A store that was refused reading its file is not retried: waiting does not mend permissions.
    /// </summary>
    public bool SaveWithRetries(int retries, TimeSpan interval, Func<TimeSpan, bool> wait)
    {
        if (Save())
            return true;
        for (var i = 0; i < retries && readRefused is null; i++)
        {
            if (!wait(interval))
                return false;
            if (Save())
                return true;
        }
        return false;
    }

    /// <summary>Writes every value, saved or not, to <paramref name="path"/> (a rescue copy when the data directory cannot take them).</summary>
    public bool TryWriteCopy(string path, out string problem)
    {
        try
        {
            StoredFile.WriteTemporary(path + ".tmp", Encoding.UTF8.GetBytes(Snapshot().ToJsonString(WriteOptions)));
            StoredFile.Replace(path + ".tmp", path);
            problem = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or NotSupportedException)
        {
            problem = e.Message;
            return false;
        }
    }

    private bool Failed(string reason)
    {
        var now = Now;
        failedAttempts++;
        var first = LastSaveError is null;
        if (first || reason != LastSaveError || now - lastFailureReport >= FailureReminderSeconds)
        {
            var then = readRefused is null ? "they stay in memory and saving is retried" : "they stay in memory only";
            log.Error(first
                ? $"Preferences could not be saved to {FilePath}: {reason}; {then}."
                : $"Preferences still cannot be saved to {FilePath} ({failedAttempts} attempts): {reason}; {then}.");
            lastFailureReport = now;
        }
        LastSaveError = reason;
        // Due again after 1, 2, 4, ... seconds, at most MaxRetrySeconds apart.
        var wait = Math.Min(MaxRetrySeconds, AutosaveDelaySeconds * Math.Pow(2, Math.Min(failedAttempts - 1, 16)));
        dirtySince = now + wait - AutosaveDelaySeconds;
        return false;
    }

    private JsonObject Snapshot()
    {
        var obj = new JsonObject();
        for (var i = 0; i < values.Count; i++)
            obj[values.KeyAt(i)] = values.ValueAt(i)?.DeepClone();
        return obj;
    }

    /// <summary>
    /// The values as the saved JSON text (the same text as <see cref="Snapshot"/> written indented), through a kept
    /// buffer and writer: once they have grown to the file's size an autosave allocates nothing.
    /// </summary>
    private ReadOnlySpan<byte> Serialize()
    {
        saveBuffer.ResetWrittenCount();
        if (saveWriter is null)
            saveWriter = new Utf8JsonWriter(saveBuffer, new JsonWriterOptions { Indented = WriteOptions.WriteIndented, Encoder = WriteOptions.Encoder });
        else
            saveWriter.Reset(saveBuffer);
        saveWriter.WriteStartObject();
        for (var i = 0; i < values.Count; i++)
        {
            saveWriter.WritePropertyName(values.KeyAt(i));
            if (values.ValueAt(i) is { } node)
                node.WriteTo(saveWriter, WriteOptions);
            else
                saveWriter.WriteNullValue();
        }
        saveWriter.WriteEndObject();
        saveWriter.Flush();
        return saveBuffer.WrittenSpan;
    }

    private void Load()
    {
        // A save interrupted before its rename: the file it was replacing still holds the last complete save.
        TryDelete(TempPath);
        TryDelete(BackupTempPath);
        var state = TryRead(FilePath, out var problem);
        switch (state)
        {
            case StoredFileState.Read:
                return;
            case StoredFileState.ReadError:
                RefuseSaving($"{FileName} could not be read ({problem}); it is left as it is and, so that nothing in it is written over, preferences start empty and are not saved this run.");
                return;
            case StoredFileState.Damaged:
            {
                var aside = AsideName(FilePath, "corrupt");
                switch (TryRead(BackupPath, out var backupProblem))
                {
                    case StoredFileState.Read:
                        log.Error($"{FileName} is damaged ({problem}); it was moved aside as {aside} and the backup {Path.GetFileName(BackupPath)} is used.");
                        MarkDirtyNow();
                        return;
                    case StoredFileState.Missing:
                        log.Error($"{FileName} is damaged ({problem}); it was moved aside as {aside} and no backup exists, so preferences start empty.");
                        return;
                    case StoredFileState.Damaged:
                        log.Error($"{FileName} is damaged ({problem}) and so is its backup ({backupProblem}); they were moved aside as {aside} and {AsideName(BackupPath, "corrupt")}, so preferences start empty.");
                        return;
                    default:
                        RefuseSaving($"{FileName} is damaged ({problem}) and was moved aside as {aside}; its backup could not be read ({backupProblem}) and is left as it is, so preferences start empty and are not saved this run.");
                        return;
                }
            }
            default:
                switch (TryRead(BackupPath, out var onlyBackupProblem))
                {
                    case StoredFileState.Read:
                        log.Warning($"{FileName} is missing; its backup {Path.GetFileName(BackupPath)} is used.");
                        MarkDirtyNow();
                        return;
                    case StoredFileState.Damaged:
                        log.Error($"{FileName} is missing and its backup is damaged ({onlyBackupProblem}); the backup was moved aside as {AsideName(BackupPath, "corrupt")}, so preferences start empty.");
                        return;
                    case StoredFileState.ReadError:
                        RefuseSaving($"{FileName} is missing and its backup could not be read ({onlyBackupProblem}); the backup is left as it is, so preferences start empty and are not saved this run.");
                        return;
                    default:
                        return;
                }
        }
    }

    private void RefuseSaving(string message)
    {
        values.Clear();
        readRefused = "the stored preferences could not be read at start, so they are not written over";
        log.Error(message);
    }

    private static string AsideName(string path, string tag) => StoredFile.SetAsideForLog(path, tag);

    private void MarkDirtyNow() => dirtySince = 0;

    /// <summary>Reads one stored preferences file into the values; anything that is not one JSON object of distinct keys is damage.</summary>
    private StoredFileState TryRead(string path, out string problem)
    {
        var state = StoredFile.TryReadText(path, out var text, out problem, open: openRead);
        if (state != StoredFileState.Read)
            return state;
        try
        {
            var node = JsonNode.Parse(text, documentOptions: ReadOptions);
            if (node is not JsonObject obj)
            {
                problem = "the file does not hold a JSON object";
                return StoredFileState.Damaged;
            }
            // Every key and text must read back: half a surrogate pair escaped ("\ud800") parses but reading or
            // writing it throws, so such a file is damage, set aside whole, rather than a store that can never save.
            _ = obj.ToJsonString();
            values.Clear();
            foreach (var (k, v) in obj)
                values[k] = v?.DeepClone();
            return StoredFileState.Read;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            values.Clear();
            problem = e.Message;
            return StoredFileState.Damaged;
        }
    }

    private void ReportMismatch(string key, JsonNode stored, string wanted, string fallback)
    {
        if (!reportedTypeMismatch.Add(key))
            return;
        var shown = stored.ToJsonString();
        if (shown.Length > 40)
            shown = shown[..40] + "…";
        log.Warning($"Preference '{key}' holds {shown}, which is not {wanted}; {fallback} is used, and the stored value stays as it is until it is written over, when a copy of the preferences is set aside first.");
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
