using Dravimo.Engine;

namespace Dravimo.Desktop;

/// <summary>Reads the replay a launch asks for and fits the launch to it, or refuses it with one line before anything runs.</summary>
public static class ReplayArguments
{
    /// <summary>
    /// The replay at <paramref name="path"/> and the launch with its scene and seed; null, after one line on
    /// <paramref name="stderr"/>, when the file cannot be played or does not fit the options given.
    /// </summary>
    public static (ReplayFile replay, LaunchOptions options)? Load(string path, LaunchOptions options, bool sceneGiven, bool seedGiven, TextWriter stderr)
    {
        var shown = CommandLineText.Escape(path);
        string? refusal = null;
        ReplayFile? replay = null;
        if (options.Autopilot)
            refusal = "--replay plays the recorded driving; leave out --autopilot";
        else if (options.RecordPath is not null)
            refusal = "--replay and --record cannot be used together; a replay is already a recording";
        else
        {
            try
            {
                replay = ReplayFile.Load(path);
            }
            catch (ReplayFormatException e)
            {
                refusal = $"replay '{shown}' {CommandLineText.OneLine(e.Message)}";
            }
        }
        if (replay is not null && sceneGiven && options.Scene != replay.Scene)
            refusal = $"replay '{shown}' was recorded in scene \"{CommandLineText.Escape(replay.Scene)}\", not \"{CommandLineText.Escape(options.Scene ?? "")}\"";
        else if (replay is not null && seedGiven && options.Seed != replay.Seed)
            refusal = $"replay '{shown}' was recorded with seed {replay.Seed}, not {options.Seed}";
        else if (replay is not null && Game.Scenes.SceneCatalogue.Create().IndexOf(replay.Scene) < 0)
            refusal = $"replay '{shown}' was recorded in scene \"{CommandLineText.Escape(replay.Scene)}\", which this game does not have (--list-scenes prints them)";
        if (refusal is not null || replay is null)
        {
            stderr.WriteLine($"dravimo: {refusal} (see --help)");
            return null;
        }
        return (replay, options with { Scene = replay.Scene, Seed = replay.Seed });
    }
}
