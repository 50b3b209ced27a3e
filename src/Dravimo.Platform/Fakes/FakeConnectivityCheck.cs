using Dravimo.Platform.Web;

namespace Dravimo.Platform.Fakes;

/// <summary>A connectivity check for tests: online or not, as the test sets it; every call is recorded.</summary>
public sealed class FakeConnectivityCheck : IConnectivityCheck
{
    public bool Online { get; set; } = true;

    public List<(string Address, TimeSpan Timeout)> Checks { get; } = [];

    public List<string> Opens { get; } = [];

    public bool Check(string address, TimeSpan timeout)
    {
        Checks.Add((address, timeout));
        return Online;
    }

    public void Open(string address)
    {
        Opens.Add(address);
        if (!Online)
            throw new HttpRequestException($"'{address}' cannot be reached: no connection.");
    }
}
