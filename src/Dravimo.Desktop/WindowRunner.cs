using System.Diagnostics;
using System.Text.Json.Nodes;
using Dravimo.Desktop.Audio;
using Dravimo.Desktop.Input;
using Dravimo.Desktop.Rendering;
using Dravimo.Desktop.Ui;
using Dravimo.Desktop.Window;
using Dravimo.Engine;
using Dravimo.Game.Scenes;
using Raylib_cs;

namespace Dravimo.Desktop;

/// <summary>
/// Runs the game in a native window: opens it (1280 × 720 by default, resizable, titled "Dravimo"), boots the
/// host with the Raylib backends, runs frames of real elapsed time until the window closes, the game quits or
/// the frame/time budget is spent, then unloads the scene and saves prefs through the host's shutdown.
/// </summary>
public static class WindowRunner
{
    /// <summary>The one line printed when there is no display to open a window on.</summary>
    public const string NoDisplayMessage =
        "dravimo: no display to open a window on; on a machine without a screen run it under a virtual X server (xvfb-run -a dravimo ...) or use --headless";

    public static int Run(LaunchOptions options, HostOptions hostOptions, int sceneIndex, TextWriter stderr)
        => Run(options, hostOptions, sceneIndex, stderr, null);

    /// <summary>Runs with an optional hook that sees the host and renderer once the scene is loaded (benchmarks).</summary>
    internal static int Run(LaunchOptions options, HostOptions hostOptions, int sceneIndex, TextWriter stderr, Func<WindowSession, int>? session)
    {
        if (!DisplayProbe.IsAvailable())
        {
            stderr.WriteLine(NoDisplayMessage);
            return ExitCodes.NoDisplay;
        }
        var quality = QualityProfile.For(options.Quality);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        if (!Multisampling.OpenWindow(options.Width, options.Height, "Dravimo", ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint, quality))
        {
            stderr.WriteLine(NoDisplayMessage);
            return ExitCodes.NoDisplay;
        }
        var renderer = new RaylibRenderer();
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
                stderr.WriteLine("dravimo: " + e.Message);
                return ExitCodes.Failure;
            }
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(320, 240);
            var window = new RaylibWindow();
            if (options.FullScreen)
                window.SetFullScreen(true);
            hostOptions.Window = window;
            hostOptions.Renderer = renderer;
            hostOptions.InputBackend ??= new RaylibInputBackend();
            hostOptions.Audio ??= new RaylibAudioBackend();
            var setup = hostOptions.Setup;
            var night = options.Night;
            hostOptions.Setup = host =>
            {
                // The render world first, so no scene hook can create it while the host walks its systems.
                RenderWorld.Of(host);
                setup?.Invoke(host);
                TestDriveScene.StartAtNight = night;
            };
            using var host = EngineHost.Start(hostOptions);
            ui = new RaylibUiRenderer(host.Logger);
            renderer.AddOverlay(ui);
            host.ReportSections["render"] = () => RenderReport(host, renderer);
            host.LoadScene(sceneIndex);
            if (session is not null)
                return session(new WindowSession(host, renderer, () => cancelled || host.QuitRequested));
            return RunLoop(options, host, renderer, stderr, () => cancelled);
        }
        finally
        {
            Console.CancelKeyPress -= OnCancel;
            ui?.Dispose();
            renderer.Dispose();
            Raylib.CloseWindow();
        }
    }

    private static int RunLoop(LaunchOptions options, EngineHost host, RaylibRenderer renderer, TextWriter stderr, Func<bool> cancelled)
    {
        var wall = Stopwatch.StartNew();
        var frameLimit = options.Frames ?? long.MaxValue;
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
            var dt = frames == 0 ? EngineHost.HeadlessFrameSeconds : (float)(now - last);
            last = now;
            if (options.ScreenshotPath is { } shot && frames == frameLimit - 1)
                renderer.CapturePath = shot;
            host.RunFrame(dt);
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
        if (options.ReportPath is { } report)
            RunReport.Write(report, host, seconds, fps: seconds > 0 ? frames / seconds : 0);
        return code;
    }

    private static JsonObject RenderReport(EngineHost host, RaylibRenderer renderer)
    {
        var world = RenderWorld.Of(host);
        return new JsonObject
        {
            ["quality"] = QualitySettings.names[Math.Clamp(host.QualityLevel, 0, 2)],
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
