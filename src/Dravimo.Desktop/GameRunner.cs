using System.Diagnostics;
using Dravimo.Desktop.Ads;
using Dravimo.Engine;
using Dravimo.Game;

namespace Dravimo.Desktop;

/// <summary>Boots the game for parsed launch options and runs it headless or in a window.</summary>
public static class GameRunner
{
    /// <summary>Runs a launch; <paramref name="replay"/> (already read and fitted to the launch) drives it instead of the devices.</summary>
    public static int Run(LaunchOptions options, TextWriter stdout, TextWriter stderr, ReplayFile? replay = null)
    {
        _ = stdout;
        var hostOptions = CreateHostOptions(options, window: !options.Headless);
        var sceneIndex = 0;
        if (options.Scene is { } name)
        {
            sceneIndex = hostOptions.Scenes.IndexOf(name);
            if (sceneIndex < 0)
            {
                var known = string.Join(", ", hostOptions.Scenes.All.Select(static s => '"' + s.Name + '"'));
                stderr.WriteLine($"dravimo: unknown scene \"{CommandLineText.Escape(name)}\"; the scenes are {known} (see --help)");
                return ExitCodes.BadArguments;
            }
        }
        if (hostOptions.Scenes.Count == 0)
        {
            stderr.WriteLine("dravimo: the scene list is empty.");
            return ExitCodes.Failure;
        }
        if (ContentCheck.Problem(hostOptions.ContentDirectory ?? Path.Combine(AppContext.BaseDirectory, "content")) is { } content)
        {
            stderr.WriteLine("dravimo: " + content);
            return ExitCodes.ContentMissing;
        }
        InputRecorder? recorder = null;
        if (replay is not null)
        {
            hostOptions.InputBackend = new ReplayInputBackend(replay);
        }
        else if (options.RecordPath is { } recordPath)
        {
            try
            {
                IInputBackend devices = options.Headless ? new ScriptedInputBackend() : new Input.RaylibInputBackend();
                recorder = new InputRecorder(devices, File.Create(recordPath), hostOptions.Scenes.All[sceneIndex].Name, options.Seed);
                hostOptions.InputBackend = recorder;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"dravimo: cannot write the recording to '{CommandLineText.Escape(recordPath)}': {CommandLineText.OneLine(e.Message)}");
                return ExitCodes.Failure;
            }
        }
        using var signals = new ShutdownSignals();
        EngineHost? booted = null;
        hostOptions.SetupSteps.Add(host =>
        {
            booted = host;
            signals.Attach(host);
        });
        try
        {
            var code = options.Headless
                ? RunHeadless(options, hostOptions, sceneIndex, stderr)
                : WindowRunner.Run(options, hostOptions, sceneIndex, stderr);
            if (recorder is not null && FinishRecording(recorder, options.RecordPath!, stderr) is { } failed && code == ExitCodes.Ok)
                code = failed;
            return FinalSave.Complete(booted, code, stderr, signals.WaitUnlessSignalled);
        }
        catch (DataDirectoryException e)
        {
            stderr.WriteLine("dravimo: " + CommandLineText.OneLine(e.Message));
            return ExitCodes.DataDirectory;
        }
        finally
        {
            recorder?.Finish();
        }
    }

    /// <summary>Closes a recording; an exit code and one line when it could not be written whole.</summary>
    private static int? FinishRecording(InputRecorder recorder, string path, TextWriter stderr)
    {
        recorder.Finish();
        if (recorder.Error is not { } error)
            return null;
        stderr.WriteLine($"dravimo: the recording '{CommandLineText.Escape(path)}' is incomplete: {CommandLineText.OneLine(error)}");
        return ExitCodes.Failure;
    }

    /// <summary>
    /// The host options of a launch. Every runner (headless, window, render benchmark) boots from these, so the
    /// setup steps come in one order: in a window the render world first (so no scene hook can create it while
    /// the host walks its systems), then the game's content.
    /// </summary>
    internal static HostOptions CreateHostOptions(LaunchOptions launch, bool window)
    {
        var hostOptions = new HostOptions
        {
            DataDirectory = launch.DataDirectory ?? DataDirectories.Default(),
            Seed = launch.Seed,
            QualityLevel = launch.Quality,
            EchoLogToConsole = true,
            Launch = launch,
        };
        if (window)
            hostOptions.SetupSteps.Add(static host => RenderWorld.Of(host));
        hostOptions.SetupSteps.Add(DesktopPlatform.Install);
        return GameSetup.Configure(hostOptions);
    }

    /// <summary>The frame budget of a run: --frames, else --seconds of frames, else the replay's length, else unlimited.</summary>
    internal static long FrameLimit(LaunchOptions options, float frameSeconds, ReplayInputBackend? replay = null)
        => options.Frames ?? (options.Seconds is { } s ? (long)Math.Round(s / frameSeconds) : replay?.Replay.Length ?? long.MaxValue);

    private static int RunHeadless(LaunchOptions options, HostOptions hostOptions, int sceneIndex, TextWriter stderr)
    {
        var wall = Stopwatch.StartNew();
        using var host = EngineHost.StartHeadless(hostOptions);
        var run = new RunClock(host);
        host.LoadScene(sceneIndex);
        var replay = host.InputBackend as ReplayInputBackend;
        var limit = FrameLimit(options, EngineHost.HeadlessFrameSeconds, replay);
        for (long i = 0; i < limit && !host.QuitRequested; i++)
        {
            // Nobody can press a close button here: a full-window ad closes as soon as its countdown allows.
            if (HouseAdHold.Holds(host))
                HouseAdHold.Step(host, EngineHost.HeadlessFrameSeconds, window: false, closeWhenAllowed: true);
            else
                host.RunFrame(replay?.FrameSeconds(i) ?? EngineHost.HeadlessFrameSeconds);
            if (i == 0)
            {
                var ms = LaunchClock.MillisecondsSinceLaunch();
                LaunchClock.ReportFirstFrame(host, ms);
                LaunchClock.ReportFirstGameFrame(host, ms);
            }
        }
        (host.InputBackend as InputRecorder)?.Finish();
        host.Stats.Finish();
        if (options.ScreenshotPath is not null)
            host.Logger.Warning("--screenshot needs a window; a headless run draws nothing.");
        var code = ExitCodes.Ok;
        if (options.ReportPath is { } path && !RunReport.TryWrite(path, host, run, wall.Elapsed.TotalSeconds, fps: null, stderr))
            code = ExitCodes.Failure;
        if (options.PlotPath is { } plot && !TelemetryPlot.TryWrite(plot, host, stderr))
            code = ExitCodes.Failure;
        return code;
    }
}
