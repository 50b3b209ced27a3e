/*
 * Builds the option set, checks every value while parsing, and hands one options record to the
 * game runner. Parsing runs the custom parsers and validators at the bottom of the class, and
 * their errors stop the run before any action is invoked. Otherwise the invocation picks the root
 * action or the push subcommand, and either leaves its result in one shared exit variable. The
 * root action lists the scenes, or builds the launch options, lets a replay file replace them, and
 * starts the game.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Dravimo.Engine;
using Dravimo.Game.Services;

namespace Dravimo.Desktop;

/// <summary>
/// Parses the command line and runs the game. Bad arguments, whatever they hold: one line on stderr and exit code 2,
/// before anything runs (files the run writes at its end are checked up front too).
/// </summary>
public static class CommandLineApp
{
    /// <summary>The longest run --seconds takes: a year.</summary>
    public const double MaxSeconds = 365 * 24 * 3600;

    /// <summary>Runs the game for these arguments and returns the process exit code.</summary>
    public static int Run(string[] args, TextWriter? stdout = null, TextWriter? stderr = null)
    {
        // The writers are resolved here and passed on to everything below, so a caller that
        // supplies its own receives the errors, the scene list and the library's help text.
        stdout ??= Console.Out;
        stderr ??= Console.Error;
        var scene = new Option<string?>("--scene") { Description = "Scene to start in (default: the first in the scene list; --list-scenes prints them)." };
        var dataDir = new Option<string?>("--data-dir") { Description = "Where preferences and logs live (default: ~/.local/share/dravimo)." };
        var seed = new Option<int>("--seed") { Description = "Seed of the random numbers.", DefaultValueFactory = _ => 0, CustomParser = ParseSeed };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in full screen." };
        var size = new Option<string?>("--size") { Description = "Window size as WIDTHxHEIGHT (default 1280x720)." };
        var quality = new Option<string>("--quality") { Description = "Graphics quality: low, medium or high.", DefaultValueFactory = _ => "medium" };
        // The accepted words come from the engine's own level names, lower-cased, so the check
        // follows that list when it changes; the default "medium" has to stay among them.
        quality.AcceptOnlyFromAmong([.. QualitySettings.names.Select(static n => n.ToLowerInvariant())]);
        var headless = new Option<bool>("--headless") { Description = "Run without a window, in fixed 1/60 s frames." };
        var frames = new Option<int?>("--frames") { Description = $"Run this many frames (0 to {int.MaxValue}), then exit.", CustomParser = ParseFrames };
        var seconds = new Option<double?>("--seconds") { Description = $"Run this many seconds (0 to {MaxSeconds:0}, a year), then exit.", CustomParser = ParseSeconds };
        var autopilot = new Option<bool>("--autopilot") { Description = "Let a driver bot drive player 1." };
        var night = new Option<bool>("--night") { Description = "Start the sandbox at night." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write a PNG of the last frame to this path." };
        var report = new Option<string?>("--report") { Description = "Write a JSON report of the run to this path." };
        var plot = new Option<string?>("--plot") { Description = "Write a PNG chart of the last run's telemetry (speed, combo, battery, points) to this path." };
        var record = new Option<string?>("--record") { Description = "Record the run's input to this file (JSON Lines; see the README)." };
        var replay = new Option<string?>("--replay") { Description = "Play the input recorded in this file; the scene and seed come from it." };
        var remoteConfig = new Option<string?>("--remote-config") { Description = "Remote configuration: an https:, http: or file: address, or none (default: the bundled content/remote-config.json)." };
        var listScenes = new Option<bool>("--list-scenes") { Description = "Print the scenes, one name a line in build order, and exit." };

        size.Validators.Add(r =>
        {
            // An option that was not typed gives null here and passes; the default size is filled
            // in later, in the root action.
            if (r.GetValueOrDefault<string?>() is { } s && ParseSize(s) is null)
                r.AddError($"--size must look like 1280x720 (each side 320..7680), got '{CommandLineText.Escape(s)}'.");
        });
        dataDir.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } d && string.IsNullOrWhiteSpace(d))
                r.AddError("--data-dir needs a directory path, got an empty one.");
        });
        remoteConfig.Validators.Add(r =>
        {
            // The word for no configuration is compared without regard to case and before the
            // address parser sees it, because it is not an address. The text itself goes on to the
            // options unchanged.
            if (r.GetValueOrDefault<string?>() is { } v && !string.Equals(v, ServicesSetup.NoRemoteConfig, StringComparison.OrdinalIgnoreCase) && ServicesSetup.ParseRemoteConfigAddress(v) is null)
                r.AddError($"--remote-config must be an https:, http: or file: address, or none, got '{CommandLineText.Escape(v)}'.");
        });
        report.Validators.Add(r => CheckOutput(r, "--report", null));
        screenshot.Validators.Add(r => CheckOutput(r, "--screenshot", ".png"));
        plot.Validators.Add(r => CheckOutput(r, "--plot", ".png"));
        record.Validators.Add(r => CheckOutput(r, "--record", null));

        var root = new RootCommand("Dravimo: an arcade driving game.")
        {
            scene, dataDir, seed, fullscreen, size, quality, headless, frames, seconds, autopilot, night, screenshot, report, plot, record, replay, remoteConfig, listScenes,
        };
        // Shared by the closures below: the actions return nothing to the library, so they leave
        // their exit code here for the last line of the method. It stays Ok when no action sets
        // it, as after --help.
        var exit = ExitCodes.Ok;
        root.Subcommands.Add(PushCommand.Create(code => exit = code, stdout, stderr));
        root.SetAction(parse =>
        {
            if (parse.GetValue(listScenes))
            {
                // Counts the raw arguments, so anything beside the option is refused:
                // "--list-scenes --headless" has length 2 and ends with the bad-arguments code.
                if (args.Length != 1)
                {
                    stderr.WriteLine("dravimo: --list-scenes takes no other options (see --help)");
                    exit = ExitCodes.BadArguments;
                    return;
                }
                exit = SceneListing.Write(stdout);
                return;
            }
            // A malformed size has already failed its validator, so the second fallback only
            // satisfies the nullable result; the first supplies the size when the option is
            // absent.
            var (w, h) = ParseSize(parse.GetValue(size) ?? "1280x720") ?? (1280, 720);
            var options = new LaunchOptions
            {
                Scene = parse.GetValue(scene),
                DataDirectory = parse.GetValue(dataDir),
                Seed = parse.GetValue(seed),
                FullScreen = parse.GetValue(fullscreen),
                Width = w,
                Height = h,
                Quality = QualitySettings.LevelNamed(parse.GetValue(quality)),
                Headless = parse.GetValue(headless),
                Frames = parse.GetValue(frames),
                Seconds = parse.GetValue(seconds),
                Autopilot = parse.GetValue(autopilot),
                Night = parse.GetValue(night),
                ScreenshotPath = parse.GetValue(screenshot),
                ReportPath = parse.GetValue(report),
                PlotPath = parse.GetValue(plot),
                RecordPath = parse.GetValue(record),
                ReplayPath = parse.GetValue(replay),
                RemoteConfig = parse.GetValue(remoteConfig),
            };
            // Stays null for a run without a replay, and the runner receives it that way.
            ReplayFile? played = null;
            if (options.ReplayPath is { } replayPath)
            {
                // The two flags say whether the user typed --scene and --seed. Comparing values
                // could not tell: the seed has a default, so its result exists even when untyped
                // but is then marked implicit, while an untyped scene has no result at all. Both
                // cases give false.
                if (ReplayArguments.Load(replayPath, options, parse.GetResult(scene) is { Implicit: false }, parse.GetResult(seed) is { Implicit: false }, stderr) is not { } loaded)
                {
                    exit = ExitCodes.BadArguments;
                    return;
                }
                (played, options) = loaded;
            }
            // Must come after the replay step, which may have swapped in other options.
            exit = GameRunner.Run(options, stdout, stderr, played);
        });

        var result = root.Parse(args, ResponseFiles.Configuration());
        // Only the first error is printed, flattened to one line because the library's messages
        // can quote typed text. Returning here keeps the invocation, and so every action, from
        // running.
        if (result.Errors.Count > 0)
        {
            stderr.WriteLine($"dravimo: {CommandLineText.OneLine(result.Errors[0].Message)} (see --help)");
            return ExitCodes.BadArguments;
        }
        // A non-zero code from the library itself, such as for an exception it caught in an
        // action, wins over the code the action stored.
        var code = result.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });
        return code != 0 ? code : exit;
    }

    internal static (int w, int h)? ParseSize(string s)
    {
        // Either case of the separator splits, and exactly two parts must result: "1280X720" gives
        // (1280, 720), "1x2x3" gives null. The number style permits digits only, so signs, spaces
        // and values too big for an int give null too.
        var parts = s.Split('x', 'X');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h))
            return null;
        // Both ends of each range are included: 320x240 passes, 320x239 gives null.
        return w is >= 320 and <= 7680 && h is >= 240 and <= 4320 ? (w, h) : null;
    }

    /// <summary>
    /// An argument without a token reads as empty text, which the three number parsers below refuse
    /// with their own message instead of failing on an index.
    /// </summary>
    private static string Token(ArgumentResult r) => r.Tokens.Count > 0 ? r.Tokens[0].Value : "";

    private static int? ParseFrames(ArgumentResult r)
    {
        var text = Token(r);
        // Digits only, so "-1" and "1.5" fail, as does 2147483648, one past the int range. Zero is
        // accepted.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
            return n;
        // The null returned after this is never used as "no limit", because the recorded error
        // ends the run first.
        r.AddError($"--frames must be a whole number from 0 to {int.MaxValue}, got '{CommandLineText.Escape(text)}'.");
        return null;
    }

    private static double? ParseSeconds(ArgumentResult r)
    {
        var text = Token(r);
        // The range test also rejects what the float style lets through: "NaN" fails both
        // comparisons and "Infinity" the upper one. Exponents work, so "1e3" is 1000 seconds. The
        // invariant culture keeps the point as decimal separator on every machine.
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s is >= 0 and <= MaxSeconds)
            return s;
        r.AddError($"--seconds must be a number from 0 to {MaxSeconds:0} (a year), got '{CommandLineText.Escape(text)}'.");
        return null;
    }

    private static int ParseSeed(ArgumentResult r)
    {
        var text = Token(r);
        // Unlike the frame count, a seed may carry a sign, so "-5" is valid.
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
            return n;
        r.AddError($"--seed must be a whole number from {int.MinValue} to {int.MaxValue}, got '{CommandLineText.Escape(text)}'.");
        return 0;
    }

    /// <summary>
    /// Shared by the four options that name a file to write; the extension is null for those that
    /// pass no requirement of their own.
    /// </summary>
    private static void CheckOutput(OptionResult r, string option, string? extension)
    {
        // Null means the option was not given, so there is nothing to check.
        if (r.GetValueOrDefault<string?>() is not { } path)
            return;
        // Blank text is caught before the path check, and the branches exclude each other, so one
        // bad path adds one error.
        if (string.IsNullOrWhiteSpace(path))
            r.AddError($"{option} needs a file path, got an empty one.");
        else if (OutputPaths.Problem(path, extension) is { } problem)
            r.AddError($"{option} '{CommandLineText.Escape(path)}' {problem}.");
    }
}
