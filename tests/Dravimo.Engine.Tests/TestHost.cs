namespace Dravimo.Engine.Tests;

/// <summary>Boots a headless host with an inline scene for one test.</summary>
internal static class TestHost
{
    public static EngineHost Boot(Action<Scene>? build = null, HostOptions? options = null)
    {
        var host = EngineHost.StartHeadless(options ?? new HostOptions());
        if (build is not null)
            host.LoadScene("Test", build);
        return host;
    }
}
