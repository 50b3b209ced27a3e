/*
 * Checks how the desktop layer handles launch options, quality levels, the suggested start
 * command, and messages from the sound library and Raylib. Boot configures a windowless host,
 * loads a scene and steps it once, so the launch test can search for the components the options
 * produce; the remaining tests start a plain host or call the helper directly. Application.launch,
 * QualitySettings and the object lookups are static and are expected to answer for the running
 * host, so one host is disposed before the next starts.
 */
using Dravimo.Desktop;
using Dravimo.Desktop.Audio;
using Dravimo.Engine;
using Dravimo.Game.Highway;
using Dravimo.Game.Scenes;
using Raylib_cs;

namespace Dravimo.Game.Tests.Desktop;

public sealed class LaunchTests
{
    /// <summary>
    /// The overrides have to come after CreateHostOptions, which fills in the launch's own choices,
    /// and before StartHeadless, which takes the options. The step gives the loaded scene a frame
    /// before the caller searches it. The caller owns the host and disposes it.
    /// </summary>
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
            // Autopilot is looked for on the highway and Night in the test drive, so the record
            // must also survive a scene change within one host.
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
        // Three ways in share the range 0 to 2: the start option (9 becomes 2), the static setter
        // (-4 becomes 0) and the host's property.
        using var host = EngineHost.StartHeadless(new HostOptions { QualityLevel = 9 });
        Assert.Equal(2, host.QualityLevel);
        QualitySettings.SetQualityLevel(-4);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        host.QualityLevel = 1;
        Assert.Same(QualityProfile.Medium, RenderWorld.Of(host).Quality);
        // Names match whatever their case, and an unknown one gives -1 instead of being clamped to
        // a real level.
        Assert.Equal([0, 1, 2, -1], new[] { "low", "Medium", "HIGH", "ultra" }.Select(QualitySettings.LevelNamed));
    }

    /// <summary>
    /// Run through dotnet, the command names the assembly, relative to the working directory if it
    /// lies beneath it and absolute otherwise. A native executable is named itself, with ./ when it
    /// is in the working directory, and a path with a space is quoted.
    /// </summary>
    [Theory]
    [InlineData("/usr/share/dotnet/dotnet", "/home/p/game/bin/Dravimo.dll", "/home/p/game", "dotnet bin/Dravimo.dll")]
    [InlineData("/usr/share/dotnet/dotnet", "/opt/dravimo/Dravimo.dll", "/home/p", "dotnet /opt/dravimo/Dravimo.dll")]
    [InlineData("/home/p/game/bin/Dravimo", "/home/p/game/bin/Dravimo.dll", "/home/p/game/bin", "./Dravimo")]
    [InlineData("/home/p/my games/Dravimo", "/home/p/my games/Dravimo.dll", "/tmp", "'/home/p/my games/Dravimo'")]
    public void TheNoDisplayMessageSuggestsTheCommandThatStartedTheGame(string process, string assembly, string cwd, string command)
        => Assert.Equal(command, LaunchCommand.Describe(process, assembly, cwd));

    [Fact]
    public void TheSoundLibrarysChatterBecomesOneWarningLine()
    {
        string[] alsa =
        [
            "ALSA lib confmisc.c:855:(parse_card) cannot find card '0'",
            "ALSA lib conf.c:5180:(_snd_config_evaluate) function snd_func_card_inum returned error: No such file or directory",
            "ALSA lib confmisc.c:855:(parse_card) cannot find card '0'",
            "ALSA lib pcm.c:2666:(snd_pcm_open_noupdate) Unknown PCM default",
        ];
        // What native code prints on stderr during the call is handed back, not printed.
        var said = RaylibLog.Capture(() =>
        {
            // This stream bypasses any writer set with Console.SetError, so the capture has to
            // catch the process's real stderr, as native code requires.
            using var stderr = Console.OpenStandardError();
            foreach (var line in alsa)
                stderr.Write(System.Text.Encoding.UTF8.GetBytes(line + "\n"));
        });
        Assert.Equal(alsa, said);

        var summary = RaylibAudioBackend.Summary(said);
        Assert.DoesNotContain('\n', summary);
        // Four lines give three parts: the repeated card message is dropped, and so is the source
        // position before each message.
        Assert.Equal("ALSA: cannot find card '0'; ALSA: function snd_func_card_inum returned error: No such file or directory; ALSA: Unknown PCM default", summary);
        // Thirty different lines leave 26 uncounted in detail, so four are spelled out.
        var many = Enumerable.Range(0, 30).Select(static i => $"ALSA lib pcm.c:{i}:(open) Unknown PCM dmix:{i}").ToList();
        Assert.EndsWith("; and 26 more (30 lines)", RaylibAudioBackend.Summary(many));
    }

    [Fact]
    public void RaylibsWarningsGoToTheGamesLogOnceItExists()
    {
        RaylibLog.Install();
        using var host = EngineHost.StartHeadless(new HostOptions());
        try
        {
            // Raised between Install and Attach, this warning has to be held until Attach passes
            // it on; the information line is dropped.
            Raylib.TraceLog(TraceLogLevel.Warning, "before the log: texture 7 failed");
            Raylib.TraceLog(TraceLogLevel.Info, "an information line");
            Assert.False(host.Logger.Contains("texture 7"));
            RaylibLog.Attach(host.Logger);
            Raylib.TraceLog(TraceLogLevel.Error, "shader 3 did not compile");
            var lines = host.Logger.Lines.Where(static l => l.Text.StartsWith("Raylib: ", StringComparison.Ordinal)).ToList();
            Assert.Equal(["Raylib: before the log: texture 7 failed", "Raylib: shader 3 did not compile"], lines.Select(static l => l.Text));
            Assert.All(lines, static l => Assert.Equal(LogLevel.Warning, l.Level));
        }
        finally
        {
            // The hook is static, so it must let go of this host's logger before the host is
            // disposed.
            RaylibLog.Detach();
        }
    }
}
