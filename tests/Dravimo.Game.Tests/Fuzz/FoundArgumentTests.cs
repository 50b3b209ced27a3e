using Dravimo.Desktop;

namespace Dravimo.Game.Tests.Fuzz;

/// <summary>"@file" arguments the generators found: a directory crashed the parser, and an endless device would be read forever.</summary>
public class FoundArgumentTests
{
    /// <summary>
    /// /dev/zero reports no length and has no end, so the 64 KB limit must hold while reading, not
    /// just against the file's size.
    /// </summary>
    [Theory]
    [InlineData("@/", "Error reading response file '/'")]
    [InlineData("@/dev/zero", "longer than 64 KB")]
    [InlineData("@/no/such/file.rsp", "/no/such/file.rsp")]
    public void An_unreadable_response_file_is_a_bad_argument(string argument, string said)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(ExitCodes.BadArguments, CommandLineApp.Run([argument], stdout, stderr));
        var line = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("dravimo: ", line, StringComparison.Ordinal);
        Assert.Contains(said, line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_response_file_still_supplies_options()
    {
        // The unique name keeps runs at the same time from sharing a file.
        var path = Path.Combine(Path.GetTempPath(), "dravimo-args-" + Guid.NewGuid().ToString("N") + ".rsp");
        File.WriteAllText(path, "--list-scenes\n");
        try
        {
            var stdout = new StringWriter();
            Assert.Equal(ExitCodes.Ok, CommandLineApp.Run(["@" + path], stdout, new StringWriter()));
            Assert.Contains("Highway", stdout.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
