/*
 * Measures frame rates by running one scene repeatedly under different renderer switches. Run
 * parses the arguments, builds the launch and host options, and gives WindowRunner a callback that
 * does the timing once a session exists. For each mode in each round the callback calls Measure,
 * which warms up and then times calls to Frame. StaticBatching and PresentAtOnce live on the
 * shared renderer and keep their value between measurements, so each must be set before the frames
 * it applies to. The host gets its scene from BuildScene.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Dravimo.Engine;
using Dravimo.Game.Content;
using Dravimo.Game.Scenes;

namespace Dravimo.Desktop;

/// <summary>
/// The window benchmark (--bench-render): the Test Drive sandbox at night with a yard of 2,000 static boxes,
/// 40 boxes moving in fixed steps and 30 point and spot lights, drawn first with static batching and then with
/// one draw call per renderer, and batched again with each frame shown as soon as it is issued (no overlap of the
/// game thread with the rasteriser), in the same window and run. Prints the frame rates and their ratios.
/// </summary>
public static class RenderBench
{
    /// <summary>
    /// BuildScene's grid holds at most 25 rows x 40 columns x 2 levels = 2,000 boxes, so a higher
    /// value adds none unless the grid grows too.
    /// </summary>
    public const int StaticBoxes = 2000;
    public const int MovingBoxes = 40;
    /// <summary>
    /// Lights added on top of those TestDriveScene builds; the report counts the lights found in
    /// the world, not this number.
    /// </summary>
    public const int ExtraLights = 16;

    /// <summary>Runs the benchmark; <paramref name="args"/> are the arguments after --bench-render.</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        // Frames per mode, split over the rounds: 600 gives 5 rounds of 120. Warm-up frames come
        // on top.
        var frames = 600;
        var quality = 1;
        var (width, height) = (1280, 720);
        string? reportPath = null;
        string? screenshot = null;
        for (var i = 0; i < args.Length; i++)
        {
            // Moves i onto the value, so the loop's own i++ then goes to the next option. A switch
            // at the end with no value throws, and the catch below turns that into BadArguments.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            try
            {
                switch (args[i])
                {
                    case "--frames":
                        // NumberStyles.None takes digits only: a sign, space or separator raises
                        // FormatException, and a number too big for int raises OverflowException.
                        // Both are caught below.
                        frames = int.Parse(Next(), NumberStyles.None, CultureInfo.InvariantCulture);
                        break;
                    case "--quality":
                        quality = QualitySettings.LevelNamed(Next());
                        // A negative level marks an unknown name. It must stop here because the
                        // level later indexes QualitySettings.names.
                        if (quality < 0)
                            throw new ArgumentException("--quality must be low, medium or high");
                        break;
                    case "--size":
                        (width, height) = CommandLineApp.ParseSize(Next()) ?? throw new ArgumentException("--size must look like 1280x720");
                        break;
                    case "--report":
                        reportPath = Next();
                        break;
                    case "--screenshot":
                        screenshot = Next();
                        break;
                    default:
                        throw new ArgumentException($"unknown option {args[i]}");
                }
            }
            catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
            {
                stderr.WriteLine($"dravimo --bench-render: {e.Message} (options: --frames N, --quality low|medium|high, --size WxH, --report PATH, --screenshot PATH)");
                return ExitCodes.BadArguments;
            }
        }
        // Each measurement gets frames / 5, so 50 leaves 10 timed frames. Integer division drops
        // the rest: 604 still gives 120 per round.
        if (frames < 50)
        {
            stderr.WriteLine("dravimo --bench-render: --frames must be at least 50");
            return ExitCodes.BadArguments;
        }

        var options = Launch(quality, width, height);
        var hostOptions = CreateHostOptions(options, window: true);
        return WindowRunner.Run(options, hostOptions, 0, stderr, session =>
        {
            // Rounds alternate the two ways of drawing, so a busy machine slows both alike; each figure is the median round.
            const int Rounds = 5;
            var batchedRounds = new List<double>();
            var singleRounds = new List<double>();
            var atOnceRounds = new List<double>();
            // Draw calls and the issue and present times are overwritten in every round, so the
            // report shows the last round's values, while the frame rates are medians over the
            // rounds.
            int batchedDraws = 0, singleDraws = 0;
            double batchedDrawMs = 0, batchedPresentMs = 0, singleDrawMs = 0, singlePresentMs = 0;
            for (var round = 0; round < Rounds && !session.StopRequested; round++)
            {
                // The same batched frames, each shown as soon as it is issued: what drawing and simulating in turn costs.
                session.Renderer.PresentAtOnce = true;
                // PresentAtOnce is on for this measurement alone. It is switched off right after,
                // so the batched and the one-draw-per-renderer figures share the same way of
                // presenting.
                atOnceRounds.Add(Measure(session, frames / Rounds, staticBatching: true, out _));
                session.Renderer.PresentAtOnce = false;
                batchedRounds.Add(Measure(session, frames / Rounds, staticBatching: true, out batchedDraws));
                (batchedDrawMs, batchedPresentMs) = (session.Renderer.DrawMs, session.Renderer.PresentMs);
                // Taken once, after the batched timings have been read, so the additional frame is
                // in no measured figure. StaticBatching is still on, so the picture shows the
                // batched drawing.
                if (round == 0 && screenshot is not null)
                {
                    session.Renderer.CapturePath = screenshot;
                    session.Host.RunFrame(1f / 60f);
                }
                singleRounds.Add(Measure(session, frames / Rounds, staticBatching: false, out singleDraws));
                (singleDrawMs, singlePresentMs) = (session.Renderer.DrawMs, session.Renderer.PresentMs);
            }
            var batched = Median(batchedRounds);
            var single = Median(singleRounds);
            var atOnce = Median(atOnceRounds);
            var world = RenderWorld.Of(session.Host);
            // The ratios below divide by at least 1e-6. With a median of 0 the division would give
            // infinity or NaN, which the JSON writer refuses.
            var result = new JsonObject
            {
                ["scene"] = "Test Drive (night) + bench yard",
                ["size"] = $"{width}x{height}",
                ["quality"] = QualitySettings.names[quality],
                ["staticRenderers"] = world.Renderers.Count(static r => r.isStatic),
                ["movingBoxes"] = MovingBoxes,
                ["lights"] = world.Lights.Count(static l => l.isActiveAndEnabled && l.type != LightType.Directional),
                ["framesPerMode"] = frames,
                ["rounds"] = Rounds,
                ["batchedFpsRounds"] = new JsonArray([.. batchedRounds.Select(static f => (JsonNode)Math.Round(f, 1))]),
                ["oneDrawPerRendererFpsRounds"] = new JsonArray([.. singleRounds.Select(static f => (JsonNode)Math.Round(f, 1))]),
                ["batchedFps"] = Math.Round(batched, 1),
                ["batchedDrawCalls"] = batchedDraws,
                ["batchedIssueMs"] = Math.Round(batchedDrawMs, 2),
                ["batchedPresentMs"] = Math.Round(batchedPresentMs, 2),
                ["oneDrawPerRendererFps"] = Math.Round(single, 1),
                ["oneDrawPerRendererDrawCalls"] = singleDraws,
                ["oneDrawPerRendererIssueMs"] = Math.Round(singleDrawMs, 2),
                ["oneDrawPerRendererPresentMs"] = Math.Round(singlePresentMs, 2),
                ["speedup"] = Math.Round(batched / Math.Max(single, 1e-6), 2),
                ["shownAtOnceFpsRounds"] = new JsonArray([.. atOnceRounds.Select(static f => (JsonNode)Math.Round(f, 1))]),
                ["shownAtOnceFps"] = Math.Round(atOnce, 1),
                ["overlapSpeedup"] = Math.Round(batched / Math.Max(atOnce, 1e-6), 2),
            };
            var text = result.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
            stdout.WriteLine(text);
            if (reportPath is not null)
            {
                // The full path gives even a bare file name a directory part; without it
                // GetDirectoryName would return an empty string, which CreateDirectory rejects.
                var full = Path.GetFullPath(reportPath);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                File.WriteAllText(full, text + "\n");
            }
            return ExitCodes.Ok;
        });
    }

    /// <summary>The benchmark's launch: the sandbox at night, in a window of this size and quality.</summary>
    internal static LaunchOptions Launch(int quality, int width, int height)
        => new() { Quality = quality, Width = width, Height = height, Night = true, DataDirectory = Path.Combine(Path.GetTempPath(), "dravimo-bench") };

    /// <summary>The game's host options for <paramref name="launch"/> with the benchmark scene as the only scene.</summary>
    internal static HostOptions CreateHostOptions(LaunchOptions launch, bool window)
    {
        // Starts from the game's own host options, so the benchmark differs from a normal run only
        // in what is set below and in its launch values.
        var hostOptions = GameRunner.CreateHostOptions(launch, window);
        // Keeps log lines off the console, where the JSON result is printed.
        hostOptions.EchoLogToConsole = false;
        hostOptions.Scenes = new SceneList(new SceneDefinition("Render Bench", BuildScene));
        return hostOptions;
    }

    private static double Median(List<double> values)
    {
        if (values.Count == 0)
            return 0;
        var sorted = values.Order().ToList();
        // An even count takes the mean of the middle two: 50, 60, 70, 80 gives 65. An odd count
        // takes the middle one, so a single slow round cannot pull the figure down as it would a
        // mean.
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    /// <summary>
    /// Returns frames per second over the timed part, and through drawCalls the count of the last
    /// frame only. The switch is set before the warm-up, so the change of mode is not timed.
    /// </summary>
    private static double Measure(WindowSession session, int frames, bool staticBatching, out int drawCalls)
    {
        session.Renderer.StaticBatching = staticBatching;
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        // Warm up: shaders, uploads and the driver's caches settle before timing.
        for (var i = 0; i < 30 && !session.StopRequested; i++)
            Frame(session, clock, ref last);
        // The clock has been running since before the warm-up, so its reading here is subtracted:
        // 120 frames between 0.4 s and 0.9 s give 240.
        var start = clock.Elapsed.TotalSeconds;
        var done = 0;
        for (; done < frames && !session.StopRequested; done++)
            Frame(session, clock, ref last);
        drawCalls = session.Renderer.DrawCallsLastFrame;
        var seconds = clock.Elapsed.TotalSeconds - start;
        // Divides by the frames really run, since a stop request can end the loop before the full
        // number. Zero elapsed time gives 0 instead of a division by zero.
        return seconds > 0 ? done / seconds : 0;
    }

    private static void Frame(WindowSession session, Stopwatch clock, ref double last)
    {
        var now = clock.Elapsed.TotalSeconds;
        // Zero in last marks the first frame of a measurement, which has no predecessor and gets
        // 1/60 s. Later frames get the real time since the previous one began, and last carries
        // over from warm-up to timing.
        var dt = last == 0 ? 1f / 60f : (float)(now - last);
        last = now;
        session.Host.RunFrame(dt);
    }

    /// <summary>The sandbox (at night: the benchmark launches with --night) plus the benchmark's boxes and lights.</summary>
    public static void BuildScene(Scene scene)
    {
        // Must come first: the camera looked up at the end is expected from this build.
        TestDriveScene.Build(scene);
        var palette = new PropPalette();
        var props = new PropBuilder(palette, seed: 5);
        var paints = palette.Paints;
        // A yard of containers either side of the north road: 1,000 stacks of two.
        var n = 0;
        // The count is checked per stack, not per box, so an odd StaticBoxes would be passed by
        // one: 1,999 still gives 2,000.
        for (var row = 0; row < 25 && n < StaticBoxes; row++)
        {
            for (var col = 0; col < 40 && n < StaticBoxes; col++)
            {
                var x = -96f + col * 4.9f;
                // Columns that would stand on the road move 18 outwards: 2.0 becomes 20.0 and -2.9
                // becomes -20.9. Sign(0) is 0, so an x of exactly 0 is treated as positive;
                // otherwise it would stay on the road.
                if (MathF.Abs(x) < 9f)
                    x += 18f * MathF.Sign(x == 0 ? 1 : x);
                var z = 44f + row * 3.4f;
                for (var level = 0; level < 2; level++)
                {
                    // Levels are 1.42 apart for boxes 1.4 tall, which leaves a gap of 0.02 so the
                    // faces do not coincide. Paint and yaw come from the grid position, so each
                    // build repeats them; the yaw runs from -4 to 4, and row 0, column 1 gives 13
                    // % 9 - 4 = 0.
                    props.Box("Container", new Vector3(x, 0.7f + level * 1.42f, z), new Vector3(2.2f, 1.4f, 2.9f), paints[(row * 7 + col * 3 + level) % paints.Length], yaw: (col * 13 + row * 5) % 9 - 4);
                    n++;
                }
            }
        }
        for (var i = 0; i < MovingBoxes; i++)
        {
            // Even boxes take one lane and odd boxes the other, 5 apart in x from -100 to 95.
            var lane = (i & 1) == 0 ? 2.5f : -2.5f;
            var box = props.Box("Moving Box", new Vector3(-100f + i * 5f, 0.8f, lane), new Vector3(1.8f, 1.3f, 3.8f), paints[i % paints.Length], isStatic: false);
            var mover = box.AddComponent<SandboxMover>();
            // Amplitude repeats every 5 boxes (12 to 24) and period every 7 (6 to 12), so a pair
            // recurs only after 35 boxes and few move alike. Box 7 gets 18 and 6.
            mover.amplitude = 12f + i % 5 * 3f;
            mover.period = 6f + i % 7;
        }
        Color[] colours = [new(1f, 0.55f, 0.2f), new(0.3f, 0.8f, 1f), new(1f, 0.35f, 0.7f), new(0.6f, 1f, 0.45f)];
        for (var i = 0; i < ExtraLights; i++)
        {
            var go = new GameObject("Yard Light");
            // Two rows of eight: i / 8 is an integer division, so lights 0 to 7 stand at z 56 and
            // 8 to 15 at z 96. Light 9 is at x -60, z 96.
            go.transform.position = new Vector3(-84f + (i % 8) * 24f, 5f, 56f + i / 8 * 40f);
            var light = go.AddComponent<Light>();
            light.type = LightType.Point;
            light.range = 16f;
            light.intensity = 3f;
            light.color = colours[i % colours.Length];
        }
        // Replaces the sandbox's camera settings with fixed ones, focused near the yard's first
        // row at z 44. Without such a camera the scene is still built and this step is skipped.
        var cam = Object.FindObjectOfType<SandboxCamera>();
        if (cam is not null)
        {
            cam.autoTurn = 0f;
            cam.focus = new Vector3(0f, 0f, 45f);
            cam.distance = 105f;
            cam.height = 42f;
            cam.angle = -18f;
        }
    }
}
