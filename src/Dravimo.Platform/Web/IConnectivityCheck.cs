namespace Dravimo.Platform.Web;

/// <summary>Asks a well-known web page whether the internet can be reached. Both calls block the calling thread.</summary>
public interface IConnectivityCheck
{
    /// <summary>True exactly when <paramref name="address"/> answers HTTP 200 within <paramref name="timeout"/>; every failure is false.</summary>
    bool Check(string address, TimeSpan timeout);

    /// <summary>Opens a read stream from <paramref name="address"/> and closes it again; a failure is thrown to the caller.</summary>
    void Open(string address);
}
