using System.Text;

namespace Dravimo.Desktop;

/// <summary>
/// Checks, before a run starts, that a file the run writes at its end (--report, --screenshot) can be written
/// there: a file path, not a directory; not too long for the file system; under a directory that exists or can be
/// made; and a place that takes writes. Nothing is left behind by the check.
/// </summary>
public static class OutputPaths
{
    /// <summary>Longest path the file systems we run on take, in bytes (Linux's PATH_MAX less the final NUL).</summary>
    public const int MaxPathBytes = 4095;

    /// <summary>Longest name of one file or directory, in bytes.</summary>
    public const int MaxNameBytes = 255;

    /// <summary>What is wrong with writing a file at <paramref name="path"/>, as the end of a sentence; null when nothing is.</summary>
    public static string? Problem(string path, string? requiredExtension = null)
    {
        if (string.IsNullOrWhiteSpace(path))
            return "needs a file path, got an empty one";
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return "is not a usable path: " + e.Message;
        }
        if (Encoding.UTF8.GetByteCount(full) > MaxPathBytes)
            return $"is too long ({Encoding.UTF8.GetByteCount(full)} bytes; at most {MaxPathBytes})";
        foreach (var part in full.Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar))
        {
            if (Encoding.UTF8.GetByteCount(part) > MaxNameBytes)
                return $"has a name of {Encoding.UTF8.GetByteCount(part)} bytes in it (at most {MaxNameBytes})";
        }
        if (Path.EndsInDirectorySeparator(path) || Directory.Exists(full))
            return "is a directory; give the path of a file";
        if (requiredExtension is not null && !full.EndsWith(requiredExtension, StringComparison.OrdinalIgnoreCase))
            return $"must end in {requiredExtension}";

        // The nearest directory that exists: the run makes the missing ones below it.
        var existing = Path.GetDirectoryName(full);
        while (existing is not null && !Directory.Exists(existing))
        {
            if (File.Exists(existing))
                return $"cannot be made: '{existing}' is a file, not a directory";
            existing = Path.GetDirectoryName(existing);
        }
        if (existing is null)
            return "has no directory above it that exists";
        try
        {
            if (File.Exists(full))
            {
                // Open for writing without truncating: the file stays as it is until the run replaces it.
                using var _ = new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot be written ({e.Message})";
        }
        if (!File.Exists(full))
        {
            var probe = Path.Combine(existing, $".dravimo-write-test-{Environment.ProcessId}");
            try
            {
                using var _ = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                var why = e is UnauthorizedAccessException ? "permission denied" : e.Message.Replace(probe, full, StringComparison.Ordinal);
                return $"cannot be written: '{existing}' takes no new files ({why})";
            }
        }
        return null;
    }
}
