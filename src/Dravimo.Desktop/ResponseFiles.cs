using System.CommandLine;

namespace Dravimo.Desktop;

/// <summary>
/// "@file" arguments, read from a file of options: only an ordinary file of at most <see cref="MaxBytes"/> is read,
/// so that "@/" or "@/dev/zero" is a bad argument rather than a crash or a read that never ends. The file's type is
/// looked at before it is opened: opening a named pipe would wait for a writer that may never come.
/// </summary>
internal static class ResponseFiles
{
    public const int MaxBytes = 64 * 1024;

    public static ParserConfiguration Configuration()
    {
        var configuration = new ParserConfiguration();
        var expand = configuration.ResponseFileTokenReplacer!;
        configuration.ResponseFileTokenReplacer = (string path, out IReadOnlyList<string>? tokens, out string? error) =>
        {
            tokens = null;
            if (NotOrdinary(path) is { } kind)
            {
                error = $"Error reading response file '{path}': it is {kind}, not an ordinary file.";
                return false;
            }
            try
            {
                using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
                var buffer = new byte[16 * 1024];
                long total = 0;
                int read;
                while ((read = file.Read(buffer)) > 0)
                {
                    total += read;
                    if (total > MaxBytes)
                    {
                        error = $"Response file '{path}' is longer than {MaxBytes / 1024} KB.";
                        return false;
                    }
                }
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
            {
                // The parser's own answer names the missing file.
                return expand(path, out tokens, out error);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                error = $"Error reading response file '{path}': {e.Message}";
                return false;
            }
            return expand(path, out tokens, out error);
        };
        return configuration;
    }

    /// <summary>
    /// What <paramref name="path"/> is when it is there but no ordinary file ("a named pipe", "a device", "a directory",
    /// "a socket"), or null for an ordinary file, a missing one or one whose type cannot be told without opening it.
    /// Links are followed. The type comes from the file system's entry, never from opening the file.
    /// </summary>
    internal static string? NotOrdinary(string path)
    {
        if (Directory.Exists(path))
            return "a directory";
        if (!OperatingSystem.IsLinux())
            return null;
        try
        {
            // statx's buffer has the same layout on every architecture; the mode is the 16 bits at byte 28.
            var buffer = new byte[256];
            if (Native.statx(AtFdCwd, path, 0, StatxType, buffer) != 0)
                return null;
            return (BitConverter.ToUInt16(buffer, 28) & 0xF000) switch
            {
                0x8000 => null,
                0x1000 => "a named pipe",
                0x2000 or 0x6000 => "a device",
                0xC000 => "a socket",
                0x4000 => "a directory",
                _ => "a special file",
            };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private const int AtFdCwd = -100;
    private const uint StatxType = 1;

    private static class Native
    {
        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
        public static extern int statx(int dirfd, [System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
    }
}
