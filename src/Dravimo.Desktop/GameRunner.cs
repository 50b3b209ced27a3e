using System.Diagnostics;
using Dravimo.Engine;
using Dravimo.Game;

namespace Dravimo.Desktop;

/// <summary>Boots the game for parsed launch options and runs it headless or in a window.</summary>
public static class GameRunner
{
    public static int Run(LaunchOptions options, TextWriter stdout, TextWriter stderr)
    {
        _ = stdout;
        var hostOptions = CreateHostOptions(options);
        var sceneIndex = 0;
        if (options.Scene is { } name)
        {
            sceneIndex = hostOptions.Scenes.IndexOf(name);
            if (sceneIndex < 0)
            {
                var known = string.Join(", ", hostOptions.Scenes.All.Select(static s => '"' + s.Name + '"'));
                stderr.WriteLine($"dravimo: unknown scene \"{name}\"; the scenes are {known} (see --help)");
                return ExitCodes.BadArguments;
            }
        }
        if (hostOptions.Scenes.Count == 0)
        {
            stderr.WriteLine("dravimo: the scene list is empty.");
            return ExitCodes.Failure;
        }
        try
        {
            return options.Headless
                ? RunHeadless(options, hostOptions, sceneIndex)
                : WindowRunner.Run(options, hostOptions, sceneIndex, stderr);
        }
        catch (DataDirectoryException e)
        {
            stderr.WriteLine("dravimo: " + e.Message);
            return ExitCodes.DataDirectory;
        }
    }

    internal static HostOptions CreateHostOptions(LaunchOptions options)
    {
        var hostOptions = GameSetup.Configure(new HostOptions
        {
            DataDirectory = options.DataDirectory ?? LaunchOptions.DefaultDataDirectory(),
            Seed = options.Seed,
            QualityLevel = options.Quality,
            EchoLogToConsole = true,
        });
        var setup = hostOptions.Setup;
        var autopilot = options.Autopilot;
        var night = options.Night;
        hostOptions.Setup = host =>
        {
            setup?.Invoke(host);
            GameSession.Autopilot = autopilot;
            Dravimo.Game.Scenes.TestDriveScene.StartAtNight = night;
        };
        return hostOptions;
    }

    /// <summary>The frame budget of a run: --frames, else --seconds of frames, else unlimited.</summary>
    internal static long FrameLimit(LaunchOptions options, float frameSeconds)
        => options.Frames ?? (options.Seconds is { } s ? (long)Math.Round(s / frameSeconds) : long.MaxValue);

    private static int RunHeadless(LaunchOptions options, HostOptions hostOptions, int sceneIndex)
    {
        var wall = Stopwatch.StartNew();
        using var host = EngineHost.StartHeadless(hostOptions);
        host.LoadScene(sceneIndex);
        var limit = FrameLimit(options, EngineHost.HeadlessFrameSeconds);
        for (long i = 0; i < limit && !host.QuitRequested; i++)
        {
            host.Step();
            if (i == 0)
            {
                var ms = LaunchClock.MillisecondsSinceLaunch();
                LaunchClock.ReportFirstFrame(host, ms);
                LaunchClock.ReportFirstGameFrame(host, ms);
            }
        }
        host.Stats.Finish();
        if (options.ReportPath is { } path)
            RunReport.Write(path, host, wall.Elapsed.TotalSeconds, fps: null);
        if (options.ScreenshotPath is not null)
            host.Logger.Warning("--screenshot needs a window; a headless run draws nothing.");
        return ExitCodes.Ok;
    }
}
