using System.Globalization;
using System.Text;

namespace Dravimo.Engine;

/// <summary>What reading a stored file found.</summary>
internal enum StoredFileState
{
    /// <summary>Nothing is stored under the name.</summary>
    Missing,

    /// <summary>The whole file was read.</summary>
    Read,

    /// <summary>Something is there but it cannot be the file: not a regular file, empty, too large or not UTF-8 text.</summary>
    Damaged,

    /// <summary>The file is there but the system refused or failed to read it (permissions, an I/O error); it may be fine.</summary>
    ReadError,
}

/// <summary>
/// Reads and replaces the small files the game keeps in its data directory. Reads take regular files only, up to a
/// size cap, so a pipe, a device or a runaway file under the name cannot stall or swamp the start. Writes go through
/// a temporary file that is flushed to disk and renamed over the old one, and the directory is flushed after.
/// </summary>
internal static class StoredFile
{
    /// <summary>The largest stored file read: far beyond any honest preferences or bindings file.</summary>
    public const int MaxBytes = 8 * 1024 * 1024;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Reads <paramref name="path"/> as UTF-8 text; <paramref name="problem"/> says why when it is not
    /// <see cref="StoredFileState.Read"/>. <paramref name="open"/> replaces opening the file (tests).
    /// </summary>
    public static StoredFileState TryReadText(string path, out string text, out string problem, int maxBytes = MaxBytes, Func<string, Stream>? open = null)
    {
        text = "";
        problem = "";
        try
        {
            if (Directory.Exists(path))
            {
                problem = "it is a directory, not a file";
                return StoredFileState.Damaged;
            }
            var info = new FileInfo(path);
            if (!info.Exists)
                return StoredFileState.Missing;
            // Pipes, sockets and devices report no length: telling them from an empty file needs no open, which
            // for a pipe would wait for a writer that never comes.
            if (info.Length == 0)
            {
                problem = "it is empty or not a regular file";
                return StoredFileState.Damaged;
            }
            if (info.Length > maxBytes)
            {
                problem = $"it is {Megabytes(info.Length)} MB, more than the {Megabytes(maxBytes)} MB a stored file may hold";
                return StoredFileState.Damaged;
            }
            using var fs = open?.Invoke(path) ?? new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
            if (!fs.CanSeek)
            {
                problem = "it is not a regular file";
                return StoredFileState.Damaged;
            }
            var buffer = new byte[Math.Min(maxBytes + 1L, info.Length + 1)];
            var read = 0;
            int n;
            while (read < buffer.Length && (n = fs.Read(buffer, read, buffer.Length - read)) > 0)
                read += n;
            if (read > maxBytes || (read == buffer.Length && fs.ReadByte() >= 0))
            {
                problem = $"it grew beyond the {Megabytes(maxBytes)} MB a stored file may hold";
                return StoredFileState.Damaged;
            }
            var start = read >= 3 && buffer[0] == 0xEF && buffer[1] == 0xBB && buffer[2] == 0xBF ? 3 : 0;
            text = StrictUtf8.GetString(buffer, start, read - start);
            return StoredFileState.Read;
        }
        catch (DecoderFallbackException)
        {
            problem = "it is not UTF-8 text";
            return StoredFileState.Damaged;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return StoredFileState.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return StoredFileState.ReadError;
        }
    }

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="tempPath"/> and flushes them to disk.</summary>
    public static void WriteTemporary(string tempPath, ReadOnlySpan<byte> bytes)
    {
        using var fs = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None);
        fs.Write(bytes);
        fs.Flush(flushToDisk: true);
    }

    /// <summary>Renames a flushed temporary file over <paramref name="path"/>, then flushes the directory so the rename survives a power cut.</summary>
    public static void Replace(string tempPath, string path)
    {
        File.Move(tempPath, path, overwrite: true);
        FlushDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    /// <summary>Copies <paramref name="source"/> to <paramref name="tempPath"/> and flushes the copy to disk, ready for <see cref="Replace"/>.</summary>
    public static void CopyTemporary(string source, string tempPath)
    {
        File.Copy(source, tempPath, overwrite: true);
        using var fs = new FileStream(tempPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        fs.Flush(flushToDisk: true);
    }

    /// <summary>
    /// Saves <paramref name="bytes"/> as <paramref name="path"/> whole or not at all, keeping the file it replaces as
    /// &lt;path&gt;.bak (written the same way): temporary file, flush, rename, directory flush, backup first.
    /// <paramref name="beforeReplace"/> sees each path just before it is replaced (tests kill the save there).
    /// </summary>
    public static void SaveWithBackup(string path, ReadOnlySpan<byte> bytes, Action<string>? beforeReplace = null)
    {
        var temp = path + ".tmp";
        var backup = path + ".bak";
        WriteTemporary(temp, bytes);
        if (File.Exists(path))
        {
            CopyTemporary(path, backup + ".tmp");
            beforeReplace?.Invoke(backup);
            Replace(backup + ".tmp", backup);
        }
        beforeReplace?.Invoke(path);
        Replace(temp, path);
    }

    /// <summary>Sets <paramref name="path"/> aside as <see cref="SetAside"/> does and names the result for a log line.</summary>
    public static string SetAsideForLog(string path, string tag)
        => SetAside(path, tag, out var problem) is { } aside ? Path.GetFileName(aside) : $"(nothing: it could not be moved: {problem})";

    /// <summary>Moves <paramref name="path"/> aside as &lt;name&gt;.&lt;tag&gt;-&lt;timestamp&gt;; returns the new name, or null with the reason.</summary>
    public static string? SetAside(string path, string tag, out string problem)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var aside = $"{path}.{tag}-{stamp}";
        for (var i = 2; File.Exists(aside) || Directory.Exists(aside); i++)
            aside = $"{path}.{tag}-{stamp}-{i}";
        try
        {
            if (Directory.Exists(path))
                Directory.Move(path, aside);
            else
                File.Move(path, aside);
            problem = "";
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>Flushes a directory's entries to disk, so a rename in it survives a power cut (Unix; elsewhere the rename is enough).</summary>
    public static void FlushDirectory(string directory)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD())
            return;
        try
        {
            var fd = Native.open(directory, 0);
            if (fd < 0)
                return;
            Native.fsync(fd);
            Native.close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to ask: the rename is done, only its durability is left to the file system.
        }
    }

    private static class Native
    {
        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
        public static extern int open([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int flags);

        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }

    private static string Megabytes(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.#", CultureInfo.InvariantCulture);
}
