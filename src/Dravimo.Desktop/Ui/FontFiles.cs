/*
 * Supplies font paths and vets font files without loading any font itself. Candidates searches the
 * system's font folders for preferred file names, orders the hits by preference and adds
 * fontconfig's answer last. RaylibFonts tries that list in order and passes each path to
 * LooksLikeFont before Raylib opens it. The two steps keep no state between them, so a listed path
 * may still be missing or broken when it is checked.
 */
using System.Diagnostics;
using Dravimo.Engine.UI;

namespace Dravimo.Desktop.Ui;

/// <summary>Finds TrueType fonts on this machine: well-known files first, then the system's font matcher.</summary>
internal static class FontFiles
{
    /// <summary>
    /// Order matters: Rank uses a name's index here as its preference, so moving an entry changes
    /// which font is tried first.
    /// </summary>
    private static readonly string[] RegularNames =
    [
        "DejaVuSans.ttf", "LiberationSans-Regular.ttf", "NotoSans-Regular.ttf", "FreeSans.ttf", "Arial.ttf", "arial.ttf", "segoeui.ttf",
    ];

    private static readonly string[] BoldNames =
    [
        "DejaVuSans-Bold.ttf", "LiberationSans-Bold.ttf", "NotoSans-Bold.ttf", "FreeSansBold.ttf", "Arial Bold.ttf", "arialbd.ttf", "segoeuib.ttf",
    ];

    private static string[] SearchRoots()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return
        [
            "/usr/share/fonts", "/usr/local/share/fonts", Path.Combine(home, ".local/share/fonts"), Path.Combine(home, ".fonts"),
            "/System/Library/Fonts", "/Library/Fonts", Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts"),
        ];
    }

    /// <summary>Candidate files for a style, best first; none of them is checked yet.</summary>
    public static List<string> Candidates(FontStyle style)
    {
        // Italic alone falls back to the regular names, as there is no italic list.
        var bold = style is FontStyle.Bold or FontStyle.BoldItalic;
        var names = bold ? BoldNames : RegularNames;
        var found = new List<string>();
        foreach (var root in SearchRoots())
        {
            if (string.IsNullOrEmpty(root) || !Directory.Exists(root))
                continue;
            foreach (var name in names)
            {
                // AddRange runs the lazy enumeration, so its failures surface inside this try and
                // cost only this name under this root.
                try
                {
                    found.AddRange(Directory.EnumerateFiles(root, name, new EnumerationOptions { RecurseSubdirectories = true, MaxRecursionDepth = 4, IgnoreInaccessible = true }));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                }
            }
        }
        // Hits arrive grouped by root, so sorting puts the name first: DejaVuSans.ttf (0) from a
        // later root beats Arial.ttf (4) from an earlier one. Copies of the same name tie, and
        // List.Sort promises no order among them.
        found.Sort((a, b) => Rank(a, names).CompareTo(Rank(b, names)));
        // Added after the sort, so fontconfig's choice stays a last resort whatever its file name.
        if (Match(bold ? "sans:bold" : "sans") is { } matched && !found.Contains(matched))
            found.Add(matched);
        return found;
    }

    /// <summary>
    /// The comparison is case-sensitive; a name not in the list ranks after all listed ones.
    /// </summary>
    private static int Rank(string path, string[] names)
    {
        var i = Array.IndexOf(names, Path.GetFileName(path));
        return i < 0 ? names.Length : i;
    }

    /// <summary>Asks fontconfig for a file (an argument list, never a shell); null when it is not there.</summary>
    private static string? Match(string pattern)
    {
        if (OperatingSystem.IsWindows())
            return null;
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p is null)
                return null;
            // Output is drained before the wait, since a process blocked on a full pipe would not
            // exit.
            var output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(2000))
                return null;
            // Other formats are dropped, such as .ttc collections, whose signature LooksLikeFont
            // does not accept.
            return output.Length > 0 && (output.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || output.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // Process.Start throws Win32Exception when fc-match is not installed; the search then
            // rests on the known names alone.
            return null;
        }
    }

    /// <summary>
    /// Whether a file looks like a whole TrueType/OpenType font: a known signature and a table directory whose tables
    /// lie inside the file. Broken files are refused here, before the font parser sees them.
    /// </summary>
    public static bool LooksLikeFont(string path, out string problem)
    {
        problem = "";
        byte[] data;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                problem = "the file does not exist";
                return false;
            }
            // The 12-byte minimum covers the header, so the reads at offsets 0 to 5 stay in
            // bounds; the maximum limits what ReadAllBytes allocates.
            if (info.Length is < 12 or > 64L * 1024 * 1024)
            {
                problem = $"a font file cannot be {info.Length} bytes long";
                return false;
            }
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
        var tag = U32(data, 0);
        if (tag is not (0x00010000u or 0x74727565u or 0x4F54544Fu))   // 1.0, 'true', 'OTTO'
        {
            problem = "it is not a TrueType or OpenType font";
            return false;
        }
        var tables = (data[4] << 8) | data[5];
        // Each table record takes 16 bytes after the 12-byte header, so 10 tables need 172 bytes.
        // Passing this keeps the record reads below inside the array.
        if (tables is 0 or > 200 || 12 + tables * 16 > data.Length)
        {
            problem = "its table directory is damaged";
            return false;
        }
        for (var i = 0; i < tables; i++)
        {
            var rec = 12 + i * 16;
            var offset = U32(data, rec + 8);
            var length = U32(data, rec + 12);
            // Subtracting avoids a wrapped uint sum: offset 100 plus length 0xFFFFFFF0 would give
            // 84 and seem to fit. Testing the offset first keeps the difference from going
            // negative.
            if (offset > data.Length || length > data.Length - offset)
            {
                problem = "a table lies outside the file (truncated?)";
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Reads big-endian, as font files store numbers; the caller must ensure that four bytes exist
    /// at the offset.
    /// </summary>
    private static uint U32(byte[] d, int o) => (uint)(d[o] << 24 | d[o + 1] << 16 | d[o + 2] << 8 | d[o + 3]);
}
