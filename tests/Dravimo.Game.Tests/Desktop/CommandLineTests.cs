/*
 * Drives CommandLineApp.Run in-process and judges it by its exit code, its error text and the
 * files it leaves behind. Refused command lines must end with their own exit code and a message
 * naming the problem, while accepted ones run headless for a fixed number of frames and must
 * produce the chart, report or log asked for. All paths hang from one scratch directory per test,
 * which serves as data directory in most runs and is deleted afterwards.
 */
using System.Text.Json.Nodes;
using Dravimo.Desktop;

namespace Dravimo.Game.Tests.Desktop;

public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own directory name.
    /// Nothing is created here: the test or the program run does that when it needs to.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "dravimo-cli-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test whose command line is refused may never have created the directory, and
        // Directory.Delete throws on a missing one.
        if (Directory.Exists(dir))
            Directory.Delete(dir, true);
    }

    /// <summary>
    /// Standard output goes to a writer that is dropped, so a test that reads it calls
    /// CommandLineApp.Run itself.
    /// </summary>
    private (int code, string err) Run(params string[] args)
    {
        var err = new StringWriter();
        var code = CommandLineApp.Run(args, new StringWriter(), err);
        return (code, err.ToString());
    }

    /// <summary>Bad command lines: {0} is replaced by a scratch directory that exists, {file} by a file in it.</summary>
    public static TheoryData<string[], string> BadCommandLines => new()
    {
        { ["--frames", ""], "--frames must be a whole number" },
        { ["--frames", "abc"], "--frames must be a whole number" },
        { ["--frames", "99999999999"], "from 0 to 2147483647" },
        { ["--frames", "-3"], "--frames must be a whole number" },
        { ["--seconds", ""], "--seconds must be a number" },
        { ["--seconds", "soon"], "--seconds must be a number" },
        { ["--seconds", "1e300"], "from 0 to 31536000" },
        { ["--seconds", "NaN"], "--seconds must be a number" },
        { ["--seconds", "-1"], "--seconds must be a number" },
        { ["--data-dir", ""], "--data-dir needs a directory path" },
        { ["--report", ""], "--report needs a file path" },
        { ["--report", "{0}"], "is a directory" },
        { ["--report", "{0}/"], "is a directory" },
        { ["--report", "/proc/dravimo-report.json"], "cannot be written" },
        { ["--report", "{file}/r.json"], "is a file, not a directory" },
        { ["--report", "{0}/" + new string('r', 300) + ".json"], "at most 255" },
        { ["--report", "{0}/" + string.Join('/', Enumerable.Repeat(new string('d', 200), 25)) + "/r.json"], "is too long" },
        { ["--screenshot", "{0}"], "is a directory" },
        { ["--screenshot", "{0}/shot.jpg"], "must end in .png" },
        { ["--screenshot", "/proc/dravimo-shot.png"], "cannot be written" },
        { ["--plot", ""], "--plot needs a file path" },
        { ["--plot", "{0}"], "is a directory" },
        { ["--plot", "{0}/chart.svg"], "must end in .png" },
        { ["--plot", "/proc/dravimo-plot.png"], "cannot be written" },
        { ["--plot", "{file}/p.png"], "is a file, not a directory" },
        { ["--scene", "Moon\nbase"], "\"Moon\\nbase\"" },
        { ["--scene", "Moon\u001b[2J"], "Moon\\u001b[2J" },
        { ["--size", "12x9"], "--size must look like 1280x720" },
        { ["--quality", "ultra"], "ultra" },
        { ["--seed", "many"], "--seed must be a whole number" },
        { ["--no-such-option"], "--no-such-option" },
        { ["--list-scenes", "--frames", "1"], "--list-scenes takes no other options" },
    };

    /// <summary>
    /// Each case is completed into an otherwise valid headless run, so the one bad argument alone
    /// can cause the refusal. In the long path case, 25 names of 200 characters pass 5000
    /// characters in total while each stays under 255, which trips the limit on the whole path and
    /// not the one on a single name.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void ABadCommandLineGivesOneLineAndExitCodeTwoBeforeAnythingRuns(string[] args, string says)
    {
        var scratch = Path.Combine(dir, "scratch");
        Directory.CreateDirectory(scratch);
        File.WriteAllText(Path.Combine(scratch, "file"), "");
        var data = Path.Combine(dir, "data");
        // "{file}/r.json" becomes a path beneath an ordinary file, which no directory creation can
        // satisfy.
        var expanded = args.Select(a => a.Replace("{0}", scratch).Replace("{file}", Path.Combine(scratch, "file"))).ToArray();
        var all = new List<string>(expanded);
        // --list-scenes refuses company, so options added here would cause the very error that its
        // case must provoke with its own --frames.
        if (!expanded.Contains("--list-scenes"))
        {
            all.Add("--headless");
            // Defaults fill in only what the case leaves out; a second --frames or --data-dir
            // would blur which value was refused. One frame also keeps the run short if a bad line
            // is accepted by mistake.
            if (!expanded.Contains("--frames"))
                all.AddRange(["--frames", "1"]);
            if (!expanded.Contains("--data-dir"))
                all.AddRange(["--data-dir", data]);
        }

        var (code, err) = Run([.. all]);

        Assert.Equal(ExitCodes.BadArguments, code);
        // Exactly one line may appear, even for the scene name with a line break in it, so the
        // message has to escape what it quotes.
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("dravimo: ", line);
        Assert.Contains(says, line);
        // The path was handed over but never created, so finding it would mean that the program
        // went beyond checking its arguments.
        Assert.False(Directory.Exists(data), "the run started: its data directory was made");
        // Refused output paths must leave no trial file or half-made directory in scratch.
        Assert.Equal(["file"], Directory.GetFileSystemEntries(scratch).Select(Path.GetFileName));
    }

    [Fact]
    public void AnUnknownSceneNamesTheScenesThatExist()
    {
        // The message must repeat the unknown name and offer at least one real scene.
        var (code, err) = Run("--headless", "--scene", "Moon", "--frames", "1", "--data-dir", dir);
        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.Contains("\"Moon\"", err);
        Assert.Contains("\"Test Drive\"", err);
    }

    [Fact]
    public void AFileGivenAsDataDirectoryIsRefused()
    {
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "file");
        File.WriteAllText(file, "");
        var (code, err) = Run("--headless", "--frames", "1", "--data-dir", file);
        // A file in the directory's place has an exit code of its own, apart from BadArguments.
        Assert.Equal(ExitCodes.DataDirectory, code);
        Assert.Contains("not a directory", err);
    }

    [Fact]
    [ExpectErrorLine("Could not resolve all Firebase dependencies: UnavailableDisabled")]
    public void HelpListsOnlyOptionsThatWork()
    {
        var output = new StringWriter();
        Assert.Equal(0, CommandLineApp.Run(["--help"], output, new StringWriter()));
        var help = output.ToString();
        Assert.Contains("--list-scenes", help);
        Assert.Contains("--remote-config", help);
        // The option shown in the help is tried in a real one-frame run, with "none" as its
        // accepted value.
        Assert.Equal(ExitCodes.Ok, Run("--remote-config", "none", "--headless", "--frames", "1", "--data-dir", dir).code);
        // Another scheme, a bare file name and an empty value are all refused as arguments.
        foreach (var bad in (string[])["ftp://example.com/c.json", "c.json", ""])
            Assert.Equal(ExitCodes.BadArguments, Run("--remote-config", bad, "--headless", "--frames", "1", "--data-dir", dir).code);

        // Contains compares whole trimmed lines here, so a longer scene name that merely includes
        // "Test Drive" would not pass.
        var listed = new StringWriter();
        Assert.Equal(0, CommandLineApp.Run(["--list-scenes"], listed, new StringWriter()));
        Assert.Contains("Test Drive", listed.ToString().Split('\n').Select(static l => l.Trim()));
    }

    [Theory]
    [InlineData("Zido_DiruRero (Highway)", true)]
    [InlineData("Test Drive", false)]
    public void PlotWritesTheTelemetryChartOfAHeadlessRunAsAPng(string scene, bool sampled)
    {
        // The test does not create "out", so the program has to make the missing parent directory.
        var plot = Path.Combine(dir, "out", "chart.png");
        var (code, err) = Run("--headless", "--scene", scene, "--autopilot", "--frames", "900", "--plot", plot, "--data-dir", dir, "--remote-config", "none");
        Assert.True(code == 0, err);
        var png = File.ReadAllBytes(plot);
        // These are the first four of the eight bytes that open every PNG.
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png.Take(4));
        // The header chunk's width and height, big-endian.
        Assert.Equal(TelemetryPlot.Width, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        // Eight signature bytes, then four each for the chunk's length and type, put the width at
        // byte 16 and the height at byte 20.
        Assert.Equal(TelemetryPlot.Height, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        // The chart must be alone in its directory, with no temporary file left beside it.
        Assert.Equal(["chart.png"], Directory.GetFiles(Path.GetDirectoryName(plot)!).Select(Path.GetFileName));
        // A scene without a match measures nothing: the chart is written empty and the log says why.
        Assert.Equal(!sampled, File.ReadAllText(Path.Combine(dir, "logs", "dravimo.log")).Contains("the run measured nothing", StringComparison.Ordinal));
        if (sampled)
            Assert.True(png.Length > 20_000, "a chart with lines on it");
    }

    [Theory]
    [InlineData("Test Drive", 360)]
    [InlineData("Zido_DiruRero (Highway)", 600)]
    public void AHeadlessRunReportsTheGameTimeThatPassedBesideTheRealTime(string scene, int frames)
    {
        // At 60 frames to the second, 360 frames must report 6 real seconds and 600 frames 10.
        var report = Path.Combine(dir, "out", "r.json");
        var (code, err) = Run("--headless", "--scene", scene, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--report", report, "--data-dir", dir);
        Assert.True(code == 0, err);
        var json = JsonNode.Parse(File.ReadAllText(report))!.AsObject();
        Assert.Equal(scene, (string?)json["scene"]);
        Assert.Equal(frames, (int)json["frames"]!);
        // Headless frames are 1/60 s of real time; game time is that times the time scale the scene plays at.
        Assert.Equal(frames / 60.0, (double)json["realSeconds"]!, 3);
        Assert.Equal((double)json["realSeconds"]! * (double)json["timeScale"]!, (double)json["gameSeconds"]!, 1);
        // Timings and allocations differ between machines, so only the presence of these keys is
        // checked.
        foreach (var key in new[] { "wallSeconds", "meanFrameMs", "p99FrameMs", "allocatedBytesPerFrame", "errors", "exceptions" })
            Assert.True(json.ContainsKey(key), key);
        Assert.Empty(json["errors"]!.AsArray());
        Assert.True(File.Exists(Path.Combine(dir, "logs", "dravimo.log")));
    }
}
