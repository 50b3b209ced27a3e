using System.Security.Cryptography;
using System.Text;

namespace Dravimo.Engine;

/// <summary>
/// The replays of the best runs, one per best table, kept in the data directory beside best.json as
/// best-&lt;table&gt;-&lt;hash&gt;.replay.jsonl. The file name is made from the table's name reduced to lowercase
/// letters, digits and dashes plus a hash of the whole name, so no table name can reach outside the directory or
/// share a file with another. Written whole or not at all (temporary file, flush, rename); a damaged or foreign file
/// is moved aside as &lt;name&gt;.corrupt-&lt;timestamp&gt; with one log line and never played. Main thread only.
/// </summary>
public sealed class KeptReplayStore(string directory, Logger log)
{
    /// <summary>Largest kept replay read: hours of driving in a window, far beyond any honest run.</summary>
    public const int MaxBytes = 64 * 1024 * 1024;

    private const int SlugLength = 40;

    public string Directory { get; } = directory;

    /// <summary>The file name the best run of <paramref name="table"/> is kept under.</summary>
    public static string FileNameFor(string table)
    {
        var slug = new StringBuilder();
        foreach (var c in table.ToLowerInvariant())
        {
            if (slug.Length >= SlugLength)
                break;
            if (c is >= 'a' and <= 'z' or >= '0' and <= '9')
                slug.Append(c);
            else if (slug.Length > 0 && slug[^1] != '-')
                slug.Append('-');
        }
        var name = slug.ToString().Trim('-');
        var hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(table)).AsSpan(0, 4));
        return $"best-{(name.Length > 0 ? name : "table")}-{hash}.replay.jsonl";
    }

    public string PathFor(string table) => Path.Combine(Directory, FileNameFor(table));

    /// <summary>Whether a replay is kept for <paramref name="table"/> (it may still turn out damaged when loaded).</summary>
    public bool Has(string table) => File.Exists(PathFor(table));

    /// <summary>Keeps <paramref name="replay"/> as the best run of <paramref name="table"/>, replacing the one before; a failure is logged.</summary>
    public bool Keep(string table, ReadOnlySpan<byte> replay)
    {
        var path = PathFor(table);
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            StoredFile.WriteTemporary(path + ".tmp", replay);
            StoredFile.Replace(path + ".tmp", path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"The best run of {table} could not be kept in {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// The kept replay of <paramref name="table"/>, checked whole, or null. <paramref name="foreign"/> names what
    /// makes a well-formed replay not this table's (another scene, say), or returns null when it fits. A damaged or
    /// foreign file is moved aside with one log line; one the system will not let the game read is left alone.
    /// </summary>
    public ReplayFile? Load(string table, Func<ReplayFile, string?> foreign)
    {
        var path = PathFor(table);
        var state = StoredFile.TryReadText(path, out var text, out var problem, MaxBytes);
        switch (state)
        {
            case StoredFileState.Missing:
                return null;
            case StoredFileState.ReadError:
                log.Error($"The best run of {table} could not be read ({problem}); it is left as it is.");
                return null;
        }
        if (state == StoredFileState.Read)
        {
            try
            {
                var replay = ReplayFile.Parse(new StringReader(text));
                problem = foreign(replay) ?? "";
                if (problem.Length == 0)
                    return replay;
            }
            catch (ReplayFormatException e)
            {
                problem = e.Message;
            }
        }
        log.Error($"The kept best run of {table} is damaged ({problem}); it was moved aside as {StoredFile.SetAsideForLog(path, "corrupt")} and cannot be watched.");
        return null;
    }
}
