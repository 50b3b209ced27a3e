using Raylib_cs;

namespace Dravimo.Desktop;

/// <summary>
/// Checks that a screenshot is a real picture (--check-screenshot PATH): a PNG file that decodes, whose pixels
/// are not one flat colour. Prints one line and returns 0 when it passes, 1 when it does not.
/// </summary>
public static unsafe class ScreenshotCheck
{
    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Fewest distinct colours (at 5 bits per channel) a rendered scene shows.</summary>
    public const int MinColours = 24;

    /// <summary>Largest share of the picture one colour may cover.</summary>
    public const double MaxDominantShare = 0.9;

    public static int Run(string path, TextWriter stdout, TextWriter stderr)
    {
        var verdict = Check(path);
        if (verdict.ok)
        {
            stdout.WriteLine($"{path}: {verdict.detail}");
            return ExitCodes.Ok;
        }
        stderr.WriteLine($"{path}: {verdict.detail}");
        return ExitCodes.Failure;
    }

    public static (bool ok, string detail) Check(string path)
    {
        byte[] head;
        try
        {
            using var f = File.OpenRead(path);
            head = new byte[PngSignature.Length];
            if (f.Read(head, 0, head.Length) != head.Length)
                return (false, "too short to be a PNG");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return (false, "missing or unreadable: " + e.Message);
        }
        if (!head.AsSpan().SequenceEqual(PngSignature))
            return (false, "not a PNG file");

        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        var image = Raylib.LoadImage(path);
        if (image.Width <= 0 || image.Height <= 0 || image.Data == null)
            return (false, "the PNG does not decode");
        try
        {
            var colors = Raylib.LoadImageColors(image);
            try
            {
                var total = image.Width * image.Height;
                var counts = new Dictionary<int, int>();
                for (var i = 0; i < total; i++)
                {
                    var c = colors[i];
                    var key = (c.R >> 3) << 10 | (c.G >> 3) << 5 | (c.B >> 3);
                    counts[key] = counts.GetValueOrDefault(key) + 1;
                }
                var dominant = counts.Values.Max() / (double)total;
                var detail = $"{image.Width}x{image.Height}, {counts.Count} colours, the commonest covers {dominant:P0}";
                if (counts.Count < MinColours || dominant > MaxDominantShare)
                    return (false, "looks blank (" + detail + ")");
                return (true, detail);
            }
            finally
            {
                Raylib.UnloadImageColors(colors);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
