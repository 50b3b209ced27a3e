using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Dravimo.Platform.Config;

/// <summary>Where the remote configuration comes from and how hard the client tries.</summary>
public sealed record RemoteConfigSettings
{
    /// <summary>The document's address (https:, http: or file:); null switches the service off for this run.</summary>
    public Uri? Source { get; init; }

    /// <summary>The file holding the last good values, their ETag and when they came; null keeps nothing between runs.</summary>
    public string? CacheFile { get; init; }

    /// <summary>How long one fetch may take from the request to the last byte.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Fetches from a server closer together than this are refused by the client itself, as throttled.</summary>
    public TimeSpan MinimumFetchInterval { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>How long to hold off after a 429 answer that names no Retry-After.</summary>
    public TimeSpan DefaultRetryAfter { get; init; } = TimeSpan.FromMinutes(1);

    /// <summary>The largest document accepted, in bytes.</summary>
    public int MaxDocumentBytes { get; init; } = 256 * 1024;
}

/// <summary>
/// The remote configuration client: one JSON object of string values, fetched from an http(s) or file address
/// with a timeout and a size cap. It sends the last answer's ETag so an unchanged document costs a 304, refuses
/// fetches closer than the minimum interval and honours 429 with Retry-After (both reported as throttled), and
/// keeps the last good values in a cache file, which are the active values of a new run until a fetch is
/// activated. A broken answer of any kind is one warning line and a faulted fetch; the values held stay.
/// Tasks complete on pool threads; every member is safe from any thread.
/// </summary>
public sealed class HttpRemoteConfigClient : IRemoteConfigClient, IDisposable
{
    private readonly RemoteConfigSettings settings;
    private readonly HttpClient http;
    private readonly Action<string> warn;
    private readonly Func<DateTime> utcNow;
    private readonly Lock gate = new();
    private readonly CancellationTokenSource disposing = new();

    private Dictionary<string, string> active = new(StringComparer.Ordinal);
    private Dictionary<string, string>? fetched;
    private bool fetchedIsNew;
    private string? etag;
    private Dictionary<string, string>? lastGood;
    private DateTime lastGoodAt;
    private DateTime? lastNetworkFetch;
    private DateTime throttledUntil;
    private FetchInfo lastFetch = FetchInfo.None;
    private Task? running;

    public HttpRemoteConfigClient(RemoteConfigSettings settings, Action<string> warn, HttpMessageHandler? handler = null, Func<DateTime>? utcNow = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(warn);
        this.settings = settings;
        this.warn = warn;
        this.utcNow = utcNow ?? (static () => DateTime.UtcNow);
        // The timeout is ours (it covers reading the body too), so the client's own is off.
        http = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        http.Timeout = System.Threading.Timeout.InfiniteTimeSpan;
        LoadCache();
    }

    /// <summary>Where the values come from, as shown in reports: the address, or "none".</summary>
    public string SourceText => settings.Source?.ToString() ?? "none";

    /// <summary>Keys in the active values.</summary>
    public int ActiveKeyCount
    {
        get
        {
            lock (gate)
                return active.Count;
        }
    }

    public FetchInfo LastFetch
    {
        get
        {
            lock (gate)
                return lastFetch;
        }
    }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        if (settings.Source is not { } source)
            return Task.FromResult(DependencyStatus.UnavailableDisabled);
        var supported = source.IsAbsoluteUri && (source.Scheme == Uri.UriSchemeHttps || source.Scheme == Uri.UriSchemeHttp || source.Scheme == Uri.UriSchemeFile);
        return Task.FromResult(supported ? DependencyStatus.Available : DependencyStatus.UnavailableInvalid);
    }

    public Task FetchAsync(TimeSpan maximumCacheAge)
    {
        lock (gate)
        {
            // One fetch at a time: asking again while one runs joins it.
            if (running is { IsCompleted: false })
                return running;
            var now = utcNow();
            if (lastGood is not null && maximumCacheAge > TimeSpan.Zero && now - lastGoodAt < maximumCacheAge)
            {
                fetched = lastGood;
                fetchedIsNew = true;
                lastFetch = new FetchInfo(LastFetchStatus.Success, FetchFailureReason.Invalid, default);
                return running = Task.CompletedTask;
            }
            var until = throttledUntil;
            // The interval spares a server; reading a local file again costs nothing.
            if (lastNetworkFetch is { } previous && settings.Source?.Scheme != Uri.UriSchemeFile && previous + settings.MinimumFetchInterval > until)
                until = previous + settings.MinimumFetchInterval;
            if (now < until)
            {
                lastFetch = new FetchInfo(LastFetchStatus.Failure, FetchFailureReason.Throttled, until);
                return running = Task.FromException(new HttpRequestException(
                    $"Remote configuration fetches are throttled until {until:u}.", null, HttpStatusCode.TooManyRequests));
            }
            lastNetworkFetch = now;
            lastFetch = new FetchInfo(LastFetchStatus.Pending, FetchFailureReason.Invalid, default);
            return running = Task.Run(FetchOnceAsync);
        }
    }

    public bool Activate()
    {
        lock (gate)
        {
            if (fetched is null || !fetchedIsNew)
                return false;
            active = fetched;
            fetchedIsNew = false;
            return true;
        }
    }

    public ConfigValue GetValue(string key)
    {
        lock (gate)
            return new ConfigValue(active.GetValueOrDefault(key));
    }

    public void Dispose()
    {
        disposing.Cancel();
        http.Dispose();
        disposing.Dispose();
    }

    private async Task FetchOnceAsync()
    {
        var source = settings.Source!;
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(disposing.Token);
        timeout.CancelAfter(settings.Timeout);
        try
        {
            var (values, tag) = source.Scheme == Uri.UriSchemeFile
                ? (await ReadFileAsync(source, timeout.Token).ConfigureAwait(false), null)
                : await ReadHttpAsync(source, timeout.Token).ConfigureAwait(false);
            Succeed(values, tag);
        }
        catch (OperationCanceledException) when (disposing.IsCancellationRequested)
        {
            Fail(FetchFailureReason.Error, default);
            throw;
        }
        catch (OperationCanceledException)
        {
            Fail(FetchFailureReason.Error, default);
            warn($"Remote configuration: {source} did not answer within {settings.Timeout.TotalSeconds:0.#} s; the values held stay.");
            throw new TimeoutException($"The remote configuration at {source} did not answer in time.");
        }
        catch (ThrottledException e)
        {
            Fail(FetchFailureReason.Throttled, e.Until);
            warn($"Remote configuration: {source} asks for no fetch before {e.Until:u}.");
            throw new HttpRequestException(e.Message, null, HttpStatusCode.TooManyRequests);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Fail(FetchFailureReason.Error, default);
            warn($"Remote configuration: {OneLine(e.Message)}; the values held stay.");
            throw;
        }
    }

    private async Task<Dictionary<string, string>> ReadFileAsync(Uri source, CancellationToken cancel)
    {
        await using var file = new FileStream(source.LocalPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 4096, useAsync: true);
        return Parse(await ReadCappedAsync(file, file.Length, source, cancel).ConfigureAwait(false), source);
    }

    private async Task<(Dictionary<string, string>, string?)> ReadHttpAsync(Uri source, CancellationToken cancel)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, source);
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
        string? sentTag;
        Dictionary<string, string>? cached;
        lock (gate)
        {
            sentTag = lastGood is null ? null : etag;
            cached = lastGood;
        }
        if (sentTag is not null && EntityTagHeaderValue.TryParse(sentTag, out var tagValue))
            request.Headers.IfNoneMatch.Add(tagValue);
        using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
        if (response.StatusCode == HttpStatusCode.NotModified && cached is not null)
            return (cached, sentTag);
        if (response.StatusCode == HttpStatusCode.TooManyRequests)
            throw new ThrottledException(RetryAfter(response));
        if (!response.IsSuccessStatusCode)
            throw new HttpRequestException($"{source} answered {(int)response.StatusCode} {response.ReasonPhrase}", null, response.StatusCode);
        await using var body = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        var bytes = await ReadCappedAsync(body, response.Content.Headers.ContentLength, source, cancel).ConfigureAwait(false);
        return (Parse(bytes, source), response.Headers.ETag?.ToString());
    }

    private DateTime RetryAfter(HttpResponseMessage response)
    {
        var now = utcNow();
        var after = response.Headers.RetryAfter;
        var wait = after?.Delta ?? (after?.Date is { } date ? date.UtcDateTime - now : settings.DefaultRetryAfter);
        // A date in the past or a silly delay still holds off a little, and never for more than a day.
        wait = TimeSpan.FromTicks(Math.Clamp(wait.Ticks, TimeSpan.FromSeconds(1).Ticks, TimeSpan.FromDays(1).Ticks));
        return now + wait;
    }

    private async Task<byte[]> ReadCappedAsync(Stream body, long? declaredLength, Uri source, CancellationToken cancel)
    {
        var cap = settings.MaxDocumentBytes;
        if (declaredLength > cap)
            throw new InvalidDataException($"the document at {source} is {declaredLength} bytes, more than the {cap} accepted");
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await body.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > cap)
                throw new InvalidDataException($"the document at {source} is longer than the {cap} bytes accepted");
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    /// <summary>A JSON object whose every value is a text; anything else sets the whole document aside.</summary>
    internal static Dictionary<string, string> Parse(byte[] bytes, Uri? source)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 4 });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"the document at {source} is a JSON {document.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object of texts");
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind != JsonValueKind.String)
                    throw new InvalidDataException($"the value of \"{OneLine(property.Name)}\" at {source} is a JSON {property.Value.ValueKind.ToString().ToLowerInvariant()}, not a text");
                values[property.Name] = property.Value.GetString()!;
            }
            return values;
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"the document at {source} is not valid JSON ({OneLine(e.Message)})", e);
        }
        catch (InvalidOperationException e)
        {
            // A text with bytes that are not UTF-8, or half a surrogate pair escaped, parses but cannot be read.
            throw new InvalidDataException($"the document at {source} holds a text that is not valid Unicode ({OneLine(e.Message)})", e);
        }
    }

    private void Succeed(Dictionary<string, string> values, string? tag)
    {
        lock (gate)
        {
            var changed = !ReferenceEquals(values, lastGood);
            fetched = values;
            fetchedIsNew = true;
            lastGood = values;
            lastGoodAt = utcNow();
            etag = tag;
            lastFetch = new FetchInfo(LastFetchStatus.Success, FetchFailureReason.Invalid, default);
            if (changed || tag is not null)
                SaveCache();
        }
    }

    private void Fail(FetchFailureReason reason, DateTime until)
    {
        lock (gate)
        {
            if (reason == FetchFailureReason.Throttled)
                throttledUntil = until;
            lastFetch = new FetchInfo(LastFetchStatus.Failure, reason, until);
        }
    }

    private void LoadCache()
    {
        if (settings.CacheFile is not { } path || !File.Exists(path))
            return;
        try
        {
            var info = new FileInfo(path);
            if (info.Length > settings.MaxDocumentBytes * 2L)
                throw new InvalidDataException($"it is {info.Length} bytes");
            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = document.RootElement;
            var values = Parse(Encoding.UTF8.GetBytes(root.GetProperty("values").GetRawText()), new Uri(path));
            lastGood = active = values;
            lastGoodAt = root.GetProperty("fetchedAt").GetDateTime().ToUniversalTime();
            etag = root.TryGetProperty("etag", out var tag) && tag.ValueKind == JsonValueKind.String ? tag.GetString() : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            lastGood = null;
            active = new Dictionary<string, string>(StringComparer.Ordinal);
            warn($"Remote configuration: the cached values in {path} are unreadable and were set aside ({OneLine(e.Message)}).");
        }
    }

    /// <summary>Writes the cache beside itself and moves it over, so a crash leaves the old cache or the new one.</summary>
    private void SaveCache()
    {
        if (settings.CacheFile is not { } path || lastGood is null)
            return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var temporary = path + ".tmp";
            using (var stream = File.Create(temporary))
            using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                json.WriteStartObject();
                json.WriteString("fetchedAt", lastGoodAt.ToString("O", CultureInfo.InvariantCulture));
                if (etag is not null)
                    json.WriteString("etag", etag);
                json.WriteStartObject("values");
                foreach (var (key, value) in lastGood)
                    json.WriteString(key, value);
                json.WriteEndObject();
                json.WriteEndObject();
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn($"Remote configuration: could not keep the values in {path} ({OneLine(e.Message)}).");
        }
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");

    private sealed class ThrottledException(DateTime until) : Exception($"The service throttles fetches until {until:u}.")
    {
        public DateTime Until { get; } = until;
    }
}
