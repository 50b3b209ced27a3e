/*
 * Checks the remote configuration client against a loopback server and local files: fetching,
 * activating, throttling, caching and surviving bad answers. A fetch only stores a document; its
 * values show after Activate, and a cache file carries them over to the next client. The Client
 * helper wires each client to the shared warning list, cache path and adjustable clock, and Fetch
 * turns the outcome into an exception or null. Tests move time by changing the clock field, so no
 * throttle is waited out.
 */
using Dravimo.Platform.Config;

namespace Dravimo.Platform.Tests;

public sealed class HttpRemoteConfigTests : IDisposable
{
    /// <summary>
    /// The values are strings even where they mean a boolean or a number; a bare true is one of the
    /// bad answers below.
    /// </summary>
    private const string Good = """{"AdsEnabled": "true", "ShowAdsEveryQuestion": "4"}""";

    private readonly string dir = Path.Combine(Path.GetTempPath(), "dravimo-rc-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> warnings = [];
    /// <summary>
    /// Clients read this field through a delegate on each look at the clock, so changing it also
    /// moves time for clients already built.
    /// </summary>
    private DateTime now = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    public void Dispose()
    {
        if (Directory.Exists(dir))
            Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Clients made within one test share this file, which is how a second one picks up what the
    /// first kept.
    /// </summary>
    private string CacheFile => Path.Combine(dir, "last-good.json");

    /// <summary>
    /// The default interval of zero turns off the client's own spacing of fetches, so tests that
    /// fetch twice in a row are not throttled by accident.
    /// </summary>
    private HttpRemoteConfigClient Client(Uri source, TimeSpan? timeout = null, TimeSpan? interval = null)
        => new(new RemoteConfigSettings
        {
            Source = source,
            CacheFile = CacheFile,
            Timeout = timeout ?? TimeSpan.FromSeconds(5),
            MinimumFetchInterval = interval ?? TimeSpan.Zero,
            MaxDocumentBytes = 64 * 1024,
        }, warnings.Add, utcNow: () => now);

    /// <summary>
    /// Returns null for success and the exception for a failed fetch, so a test can check either
    /// with one assertion.
    /// </summary>
    private static async Task<Exception?> Fetch(HttpRemoteConfigClient client)
    {
        // Two timeouts can end up here. The client's own says "did not answer" and is returned as
        // a failed fetch; the 30 second guard of WaitAsync lacks those words and passes through,
        // so a hanging client fails the test.
        try
        {
            await client.FetchAsync(TimeSpan.Zero).WaitAsync(TimeSpan.FromSeconds(30));
            return null;
        }
        catch (Exception e) when (e is not TimeoutException || e.Message.Contains("did not answer", StringComparison.Ordinal))
        {
            return e;
        }
    }

    [Fact]
    public async Task AFetchIsActivatedAndAnUnchangedDocumentIsAskedForWithItsETag()
    {
        // The server answers 304 without a body once the client sends back the tag it was given.
        using var server = new LoopbackHttpServer(r => r.Headers.GetValueOrDefault("If-None-Match") == "\"v1\""
            ? new LoopbackReply.Answer(304)
            : LoopbackReply.Json(Good, 200, ("ETag", "\"v1\"")));
        using var client = Client(server.Address);
        Assert.Null(await Fetch(client));
        Assert.Equal(LastFetchStatus.Success, client.LastFetch.Status);
        // The document has been fetched but not activated, so the key still reads as empty.
        Assert.Equal("", client.GetValue("AdsEnabled").StringValue);
        Assert.True(client.Activate());
        Assert.Equal((true, 4L), (client.GetValue("AdsEnabled").BooleanValue, client.GetValue("ShowAdsEveryQuestion").LongValue));

        Assert.Null(await Fetch(client));
        Assert.Equal("\"v1\"", server.Requests[^1].Headers["If-None-Match"]);
        Assert.Equal(LastFetchStatus.Success, client.LastFetch.Status);
        // A 304 counts as a successful fetch, and there is something to activate although no new
        // document came.
        Assert.True(client.Activate());
        Assert.True(client.GetValue("AdsEnabled").BooleanValue);

        // The next run starts from the kept values and still sends the tag.
        using var nextRun = Client(server.Address);
        // The cached values are in force from construction, before any fetch or Activate.
        Assert.True(nextRun.GetValue("AdsEnabled").BooleanValue);
        Assert.Null(await Fetch(nextRun));
        Assert.Equal(3, server.Requests.Count);
        Assert.Equal("\"v1\"", server.Requests[2].Headers["If-None-Match"]);
        Assert.Empty(warnings);
    }

    [Fact]
    public async Task TooManyRequestsThrottlesUntilRetryAfterAndTheNextFetchAfterItGoesOut()
    {
        // The server's delegate captures this variable, so clearing it later switches the same
        // server to good answers.
        var busy = true;
        using var server = new LoopbackHttpServer(_ => busy ? LoopbackReply.Json("", 429, ("Retry-After", "120")) : LoopbackReply.Json(Good));
        using var client = Client(server.Address);
        Assert.IsType<HttpRequestException>(await Fetch(client));
        Assert.Equal(new FetchInfo(LastFetchStatus.Failure, FetchFailureReason.Throttled, now.AddSeconds(120)), client.LastFetch);

        // One second of the 120 is still to go. The server would answer now, but the request count
        // stays at 1, which shows that the client refused without sending.
        now = now.AddSeconds(119);
        busy = false;
        Assert.IsType<HttpRequestException>(await Fetch(client));
        Assert.Single(server.Requests);
        Assert.Equal(FetchFailureReason.Throttled, client.LastFetch.FailureReason);

        // 119 + 2 = 121 seconds, just past the time the server asked for.
        now = now.AddSeconds(2);
        Assert.Null(await Fetch(client));
        Assert.Equal(2, server.Requests.Count);
        Assert.True(client.Activate());
        Assert.Equal(4L, client.GetValue("ShowAdsEveryQuestion").LongValue);
    }

    [Fact]
    public async Task FetchesCloserThanTheMinimumIntervalAreThrottledByTheClient()
    {
        using var server = new LoopbackHttpServer(_ => LoopbackReply.Json(Good));
        using var client = Client(server.Address, interval: TimeSpan.FromSeconds(30));
        Assert.Null(await Fetch(client));
        now = now.AddSeconds(10);
        Assert.NotNull(await Fetch(client));
        // 10 of the 30 seconds have passed, so the throttle ends 20 seconds from now.
        Assert.Equal((FetchFailureReason.Throttled, now.AddSeconds(20)), (client.LastFetch.FailureReason, client.LastFetch.ThrottledEndTime));
        // Exactly 30 seconds after the first fetch the next one is allowed; the limit itself is
        // not throttled.
        now = now.AddSeconds(20);
        Assert.Null(await Fetch(client));
        Assert.Equal(2, server.Requests.Count);
    }

    /// <summary>
    /// Several rows carry "false" for AdsEnabled, so a value taken from a bad answer would flip the
    /// true that is held. The 70 KB text and the 10 MB body exceed the 64 KB cap, and the slow
    /// reply exceeds the 1 second timeout set in the test.
    /// </summary>
    public static TheoryData<string, LoopbackReply> BadAnswers => new()
    {
        { "wrong value type", LoopbackReply.Json("""{"AdsEnabled": true}""") },
        { "an array", LoopbackReply.Json("""["AdsEnabled", "false"]""") },
        { "nested object", LoopbackReply.Json("""{"AdsEnabled": {"value": "false"}}""") },
        { "truncated JSON", LoopbackReply.Json("""{"AdsEnabled": "fal""") },
        { "not JSON", new LoopbackReply.Answer(200, "<html>maintenance</html>", "text/html") },
        { "10 MB body", new LoopbackReply.Huge(10L * 1024 * 1024) },
        { "declared too long", LoopbackReply.Json("{\"AdsEnabled\": \"" + new string('x', 70 * 1024) + "\"}") },
        { "slow reply", new LoopbackReply.Slow(TimeSpan.FromSeconds(3), LoopbackReply.Json("""{"AdsEnabled": "false"}""")) },
        { "connection reset", new LoopbackReply.Reset() },
        { "server error", LoopbackReply.Json("""{"AdsEnabled": "false"}""", 500) },
    };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public async Task ABadAnswerIsOneWarningAndAFailedFetchThatKeepsTheValuesHeld(string what, LoopbackReply bad)
    {
        // The first fetch must succeed so that there are held values and a cache file for the bad
        // answer to threaten.
        var broken = false;
        using var server = new LoopbackHttpServer(_ => broken ? bad : LoopbackReply.Json(Good));
        using var client = Client(server.Address, timeout: TimeSpan.FromSeconds(1));
        Assert.Null(await Fetch(client));
        client.Activate();
        var cached = File.ReadAllText(CacheFile);

        broken = true;
        Assert.NotNull(await Fetch(client));
        // The reason is Error and the end time is the default, so an ordinary failure does not
        // start a throttle.
        Assert.Equal(new FetchInfo(LastFetchStatus.Failure, FetchFailureReason.Error, default), client.LastFetch);
        // A failed fetch leaves nothing to activate, unlike the 304 case, where Activate returns
        // true.
        Assert.False(client.Activate());
        Assert.True(client.GetValue("AdsEnabled").BooleanValue, what);
        Assert.Equal(cached, File.ReadAllText(CacheFile));
        var line = Assert.Single(warnings);
        // One failure gives one log line, even when the answer or the exception text has several.
        Assert.DoesNotContain('\n', line);
    }

    [Fact]
    public async Task AFileAddressIsReadAndAnUnreadableCacheIsSetAside()
    {
        Directory.CreateDirectory(dir);
        var document = Path.Combine(dir, "remote-config.json");
        File.WriteAllText(document, Good);
        // The cache text breaks off in the middle of the JSON, as after an interrupted write.
        File.WriteAllText(CacheFile, "{\"values\": ");
        using var client = Client(new Uri(document));
        // The warning is there before any fetch, so the cache is read while the client is being
        // built.
        Assert.Contains("set aside", Assert.Single(warnings));
        Assert.Equal("", client.GetValue("AdsEnabled").StringValue);
        Assert.Equal(DependencyStatus.Available, await client.CheckAndFixDependenciesAsync());
        Assert.Null(await Fetch(client));
        client.Activate();
        Assert.True(client.GetValue("AdsEnabled").BooleanValue);

        // With the source gone the fetch fails, but the activated values stay in use.
        File.Delete(document);
        Assert.IsType<FileNotFoundException>(await Fetch(client));
        Assert.True(client.GetValue("AdsEnabled").BooleanValue);
    }

    [Fact]
    public async Task WithoutASourceTheServiceIsDisabled()
    {
        // Settings without a source are accepted by the constructor; the missing source shows only
        // in the dependency status and the source text.
        using var client = new HttpRemoteConfigClient(new RemoteConfigSettings(), warnings.Add);
        Assert.Equal(DependencyStatus.UnavailableDisabled, await client.CheckAndFixDependenciesAsync());
        Assert.Equal("none", client.SourceText);
    }
}
