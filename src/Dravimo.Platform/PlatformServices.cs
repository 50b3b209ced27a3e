using Dravimo.Engine;
using Dravimo.Platform.Ads;
using Dravimo.Platform.Config;
using Dravimo.Platform.Database;
using Dravimo.Platform.Messaging;
using Dravimo.Platform.Sharing;
using Dravimo.Platform.Web;

namespace Dravimo.Platform;

/// <summary>
/// The platform clients of one host, which the game's ad and service components call: the two ad networks,
/// remote configuration, push messages, the realtime database, the share sheet and rate prompt, picture
/// downloads and the connectivity check. Installed once at boot; shutting the host down disposes the clients
/// that hold resources.
/// </summary>
public sealed class PlatformServices : EngineSystem
{
    public required IAdNetwork FirstAdNetwork { get; init; }

    public required IAdNetwork SecondAdNetwork { get; init; }

    public required IRemoteConfigClient RemoteConfig { get; init; }

    public required IPushMessaging PushMessaging { get; init; }

    public required IRealtimeDatabase Database { get; init; }

    public required IShareSheet ShareSheet { get; init; }

    public required IRatePrompt RatePrompt { get; init; }

    public required IWebTextureLoader Textures { get; init; }

    public required IConnectivityCheck Connectivity { get; init; }

    /// <summary>The running host's clients, or null when none are installed (or no host runs).</summary>
    public static PlatformServices? Current => EngineHost.Current?.GetSystem<PlatformServices>();

    /// <summary>Adds these clients to <paramref name="host"/>; a host has one set.</summary>
    public PlatformServices InstallIn(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (host.GetSystem<PlatformServices>() is not null)
            throw new InvalidOperationException("This host has its platform clients already.");
        return host.AddSystem(this);
    }

    public override void Shutdown()
    {
        object[] clients = [FirstAdNetwork, SecondAdNetwork, RemoteConfig, PushMessaging, Database, ShareSheet, RatePrompt, Textures, Connectivity];
        foreach (var client in clients.Distinct())
            (client as IDisposable)?.Dispose();
    }
}
