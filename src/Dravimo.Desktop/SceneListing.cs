namespace Dravimo.Desktop;

/// <summary>Prints the registered scenes, one name a line in build order (for scripts such as the window smoke test).</summary>
public static class SceneListing
{
    public static int Write(TextWriter stdout)
    {
        var scenes = GameRunner.CreateHostOptions(Engine.LaunchOptions.Default, window: false).Scenes;
        foreach (var scene in scenes.All)
            stdout.WriteLine(scene.Name);
        return ExitCodes.Ok;
    }
}
