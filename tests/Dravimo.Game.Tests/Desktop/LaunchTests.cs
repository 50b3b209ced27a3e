using Dravimo.Desktop;
using Dravimo.Engine;
using Dravimo.Game.Highway;
using Dravimo.Game.Scenes;

namespace Dravimo.Game.Tests.Desktop;

public sealed class LaunchTests
{
    private static EngineHost Boot(LaunchOptions launch, string scene)
    {
        var options = GameRunner.CreateHostOptions(launch, window: false);
        options.DataDirectory = null;
        options.EchoLogToConsole = false;
        var host = EngineHost.StartHeadless(options);
        host.LoadScene(scene);
        host.Step();
        return host;
    }

    [Fact]
    public void TheLaunchRecordReachesTheScenesAndLastsOneHostOnly()
    {
        using (var host = Boot(new LaunchOptions { Autopilot = true, Night = true }, SceneCatalogue.Highway))
        {
            Assert.Same(host.Launch, Application.launch);
            Assert.NotNull(Object.FindObjectOfType<HighwayAutopilot>());
            host.LoadScene(SceneCatalogue.TestDrive);
            host.Step();
            Assert.True(Object.FindObjectOfType<SandboxDayNight>()!.night);
        }
        // A later host launched without the options has neither: nothing was left behind in a static field.
        using (var host = Boot(LaunchOptions.Default, SceneCatalogue.Highway))
        {
            Assert.Null(Object.FindObjectOfType<HighwayAutopilot>());
            host.LoadScene(SceneCatalogue.TestDrive);
            host.Step();
            Assert.False(Object.FindObjectOfType<SandboxDayNight>()!.night);
        }
    }

    [Fact]
    public void EveryQualityLevelGoesThroughOneClamp()
    {
        using var host = EngineHost.StartHeadless(new HostOptions { QualityLevel = 9 });
        Assert.Equal(2, host.QualityLevel);
        QualitySettings.SetQualityLevel(-4);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        host.QualityLevel = 1;
        Assert.Same(QualityProfile.Medium, RenderWorld.Of(host).Quality);
        Assert.Equal([0, 1, 2, -1], new[] { "low", "Medium", "HIGH", "ultra" }.Select(QualitySettings.LevelNamed));
    }
}
