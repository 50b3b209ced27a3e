using System.Diagnostics;
using System.Text.Json.Nodes;
using Dravimo.Desktop.Ads;
using Dravimo.Desktop.Audio;
using Dravimo.Desktop.Input;
using Dravimo.Desktop.Rendering;
using Dravimo.Desktop.Ui;
using Dravimo.Desktop.Window;
using Dravimo.Engine;
using Dravimo.Platform.Ads;
using Raylib_cs;

namespace Dravimo.Desktop;

/// <summary>
/// Runs the game in a native window: opens it (1280 × 720 by default, resizable, titled "Dravimo"), boots the
/// host with the Raylib backends, runs frames of real elapsed time until the window closes, the game quits or
/// the frame/time budget is spent, then unloads the scene and saves prefs through the host's shutdown.
/// </summary>
public static class WindowRunner
{
    /// <summary>The one line printed when there is no display to open a window on; it names the command that started this game.</summary>
    public static string NoDisplayMessage()
        => $"dravimo: no display to open a window on; on a machine without a screen run it under a virtual X server (xvfb-run -a {LaunchCommand.OfThisProcess()} ...) or use --headless";

    public static int Run(LaunchOptions options, HostOptions hostOptions, int sceneIndex, TextWriter stderr)
        => Run(options, hostOptions, sceneIndex, stderr, null);

    /// <summary>Runs with an optional hook that sees the host and renderer once the scene is loaded (benchmarks).</summary>
    internal static int Run(LaunchOptions options, HostOptions hostOptions, int sceneIndex, TextWriter stderr, Func<WindowSession, int>? session)
    {
        bool opened;
        using (var probe = DisplayProbe.Open())
        {
            if (!probe.IsAvailable)
            {
                stderr.WriteLine(NoDisplayMessage());
                return ExitCodes.NoDisplay;
            }
            var quality = QualityProfile.For(options.Quality);
            // Raylib's own messages go to the game's log (held until the host's log exists).
            RaylibLog.Install();
            DriverThread.Prefer();
            // The probe's connection is still open here, so the X server cannot reset under the window's own.
            // Multisampling is asked for only where the driver is a hardware one (the window is reopened for it).
            opened = Multisampling.OpenWindow(options.Width, options.Height, "Dravimo", ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint, quality);
        }
        if (!opened)
        {
            stderr.WriteLine(NoDisplayMessage());
            return ExitCodes.NoDisplay;
        }
        LoadingFrame.PresentBackground();
        var firstFrameMs = LaunchClock.MillisecondsSinceLaunch();
        // Once the window shows the game's colour (and not before, so nothing competes with the window opening), the
        // host boots and the font files are laid out on workers while this thread draws the loading frame's text and
        // readies the renderer.
        var renderer = new RaylibRenderer();
        var booting = Boot(hostOptions, renderer);
        var fonts = Task.Run(RaylibFonts.Prepare);
        LoadingFrame.Present();
        RaylibUiRenderer? ui = null;
        var cancelled = false;
        void OnCancel(object? sender, ConsoleCancelEventArgs e)
        {
            // Ctrl+C ends the run like closing the window: the scene unloads and prefs are saved.
            e.Cancel = true;
            cancelled = true;
        }
        Console.CancelKeyPress += OnCancel;
        try
        {
            try
            {
                renderer.EnsureLoaded();
            }
            catch (InvalidOperationException e)
            {
                booting.GetAwaiter().GetResult().Dispose();
                stderr.WriteLine("dravimo: " + e.Message);
                return ExitCodes.Failure;
            }
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(320, 240);
            if (options.FullScreen)
                hostOptions.Window!.SetFullScreen(true);
            // A boot that failed (an unusable data directory) throws its own exception here.
            using var host = booting.GetAwaiter().GetResult();
            RaylibLog.Attach(host.Logger);
            ui = new RaylibUiRenderer(host.Logger, fonts.GetAwaiter().GetResult());
            renderer.AddOverlay(ui);
            if (HouseAdService.Of(host) is { } houseAds)
                renderer.AddOverlay(new HouseAdOverlay(houseAds.Screen, ui.Fonts));
            host.ReportSections["render"] = () => RenderReport(host, renderer);
            LaunchClock.ReportFirstFrame(host, firstFrameMs);
            // A display lost from here on ends the run the way closing the window does, with its own exit code.
            DisplayLoss.Install(() => DisplayLoss.Handle(host, stderr, DisplayLoss.DisplayName, FinalSave.Sleep));
            host.LoadScene(sceneIndex);
            if (session is not null)
                return session(new WindowSession(host, renderer, () => cancelled || host.QuitRequested));
            return RunLoop(options, host, renderer, stderr, () => cancelled);
        }
        finally
        {
            DisplayLoss.Install(null);
            Console.CancelKeyPress -= OnCancel;
            RaylibLog.Detach();
            if (ui is null)
                DiscardWhenReady(fonts);
            ui?.Dispose();
            renderer.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Boots the host on a worker thread while this thread readies the renderer. The boot (sound device, services, the
    /// game's content) touches no OpenGL and nothing of the window but its size; the scene is loaded, and every frame
    /// run, on this thread once both are done.
    /// </summary>
    private static Task<EngineHost> Boot(HostOptions hostOptions, RaylibRenderer renderer)
    {
        hostOptions.Window = new RaylibWindow();
        hostOptions.Renderer = renderer;
        hostOptions.InputBackend ??= new RaylibInputBackend();
        return Task.Run(() =>
        {
            hostOptions.Audio ??= new RaylibAudioBackend();
            return EngineHost.Start(hostOptions);
        });
    }

    /// <summary>Frees fonts laid out for a start-up that ended before they were used, once they are ready.</summary>
    private static void DiscardWhenReady(Task<PreparedFonts> fonts)
        => fonts.ContinueWith(static t => t.Result.Dispose(), CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);

    private static int RunLoop(LaunchOptions options, EngineHost host, RaylibRenderer renderer, TextWriter stderr, Func<bool> cancelled)
    {
        var wall = Stopwatch.StartNew();
        var run = new RunClock(host);
        // A replay runs its recorded frames, each as long as it was recorded (so it plays the same as headless).
        var replay = host.InputBackend as ReplayInputBackend;
        var frameLimit = options.Frames ?? (options.Seconds is null && replay is not null ? replay.Replay.Length : long.MaxValue);
        var secondsLimit = options.Seconds ?? double.PositiveInfinity;
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        long frames = 0;
        // The renderer holds the host's target frame rate when it shows each frame.
        while (!host.QuitRequested && !cancelled() && frames < frameLimit && wall.Elapsed.TotalSeconds < secondsLimit)
        {
            if (WindowKeys.FullScreenToggled())
                Screen.fullScreen = !Screen.fullScreen;
            var now = clock.Elapsed.TotalSeconds;
            var dt = replay is not null ? replay.FrameSeconds(frames) : frames == 0 ? EngineHost.HeadlessFrameSeconds : (float)(now - last);
            last = now;
            if (options.ScreenshotPath is { } shot && frames == frameLimit - 1)
                renderer.CapturePath = shot;
            if (HouseAdHold.Holds(host))
            {
                // The game stands still behind a full-window ad; only the ad moves, and is drawn over the last frame.
                HouseAdHold.Step(host, dt, window: true, closeWhenAllowed: options.Autopilot);
                renderer.Render(host, host.Interpolation);
            }
            else
            {
                host.RunFrame(dt);
            }
            if (frames == 0)
                LaunchClock.ReportFirstGameFrame(host, LaunchClock.MillisecondsSinceLaunch());
            frames++;
        }
        var seconds = wall.Elapsed.TotalSeconds;
        var code = ExitCodes.Ok;
        if (options.ScreenshotPath is { } path)
        {
            if (!renderer.Captured)
            {
                // The run ended by time or by closing the window: draw the final state once more and keep it.
                renderer.CapturePath = path;
                renderer.Render(host, host.Interpolation);
            }
            if (renderer.CaptureError is { } error)
            {
                stderr.WriteLine("dravimo: " + error);
                code = ExitCodes.Failure;
            }
        }
        host.Stats.Finish();
        if (options.ReportPath is { } report && !RunReport.TryWrite(report, host, run, seconds, fps: seconds > 0 ? frames / seconds : 0, stderr))
            code = ExitCodes.Failure;
        if (options.PlotPath is { } plot && !TelemetryPlot.TryWrite(plot, host, stderr))
            code = ExitCodes.Failure;
        return code;
    }

    private static JsonObject RenderReport(EngineHost host, RaylibRenderer renderer)
    {
        var world = RenderWorld.Of(host);
        return new JsonObject
        {
            ["quality"] = QualitySettings.names[host.QualityLevel],
            ["qualitySteps"] = AutoQuality.Of(host).Steps,
            ["width"] = host.Window.Width,
            ["height"] = host.Window.Height,
            ["renderer"] = renderer.DriverName,
            ["samplesPerPixel"] = renderer.SamplesPerPixel,
            ["drawCalls"] = renderer.DrawCallsLastFrame,
            ["triangles"] = renderer.TrianglesLastFrame,
            ["fragmentInvocations"] = renderer.FragmentInvocations is { } fi ? Math.Round(fi) : null,
            ["samplesPassed"] = renderer.SamplesPassed is { } sp ? Math.Round(sp) : null,
            ["drawMs"] = Math.Round(renderer.DrawMs, 3),
            ["presentMs"] = Math.Round(renderer.PresentMs, 3),
            ["staticBatches"] = world.StaticBatches.Count,
            ["renderers"] = world.Renderers.Count,
            ["lights"] = world.Lights.Count,
        };
    }
}

/// <summary>A running window with its host and renderer, for runs that drive frames themselves.</summary>
internal sealed class WindowSession(EngineHost host, RaylibRenderer renderer, Func<bool> stopRequested)
{
    public EngineHost Host { get; } = host;

    public RaylibRenderer Renderer { get; } = renderer;

    public bool StopRequested => stopRequested();
}
