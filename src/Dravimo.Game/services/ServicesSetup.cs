using System.Text.Json.Nodes;
using Dravimo.Engine;
using Dravimo.Platform;
using Dravimo.Platform.Config;
using Dravimo.Platform.Database;
using Dravimo.Platform.Fakes;
using Dravimo.Platform.Ads;
using Dravimo.Platform.Messaging;
using Dravimo.Platform.Sharing;
using Dravimo.Platform.Web;

namespace Dravimo.Game.Services;

/// <summary>
/// Installs the platform clients of a game host (unless a test installed its own in an earlier setup step)
/// and adds the "services" section to the run report.
/// </summary>
public static class ServicesSetup
{
    /// <summary>The word that switches the remote configuration off on the command line.</summary>
    public const string NoRemoteConfig = "none";

    /// <summary>The remote configuration bundled with the game: the default source and the operators' template.</summary>
    public static string BundledRemoteConfig => Path.Combine(AppContext.BaseDirectory, "content", "remote-config.json");

    /// <summary>The environment variable holding the database server's auth token (never logged or stored by the game).</summary>
    public const string DatabaseTokenVariable = "DRAVIMO_DATABASE_TOKEN";

    /// <summary>The store addresses of the rate and share prompts.</summary>
    public static StoreLinks Links { get; } = new();

    /// <summary>Setup step of a game host: installs the service clients unless an earlier step did.</summary>
    public static void Install(EngineHost host)
    {
        if (host.GetSystem<PlatformServices>() is { } installed)
        {
            host.ReportSections["services"] = () => Report(installed);
            return;
        }
        // Without a desktop to draw them (tests, tools) the ad networks and picture downloads are stand-ins.
        Install(host, new FakeAdNetwork("First network"), new FakeAdNetwork("Second network") { ShowBannersWhenLoaded = false },
            new FakeWebTextureLoader());
    }

    /// <summary>
    /// Installs the service clients (remote configuration, push, database, share and rate) with the given ad
    /// networks and picture loader, which the desktop supplies.
    /// </summary>
    public static void Install(EngineHost host, IAdNetwork firstAdNetwork, IAdNetwork secondAdNetwork, IWebTextureLoader textures)
    {
        var logger = host.Logger;
        var remote = new HttpRemoteConfigClient(
            new RemoteConfigSettings
            {
                Source = RemoteConfigSource(host.Launch.RemoteConfig),
                CacheFile = Path.Combine(host.DataDirectory, "remote-config", "last-good.json"),
            },
            logger.Warning);
        var services = new PlatformServices
        {
            FirstAdNetwork = firstAdNetwork,
            SecondAdNetwork = secondAdNetwork,
            Textures = textures,
            // A stand-in until the connectivity check has a desktop client.
            Connectivity = new FakeConnectivityCheck(),
            RemoteConfig = remote,
            PushMessaging = CreatePush(host),
            Database = new RealtimeDatabaseClient(
                Path.Combine(host.DataDirectory, "database", "realtime.db"),
                Environment.GetEnvironmentVariable(DatabaseTokenVariable)),
            ShareSheet = new SharePanel(host.Window as IClipboard),
            RatePrompt = new RatePanel(Links),
        }.InstallIn(host);
        host.ReportSections["services"] = () => Report(services);
    }

    /// <summary>The environment variable naming the push broker (mqtt://host:port); without it the drop folder serves.</summary>
    public const string PushBrokerVariable = "DRAVIMO_PUSH_BROKER";

    /// <summary>The broker's user and password, when it asks for them.</summary>
    public const string PushUserVariable = "DRAVIMO_PUSH_USER";

    public const string PushPasswordVariable = "DRAVIMO_PUSH_PASSWORD";

    /// <summary>The folder whose &lt;topic&gt;/ subfolders deliver push messages when no broker is configured.</summary>
    public static string PushFolder(string dataDirectory) => Path.Combine(dataDirectory, "push");

    /// <summary>The configured broker, or null for the drop folder.</summary>
    public static MqttBrokerSettings? PushBroker()
        => MqttBrokerSettings.Parse(Environment.GetEnvironmentVariable(PushBrokerVariable),
            Environment.GetEnvironmentVariable(PushUserVariable), Environment.GetEnvironmentVariable(PushPasswordVariable));

    private static PushClientBase CreatePush(EngineHost host)
    {
        var token = Path.Combine(host.DataDirectory, "push", "registration-token");
        var configured = Environment.GetEnvironmentVariable(PushBrokerVariable);
        if (PushBroker() is { } broker)
            return new MqttPushMessaging(broker, token, host.Post, host.Logger.Warning);
        if (!string.IsNullOrEmpty(configured))
            host.Logger.Warning($"{PushBrokerVariable} is not an mqtt://host:port address; push messages come from the drop folder.");
        return new FolderPushMessaging(PushFolder(host.DataDirectory), token, host.Post, host.Logger.Warning);
    }

    /// <summary>The address of a --remote-config value (null: the bundled document; "none": no service).</summary>
    public static Uri? RemoteConfigSource(string? option)
    {
        if (option is null)
            return new Uri(BundledRemoteConfig);
        if (string.Equals(option, NoRemoteConfig, StringComparison.OrdinalIgnoreCase))
            return null;
        return ParseRemoteConfigAddress(option) ?? throw new ArgumentException($"'{option}' is not an https:, http: or file: address.", nameof(option));
    }

    /// <summary>An absolute https:, http: or file: address, or null.</summary>
    public static Uri? ParseRemoteConfigAddress(string text)
        => Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeFile)
            ? uri
            : null;

    /// <summary>
    /// The last fetch as the report says it. The client starts as a failure with reason invalid, which asks for no action;
    /// a run that never fetched (a scene started straight from the command line: the menu fetches) says so instead.
    /// </summary>
    internal static string FetchStatusText(FetchInfo fetch)
        => fetch == FetchInfo.None ? "Not fetched"
            : fetch.Status == LastFetchStatus.Failure ? "Failure: " + fetch.FailureReason
            : fetch.Status.ToString();

    private static JsonObject Report(PlatformServices services)
    {
        var remote = services.RemoteConfig;
        var fetch = remote.LastFetch;
        return new JsonObject
        {
            ["remoteConfig"] = new JsonObject
            {
                ["source"] = remote is HttpRemoteConfigClient http ? http.SourceText : remote.GetType().Name,
                ["status"] = FetchStatusText(fetch),
                ["keysApplied"] = FBRemoteConfigManager.KeysApplied,
            },
            ["push"] = services.PushMessaging is PushClientBase push
                ? new JsonObject { ["connected"] = push.Connected, ["messages"] = push.Delivered }
                : new JsonObject { ["client"] = services.PushMessaging.GetType().Name },
            ["database"] = services.Database is RealtimeDatabaseClient db
                ? new JsonObject { ["backend"] = db.BackendName, ["reads"] = db.Reads, ["writes"] = db.Writes }
                : new JsonObject { ["backend"] = services.Database.GetType().Name },
        };
    }
}
