using System.Text.Json.Nodes;

namespace Dravimo.Game.Tests.Desktop;

public sealed class RuntimeSettingsTests
{
    [Fact]
    public void TheExecutableRunsWithoutProfileGuidedRecompilation()
    {
        // With it, the runtime re-instruments and recompiles hot code for minutes: a 12-minute headless highway's
        // resident memory grew by about 11 % in steps of its code heap, and the frame times with it.
        var path = Path.Combine(AppContext.BaseDirectory, "Dravimo.runtimeconfig.json");
        var config = JsonNode.Parse(File.ReadAllText(path))!;
        Assert.False(config["runtimeOptions"]?["configProperties"]?["System.Runtime.TieredPGO"]?.GetValue<bool>() ?? true);
    }
}
