using System.Text.Json.Nodes;
using Dravimo.Desktop;

namespace Dravimo.Game.Tests.Desktop;

public sealed class CommandLineTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "dravimo-cli-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir))
            Directory.Delete(dir, true);
    }

    private (int code, string err) Run(params string[] args)
    {
        var err = new StringWriter();
        var code = CommandLineApp.Run(args, new StringWriter(), err);
        return (code, err.ToString());
    }

    [Theory]
    [InlineData("--frames", "-3")]
    [InlineData("--seconds", "-1")]
    [InlineData("--size", "12x9")]
    [InlineData("--quality", "ultra")]
    [InlineData("--no-such-option")]
    [InlineData("--seed", "many")]
    public void BadArgumentsGiveOneLineAndExitCodeTwo(params string[] args)
    {
        var (code, err) = Run([.. args, "--headless", "--data-dir", dir]);
        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.Single(err.Trim().Split('\n'));
        Assert.StartsWith("dravimo: ", err);
    }

    [Fact]
    public void AnUnknownSceneNamesTheScenesThatExist()
    {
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
        Assert.Equal(ExitCodes.DataDirectory, code);
        Assert.Contains("not a directory", err);
    }

    [Fact]
    public void AHeadlessRunWritesItsReport()
    {
        var report = Path.Combine(dir, "out", "r.json");
        var (code, err) = Run("--headless", "--scene", "Test Drive", "--frames", "360", "--report", report, "--data-dir", dir);
        Assert.True(code == 0, err);
        var json = JsonNode.Parse(File.ReadAllText(report))!.AsObject();
        Assert.Equal("Test Drive", (string?)json["scene"]);
        Assert.Equal(360, (int)json["frames"]!);
        Assert.Equal(6.0, (double)json["gameSeconds"]!, 3);
        foreach (var key in new[] { "wallSeconds", "meanFrameMs", "p99FrameMs", "allocatedBytesPerFrame", "errors", "exceptions" })
            Assert.True(json.ContainsKey(key), key);
        Assert.Empty(json["errors"]!.AsArray());
        Assert.True(File.Exists(Path.Combine(dir, "logs", "dravimo.log")));
    }
}
