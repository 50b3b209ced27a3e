using System.Text.Json;
using Dravimo.Engine;
using Dravimo.Game.Match;

namespace Dravimo.Game;

/// <summary>
/// The check of the game's own content before a run starts: the files no match can be played without. A file that is
/// missing, cannot be read or does not hold what the game needs is named in one message, and the run does not start
/// (nothing in the data directory is touched). Content the game can do without (the tuning in ZRK_Properties, the
/// house-ad settings, the bundled remote configuration) falls back to built-in values with a line in the log instead.
/// </summary>
public static class ContentCheck
{
    /// <summary>The largest content file read: far beyond the honest ones.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    /// <summary>The vehicle list: without it there is nothing to drive or buy.</summary>
    public const string VehicleList = "resources/ZRK_PlayerVehicles.json";

    /// <summary>What is wrong with the content in <paramref name="contentDirectory"/>, naming the file, or null when nothing is.</summary>
    public static string? Problem(string contentDirectory)
    {
        var path = Path.Combine(contentDirectory, VehicleList);
        if (Read(path, out var text) is { } unreadable)
            return $"the game's content file {path} {unreadable}; reinstall the game to put it back";
        try
        {
            var list = JsonSerializer.Deserialize<ZRK_PlayerVehicles>(text, ResourceStore.JsonOptions);
            if (list is null || list.vehicles.Length == 0 || list.vehicles.Any(static v => v is null || string.IsNullOrEmpty(v.template)))
                return $"the game's content file {path} lists no vehicles (or one without a name); reinstall the game to put it back";
        }
        catch (JsonException e)
        {
            return $"the game's content file {path} is damaged ({e.Message.ReplaceLineEndings(" ")}); reinstall the game to put it back";
        }
        return null;
    }

    /// <summary>Reads an ordinary file of at most <see cref="MaxBytes"/>; otherwise says what is wrong.</summary>
    private static string? Read(string path, out string text)
    {
        text = "";
        try
        {
            if (Directory.Exists(path))
                return "is a directory, not a file";
            var info = new FileInfo(path);
            if (!info.Exists)
                return "is missing";
            // Pipes and devices report no length; an empty file holds nothing either. Neither is opened.
            if (info.Length == 0)
                return "is empty or not an ordinary file";
            if (info.Length > MaxBytes)
                return $"is {info.Length} bytes, more than a content file may hold";
            text = File.ReadAllText(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot be read ({e.Message.ReplaceLineEndings(" ")})";
        }
    }
}
