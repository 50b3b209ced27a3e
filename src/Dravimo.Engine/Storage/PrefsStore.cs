using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Dravimo.Engine;

/// <summary>
/// The key-value store behind PlayerPrefs: one JSON object in prefs.json whose values are 32-bit integers or strings.
/// Saves are atomic (temporary file, flush to disk, rename) and keep the previous file as prefs.json.bak.
/// A file that cannot be read is moved aside as prefs.json.corrupt-&lt;timestamp&gt; and the backup is used.
/// Values of any other type found in the file are kept as they are and written back unchanged.
/// Main thread only.
/// </summary>
public sealed class PrefsStore
{
    public const string FileName = "prefs.json";

    /// <summary>Seconds after the first unsaved write by which the store saves itself.</summary>
    public const double AutosaveDelaySeconds = 1.0;

    private readonly SortedDictionary<string, JsonNode?> values = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedTypeMismatch = new(StringComparer.Ordinal);
    private readonly Logger log;
    private double dirtySince = -1;
    private bool saveFailing;

    /// <summary>Opens (or starts) the store in <paramref name="directory"/>, recovering from a damaged file.</summary>
    public PrefsStore(string directory, Logger log)
    {
        Directory = directory;
        this.log = log;
        Load();
    }

    public string Directory { get; }

    public string FilePath => Path.Combine(Directory, FileName);

    public string BackupPath => FilePath + ".bak";

    public string TempPath => FilePath + ".tmp";

    /// <summary>True while writes are waiting to be saved.</summary>
    public bool IsDirty => dirtySince >= 0;

    /// <summary>Test hook: runs after the temporary file is written and before it replaces prefs.json.</summary>
    internal Action? BeforeRename { get; set; }

    /// <summary>Raised on every write with the key written, also when the value stays the same (main thread).</summary>
    public event Action<string>? Written;

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!values.TryGetValue(key, out var node) || node is null)
            return defaultValue;
        if (node is JsonValue v && v.TryGetValue<int>(out var i))
            return i;
        ReportMismatch(key, "an integer");
        return defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (!values.TryGetValue(key, out var node) || node is null)
            return defaultValue;
        if (node is JsonValue v && v.TryGetValue<string>(out var s))
            return s;
        ReportMismatch(key, "a string");
        return defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, JsonValue.Create(value));

    public void SetString(string key, string value) => Set(key, JsonValue.Create(value ?? ""));

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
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
        values[key] = node;
        reportedTypeMismatch.Remove(key);
        MarkDirty();
    }

    private void MarkDirty()
    {
        if (dirtySince < 0)
            dirtySince = EngineHost.Current?.Time.unscaledTime ?? 0;
    }

    /// <summary>Saves when a write has waited for the autosave delay (called at the end of every frame).</summary>
    public void SaveIfDue(double unscaledNow)
    {
        if (dirtySince >= 0 && unscaledNow - dirtySince >= AutosaveDelaySeconds)
            Save();
    }

    /// <summary>Writes every value now, atomically. A failure is logged once and retried at the next save.</summary>
    public bool Save()
    {
        if (dirtySince < 0)
            return true;
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            var obj = new JsonObject();
            foreach (var (k, v) in values)
                obj[k] = v?.DeepClone();
            var bytes = Encoding.UTF8.GetBytes(obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            BeforeRename?.Invoke();
            if (File.Exists(FilePath))
                File.Copy(FilePath, BackupPath, overwrite: true);
            File.Move(TempPath, FilePath, overwrite: true);
            dirtySince = -1;
            if (saveFailing)
                log.Info("Preferences saved again.");
            saveFailing = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!saveFailing)
                log.Error($"Preferences could not be saved to {FilePath}: {e.Message}; they stay in memory and saving is retried.");
            saveFailing = true;
            dirtySince = EngineHost.Current?.Time.unscaledTime ?? 0;
            return false;
        }
    }

    private void Load()
    {
        if (File.Exists(TempPath))
        {
            // A save was interrupted before its rename: prefs.json still holds the last complete save.
            TryDelete(TempPath);
        }
        if (File.Exists(FilePath))
        {
            if (TryRead(FilePath, out var error))
                return;
            var aside = FilePath + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
            try
            {
                File.Move(FilePath, aside);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                aside = "(could not be moved: " + e.Message + ")";
            }
            values.Clear();
            if (File.Exists(BackupPath) && TryRead(BackupPath, out var backupError))
            {
                log.Error($"{FileName} could not be read ({error}); it was moved aside as {Path.GetFileName(aside)} and the backup {Path.GetFileName(BackupPath)} is used.");
                MarkDirtyNow();
                return;
            }
            values.Clear();
            log.Error($"{FileName} could not be read ({error}); it was moved aside as {Path.GetFileName(aside)} and no readable backup exists, so preferences start empty.");
            return;
        }
        if (File.Exists(BackupPath))
        {
            if (TryRead(BackupPath, out var error))
            {
                log.Warning($"{FileName} is missing; its backup {Path.GetFileName(BackupPath)} is used.");
                MarkDirtyNow();
            }
            else
            {
                values.Clear();
                log.Error($"{FileName} is missing and its backup could not be read ({error}); preferences start empty.");
            }
        }
    }

    private void MarkDirtyNow() => dirtySince = 0;

    private bool TryRead(string path, out string error)
    {
        try
        {
            var text = File.ReadAllText(path, Encoding.UTF8);
            var node = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true });
            if (node is not JsonObject obj)
            {
                error = "the file does not hold a JSON object";
                return false;
            }
            values.Clear();
            foreach (var (k, v) in obj)
                values[k] = v?.DeepClone();
            error = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            error = e.Message;
            return false;
        }
    }

    private void ReportMismatch(string key, string wanted)
    {
        if (reportedTypeMismatch.Add(key))
            log.Warning($"Preference '{key}' does not hold {wanted}; the default is used and the stored value is kept.");
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stale temporary file does no harm; the next save overwrites it.
        }
    }
}
