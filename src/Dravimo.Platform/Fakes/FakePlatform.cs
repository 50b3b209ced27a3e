using Dravimo.Engine;

namespace Dravimo.Platform.Fakes;

/// <summary>A full set of fake platform clients, typed for the test that drives them.</summary>
public sealed class FakePlatform
{
    public FakeAdNetwork FirstAdNetwork { get; } = new("First network");

    public FakeAdNetwork SecondAdNetwork { get; } = new("Second network") { ShowBannersWhenLoaded = false };

    public FakeRemoteConfigClient RemoteConfig { get; } = new();

    public FakePushMessaging PushMessaging { get; } = new();

    public FakeRealtimeDatabase Database { get; } = new();

    public FakeShareSheet ShareSheet { get; } = new();

    public FakeRatePrompt RatePrompt { get; } = new();

    public FakeWebTextureLoader Textures { get; } = new();

    public FakeConnectivityCheck Connectivity { get; } = new();

    /// <summary>Makes a set of fakes the platform clients of <paramref name="host"/> (call it from the host's setup).</summary>
    public static FakePlatform Install(EngineHost host)
    {
        var fakes = new FakePlatform();
        new PlatformServices
        {
            FirstAdNetwork = fakes.FirstAdNetwork,
            SecondAdNetwork = fakes.SecondAdNetwork,
            RemoteConfig = fakes.RemoteConfig,
            PushMessaging = fakes.PushMessaging,
            Database = fakes.Database,
            ShareSheet = fakes.ShareSheet,
            RatePrompt = fakes.RatePrompt,
            Textures = fakes.Textures,
            Connectivity = fakes.Connectivity,
        }.InstallIn(host);
        return fakes;
    }
}
