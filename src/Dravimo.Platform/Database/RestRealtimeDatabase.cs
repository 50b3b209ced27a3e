/*
 * Reads and writes nodes of a remote JSON tree over HTTP. Each call normalises its path, starts
 * its own timeout and goes through SendAsync, which builds the URL and turns a failure status into
 * an exception. A read then collects the body under the size cap, converts the JSON to plain
 * values with ToValue and places them in a fresh DataTree, from which the snapshot is taken. Calls
 * share only the HTTP client and the settings, so no tree is kept between reads.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Dravimo.Platform.Database;

/// <summary>
/// A realtime database over its REST protocol: GET, PATCH and PUT of &lt;address&gt;/&lt;path&gt;.json, with an
/// optional auth token as the "auth" query value (never logged), a timeout and a cap on the answer's size.
/// A broken answer faults the read; nothing already held changes.
/// </summary>
public sealed class RestRealtimeDatabase : IRealtimeDatabase, IDisposable
{
    private readonly HttpClient http;
    private readonly string? authToken;
    private readonly TimeSpan timeout;
    private readonly int maxAnswerBytes;

    public RestRealtimeDatabase(string address, string? authToken = null, TimeSpan? timeout = null, int maxAnswerBytes = 4 * 1024 * 1024, HttpMessageHandler? handler = null)
    {
        Address = address;
        this.authToken = string.IsNullOrEmpty(authToken) ? null : authToken;
        this.timeout = timeout ?? TimeSpan.FromSeconds(10);
        this.maxAnswerBytes = maxAnswerBytes;
        // A handler passed in stays the caller's to dispose; only the one HttpClient makes for
        // itself goes with this object.
        http = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        // The client's own limit is off because each call's cancellation source sets the time;
        // otherwise the default limit would cut off a longer timeout given by the caller.
        http.Timeout = System.Threading.Timeout.InfiniteTimeSpan;
    }

    public string? Address { get; set; }

    public async Task<DataSnapshot> ReadAsync(string path)
    {
        var normal = DataPath.Normalize(path);
        // One clock covers the whole read, headers and body together, so a server that sends its
        // body slowly is cut off too, with a cancellation exception.
        using var cancel = new CancellationTokenSource(timeout);
        using var response = await SendAsync(HttpMethod.Get, normal, null, cancel.Token).ConfigureAwait(false);
        await using var body = await response.Content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await body.ReadAsync(chunk, cancel.Token).ConfigureAwait(false)) > 0)
        {
            // Checked before the chunk is stored, so the buffer never grows past the cap. An
            // answer of exactly maxAnswerBytes passes; one byte more throws.
            if (buffer.Length + read > maxAnswerBytes)
                throw new InvalidDataException($"The database answer for '{normal}' is longer than {maxAnswerBytes} bytes.");
            buffer.Write(chunk, 0, read);
        }
        object? value;
        try
        {
            // A key given twice is damage: which of the two the server meant cannot be known.
            using var document = JsonDocument.Parse(buffer.ToArray(), new JsonDocumentOptions { MaxDepth = 32, AllowDuplicateProperties = false });
            // ToValue copies everything into plain dictionaries and values, so the result outlives
            // the document disposed at the end of this block.
            value = ToValue(document.RootElement);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"The database answer for '{normal}' is not valid JSON ({e.Message.ReplaceLineEndings(" ")}).", e);
        }
        catch (InvalidOperationException e)
        {
            // A text with bytes that are not UTF-8, or half a surrogate pair escaped, parses but cannot be read.
            throw new InvalidDataException($"The database answer for '{normal}' holds a text that is not valid Unicode ({e.Message.ReplaceLineEndings(" ")}).", e);
        }
        var tree = new DataTree();
        try
        {
            // The root cannot be addressed by an empty name here, so a root answer is held under a
            // temporary node "value", which Rekey removes again below.
            tree.Replace(normal.Length == 0 ? "value" : normal, value);
        }
        catch (ArgumentException e)
        {
            // The answer names a child the way no node may be named ("", "a/b", "$x", ...).
            throw new InvalidDataException($"The database answer for '{normal}' has a key that is not a node name: {e.Message}", e);
        }
        return normal.Length == 0 ? Rekey(tree.Read("value")) : tree.Read(normal);
    }

    public async Task MergeAsync(string path, IReadOnlyDictionary<string, object> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        using var cancel = new CancellationTokenSource(timeout);
        // Being async, this method reports a bad path or null values through the returned task,
        // not at the call. The answer's body is not read; the status alone decides success.
        using var _ = await SendAsync(HttpMethod.Patch, DataPath.Normalize(path), JsonSerializer.Serialize(values), cancel.Token).ConfigureAwait(false);
    }

    public async Task ReplaceAsync(string path, object? value)
    {
        using var cancel = new CancellationTokenSource(timeout);
        // A null value is sent as the JSON text null, so the request still has a body.
        using var _ = await SendAsync(HttpMethod.Put, DataPath.Normalize(path), JsonSerializer.Serialize(value), cancel.Token).ConfigureAwait(false);
    }

    public void Dispose() => http.Dispose();

    /// <summary>
    /// Returns only successful responses, and the caller must dispose them. Address is read on
    /// every send, so a change applies from the next call on.
    /// </summary>
    private async Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, string? json, CancellationToken cancel)
    {
        var address = (Address ?? throw new InvalidOperationException("The database has no address.")).TrimEnd('/');
        // Segments are escaped one by one so that the slashes between them survive: "a/b c"
        // becomes "/a/b%20c.json", and the root becomes "/.json".
        var url = address + "/" + string.Join('/', path.Split('/', StringSplitOptions.RemoveEmptyEntries).Select(Uri.EscapeDataString)) + ".json";
        if (authToken is not null)
            url += "?auth=" + Uri.EscapeDataString(authToken);
        using var request = new HttpRequestMessage(method, url);
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
        if (json is not null)
            request.Content = new StringContent(json, Encoding.UTF8, "application/json");
        // Returning once the headers are in leaves the body unbuffered; without this the client
        // would load the whole answer before ReadAsync could apply its cap.
        var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
        {
            var status = response.StatusCode;
            response.Dispose();
            // The address carries the token: say which node, not the URL.
            throw new HttpRequestException($"The database answered {(int)status} {status} for '{path}'.", null, status);
        }
        return response;
    }

    /// <summary>
    /// Nulls are dropped, since a null child is an absent one, and arrays become maps keyed by
    /// index. The index is taken before the filter, so [10, null, 30] gives "0" = 10 and "2" = 30.
    /// A number that fits a long stays a long; others, such as 3.5, become doubles.
    /// </summary>
    private static object? ToValue(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Null or JsonValueKind.Undefined => null,
        JsonValueKind.String => e.GetString()!,
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Number when e.TryGetInt64(out var l) => l,
        JsonValueKind.Number => e.GetDouble(),
        JsonValueKind.Array => e.EnumerateArray().Select((item, i) => (key: i.ToString(System.Globalization.CultureInfo.InvariantCulture), value: ToValue(item)))
            .Where(static p => p.value is not null).ToDictionary(static p => p.key, static p => p.value!),
        _ => e.EnumerateObject().Select(p => (key: p.Name, value: ToValue(p.Value)))
            .Where(static p => p.value is not null).ToDictionary(static p => p.key, static p => p.value!),
    };

    /// <summary>
    /// Gives the root's snapshot an empty key in place of "value" while its children keep theirs. A
    /// root without children becomes a leaf, so a single value at the root can be read.
    /// </summary>
    private static DataSnapshot Rekey(DataSnapshot snapshot)
    {
        if (!snapshot.Exists)
            return DataSnapshot.Missing("");
        return snapshot.ChildrenCount == 0
            ? DataSnapshot.Leaf("", snapshot.Value!)
            : DataSnapshot.Branch("", snapshot.Children.ToDictionary(static c => c.Key, static c => c));
    }
}
