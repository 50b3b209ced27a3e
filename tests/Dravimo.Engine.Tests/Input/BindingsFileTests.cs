/*
 * Tests reading the player's bindings file, from a valid partial file to broken text and paths
 * that are not regular files. Some tests boot a host on a temporary directory and look at its
 * input; others call BindingsFile.Load directly and use a host just for its logger. A bad file
 * must cost one error line and give the default bindings, with the file left where it was.
 * Bindings are compared through the text that BindingsFile.Write produces.
 */
namespace Dravimo.Engine.Tests.InputDevices;

public sealed class BindingsFileTests
{
    /// <summary>
    /// Passing null for json leaves the directory without a file; otherwise the file must be
    /// written before the host starts, since start-up is when it is read.
    /// </summary>
    private static EngineHost BootWithFile(string dir, string? json)
    {
        Directory.CreateDirectory(dir);
        if (json is not null)
            File.WriteAllText(Path.Combine(dir, BindingsFile.FileName), json);
        return EngineHost.StartHeadless(new HostOptions { DataDirectory = dir });
    }

    private static string TempDir() => Path.Combine(Path.GetTempPath(), "dravimo-bind-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void PlayerFileReplacesNamedEntriesAndKeepsTheRest()
    {
        var dir = TempDir();
        try
        {
            // Declared inside the try block, the host is disposed before finally deletes the
            // directory it was started on.
            using var host = BootWithFile(dir, """
                { "version": 1,
                  // steer with J and L
                  "axes": { "Horizontal": { "positive": ["L"], "negative": ["J"], "sensitivity": 6 } },
                  "buttons": { "Horn": { "keys": ["H"] } },
                  "gamepadMappings": ["030000005e0400008e02000014010000,Test Pad,a:b0,b:b1,platform:Linux,"] }
                """);
            host.Input.Press(KeyCode.L);
            host.Input.Press(KeyCode.H);
            host.Step();
            // The file's sensitivity of 6 replaces the default 3, so one frame gives 6/60 = 0.1.
            Assert.Equal(6f / 60f, host.Input.GetAxis("Horizontal"), 4);
            Assert.True(host.Input.GetButton("Horn"));
            // Vertical is not named in the file and must keep its default key.
            Assert.Equal([KeyCode.W], host.Input.Bindings.Axes["Vertical"].Positive);
            Assert.Single(host.Input.Bindings.GamepadMappings);
            Assert.Empty(host.Logger.Errors());
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Each case pairs a faulty text with the words its error must contain. The two version cases
    /// cover a number with a fraction and one far beyond the integer range; both must be reported
    /// like any wrong version instead of escaping as a conversion error.
    /// </summary>
    [Theory]
    [InlineData("{ \"axes\": { \"Horizontal\": { \"positive\": [\"Dee\"] } } }", "\"Dee\" is not a key name")]
    [InlineData("{ \"axes\": ", "not valid JSON")]
    [InlineData("{ \"axis\": {} }", "unknown setting \"axis\"")]
    [InlineData("{ \"axes\": { \"Vertical\": { \"sensitivity\": -2 } } }", "axes.Vertical.sensitivity must be a number")]
    [InlineData("{ \"buttons\": { \"Boost\": { \"gamepad\": 7 } } }", "gamepad number")]
    [InlineData("{ \"gamepadMappings\": [\"nonsense\"] }", "is not a controller mapping")]
    [InlineData("[1, 2]", "one JSON object")]
    [InlineData("{ \"version\": 1.5 }", "\"version\" must be 1")]
    [InlineData("{ \"version\": 1e40 }", "\"version\" must be 1")]
    [ExpectErrorLine("; using the default bindings.")]
    public void BrokenFileGivesOneErrorLineAndDefaults(string json, string reason)
    {
        var dir = TempDir();
        try
        {
            using var host = BootWithFile(dir, json);
            var error = Assert.Single(host.Logger.Errors());
            Assert.Contains(reason, error);
            Assert.Contains("using the default bindings", error);
            host.Input.Press(KeyCode.D);
            host.Step();
            // D steers right by default, which shows that the fallback is in use and not an empty
            // set of bindings.
            Assert.Equal(1f, host.Input.GetAxisRaw("Horizontal"));
            Assert.Equal(json, File.ReadAllText(Path.Combine(dir, BindingsFile.FileName)));  // left for the player to mend
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("fifo", "empty or not a regular file")]
    [InlineData("directory", "directory, not a file")]
    [InlineData("too large", "more than the 8 MB")]
    [ExpectErrorLine("' cannot be used (")]
    public void OnlyARegularFileUpToTheCapIsReadAndItIsLeftInPlace(string kind, string reason)
    {
        var dir = TempDir();
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, BindingsFile.FileName);
        try
        {
            switch (kind)
            {
                case "fifo":
                    // Opening a FIFO for reading normally blocks until something writes to it, so
                    // Load has to turn it down without waiting. Make returns 0 on success.
                    Assert.Equal(0, Core.Fifo.Make(path));
                    break;
                case "directory":
                    Directory.CreateDirectory(path);
                    break;
                default:
                    // The zeros alone fill MaxBytes, one byte each, and the JSON around them
                    // pushes the file over the cap.
                    File.WriteAllText(path, "{ \"version\": 1, \"gamepadMappings\": [\"" + new string('0', StoredFile.MaxBytes) + "\"] }");
                    break;
            }
            using var host = EngineHost.StartHeadless();
            // Even with writeDefaultsWhenMissing set, a path that exists but cannot be used does
            // not count as missing and must not be replaced.
            var bindings = BindingsFile.Load(dir, host.Logger, writeDefaultsWhenMissing: true);
            var error = Assert.Single(host.Logger.Errors());
            Assert.Contains(reason, error);
            Assert.Contains("using the default bindings", error);
            Assert.Equal(BindingsFile.Write(InputBindings.CreateDefault()), BindingsFile.Write(bindings));
            // File.Exists is false for a directory, so that kind needs its own check.
            Assert.True(kind == "directory" ? Directory.Exists(path) : File.Exists(path));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void DefaultsWrittenForThePlayerReadBackUnchanged()
    {
        var dir = TempDir();
        Directory.CreateDirectory(dir);
        try
        {
            using var host = EngineHost.StartHeadless();
            // The directory is empty, so Load writes the defaults itself; the read on the next
            // line depends on that.
            var loaded = BindingsFile.Load(dir, host.Logger, writeDefaultsWhenMissing: true);
            var text = File.ReadAllText(Path.Combine(dir, BindingsFile.FileName));
            var again = BindingsFile.Parse(text);
            Assert.Equal(BindingsFile.Write(loaded), BindingsFile.Write(again));
            // SoloPositive holds the arrow that steers player 1 while nobody reads the second
            // player's axes.
            Assert.Equal([KeyCode.RightArrow], again.Axes["Horizontal"].SoloPositive);
            // Pads are numbered from 1 in bindings, so 2 is the pad that ConnectGamepad calls 1.
            Assert.Equal(2, again.Axes["Vertical2"].Gamepad);
            Assert.Empty(host.Logger.Errors());
        }
        finally { Directory.Delete(dir, true); }
    }
}
