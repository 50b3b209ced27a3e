using Dravimo.Desktop;

namespace Dravimo.Game.Tests.Fuzz;

/// <summary>
/// "@file" arguments the generators found: a directory crashed the parser, an endless device would be read forever,
/// and a named pipe waited for a writer at the open.
/// </summary>
public sealed class FoundArgumentTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "dravimo-args-" + Guid.NewGuid().ToString("N"));

    public FoundArgumentTests() => Directory.CreateDirectory(dir);

    /// <summary>
    /// The constructor has created the directory before any test runs, so no check for its
    /// existence is needed.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, true);

    private static (int Code, string Line) Run(string argument)
    {
        var stderr = new StringWriter();
        var code = CommandLineApp.Run([argument], new StringWriter(), stderr);
        var line = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("dravimo: ", line, StringComparison.Ordinal);
        return (code, line);
    }

    [Theory]
    [InlineData("@/", "Error reading response file '/': it is a directory, not an ordinary file")]
    [InlineData("@/dev/zero", "'/dev/zero': it is a device, not an ordinary file")]
    [InlineData("@/no/such/file.rsp", "/no/such/file.rsp")]
    public void An_unreadable_response_file_is_a_bad_argument(string argument, string said)
    {
        var (code, line) = Run(argument);
        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.Contains(said, line, StringComparison.Ordinal);
    }

    [Fact]
    public void An_ordinary_response_file_over_the_limit_is_a_bad_argument()
    {
        var path = Path.Combine(dir, "big.rsp");
        // Each repeated line is 9 bytes. The division drops at most 8 bytes and the ten extra
        // lines add 90, so the file always ends up 82 to 90 bytes over the limit.
        File.WriteAllText(path, string.Concat(Enumerable.Repeat("--seed 1\n", ResponseFiles.MaxBytes / 9 + 10)));
        var (code, line) = Run("@" + path);
        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.Contains("longer than 64 KB", line, StringComparison.Ordinal);
    }

    [LinuxFact]
    public void A_named_pipe_is_refused_without_waiting_for_a_writer()
    {
        var pipe = Path.Combine(dir, "args.fifo");
        NamedPipe.Make(pipe);
        // Opening a pipe for reading blocks until a writer appears, so the call runs on another
        // thread where the wait can be given up after 20 seconds.
        var run = Task.Run(() => Run("@" + pipe));
        if (!run.Wait(TimeSpan.FromSeconds(20)))
        {
            // The parser is stuck in the open: a writer that comes and goes lets it go, so the test host can end.
            using (new FileStream(pipe, FileMode.Open, FileAccess.Write)) { }
            Assert.Fail("the response file's open waited for a writer on the named pipe");
        }
        var (code, line) = run.Result;
        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.Contains("it is a named pipe, not an ordinary file", line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_response_file_still_supplies_options()
    {
        var path = Path.Combine(dir, "args.rsp");
        File.WriteAllText(path, "--list-scenes\n");
        var stdout = new StringWriter();
        // Run would fail here, since it insists on an error line and drops the standard output
        // that this test reads.
        Assert.Equal(ExitCodes.Ok, CommandLineApp.Run(["@" + path], stdout, new StringWriter()));
        Assert.Contains("Highway", stdout.ToString(), StringComparison.Ordinal);
    }
}
