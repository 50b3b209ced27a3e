using System.CommandLine;

namespace Dravimo.Desktop;

/// <summary>
/// "@file" arguments, read from a file of options: only an ordinary file of at most <see cref="MaxBytes"/> is read,
/// so that "@/" or "@/dev/zero" is a bad argument rather than a crash or a read that never ends.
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
}
