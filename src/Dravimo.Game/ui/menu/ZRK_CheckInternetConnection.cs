using Dravimo.Engine;
using Dravimo.Platform;
using Dravimo.Platform.Web;

namespace Dravimo.Game.UI;

/// <summary>
/// Finds out once per run whether the internet can be reached; when it cannot, its object (and whatever hangs
/// under it) is hidden. The check runs off the main thread, so no frame waits on the network; an empty address
/// (or a build without a connectivity client) skips it and keeps the object as it is.
/// </summary>
public sealed class ZRK_CheckInternetConnection : Behaviour
{
    public static readonly TimeSpan Timeout = TimeSpan.FromMilliseconds(5000);

    private static readonly SingleInstance<ZRK_CheckInternetConnection> _Instance = new();

    /// <summary>The page that is asked; empty skips the check.</summary>
    public string address = "";

    public bool hasConnection;

    /// <summary>Whether a check is still out.</summary>
    public bool Checking { get; private set; }

    /// <summary>The check in flight (its answer reaches the scene at the start of the frame after it ends); null when none was started.</summary>
    public Task? Pending { get; private set; }

    public static ZRK_CheckInternetConnection Instance => _Instance.FindOrCreate("CheckInternetConnection");

    protected override void Start()
    {
        // One checker for the run: the menu brings a new one each time it is loaded.
        var first = _Instance.Find();
        if (first is not null && first != this)
        {
            Destroy(gameObject);
            return;
        }
        DontDestroyOnLoad(gameObject);
        var host = EngineHost.Current;
        var client = PlatformServices.Current?.Connectivity;
        if (string.IsNullOrWhiteSpace(address) || client is null || host is null)
            return;
        var url = address;
        Checking = true;
        Pending = Task.Run(() =>
        {
            var online = CheckConnection(client, url);
            host.Post(() => Report(online));
        });
    }

    private void Report(bool online)
    {
        Checking = false;
        if (!gameObject.IsAlive())
            return;
        hasConnection = online;
        if (!online)
            gameObject.SetActive(false);
    }

    /// <summary>True exactly when <paramref name="url"/> answers 200 within 5 s; every failure is false.</summary>
    public static bool CheckConnection(IConnectivityCheck client, string url)
    {
        try
        {
            return client.Check(url, Timeout);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException or UriFormatException)
        {
            return false;
        }
    }

    /// <summary>Opens and closes a read stream from the address; a failure reaches the caller.</summary>
    public bool HasConnection()
    {
        PlatformServices.Current?.Connectivity.Open(address);
        return true;
    }
}
