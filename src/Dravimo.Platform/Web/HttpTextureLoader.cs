/*
 * Fetches a picture from a web or file address and turns it into a decoded image or an error text.
 * DownloadAsync drives the work: it checks the address, picks the file or the HTTP reader, decodes
 * the bytes and then checks the picture's sides. Both readers end in the same capped read loop and
 * report refusals by private exceptions, which DownloadAsync turns into texts. Downloads share one
 * HTTP client, which lives until Dispose.
 */
using System.Net.Http.Headers;
using Dravimo.Engine.UI;

namespace Dravimo.Platform.Web;

/// <summary>
/// Downloads pictures from http, https and file addresses with a size cap and a timeout, and decodes them with
/// the decoder the executable supplies (PNG and JPEG). Every failure ends as an error text, never an exception.
/// </summary>
public sealed class HttpTextureLoader(Func<byte[], SpriteImage?> decode, long maxBytes = HttpTextureLoader.DefaultMaxBytes, TimeSpan? timeout = null)
    : IWebTextureLoader, IDisposable
{
    public const long DefaultMaxBytes = 4 * 1024 * 1024;

    /// <summary>The largest picture side decoded, in pixels.</summary>
    public const int MaxSide = 4096;

    private readonly TimeSpan timeout = timeout ?? TimeSpan.FromSeconds(10);
    /// <summary>
    /// After three redirects a further one is not followed; its 3xx response then counts as an
    /// unsuccessful status.
    /// </summary>
    private readonly HttpClient http = new(new SocketsHttpHandler { AllowAutoRedirect = true, MaxAutomaticRedirections = 3 })
    {
        // The client's own limit is off because each download carries its own timed token, which
        // also covers reading the body after the headers have arrived.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    public async Task<TextureDownload> DownloadAsync(string address)
    {
        if (!WebAddress.IsFetchable(address))
            return TextureDownload.Failed($"'{address}' is not an http, https or file address.");
        var uri = new Uri(address);
        byte[] bytes;
        try
        {
            using var cancel = new CancellationTokenSource(timeout);
            bytes = uri.IsFile ? await ReadFileAsync(uri.LocalPath, cancel.Token).ConfigureAwait(false)
                : await ReadHttpAsync(uri, cancel.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // Callers pass no token of their own, so a cancellation here is reported as the time
            // limit running out.
            return TextureDownload.Failed($"Picture download from {address} timed out after {timeout.TotalSeconds:0.#} s.");
        }
        catch (TooLargeException)
        {
            // Whole-number division: the default 4194304 bytes reads as 4096 KB.
            return TextureDownload.Failed($"Picture at {address} is larger than {maxBytes / 1024} KB.");
        }
        catch (HttpStatusException e)
        {
            return TextureDownload.Failed(e.Message);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException)
        {
            return TextureDownload.Failed($"Picture download from {address} failed: {e.Message}");
        }
        SpriteImage? image;
        try
        {
            image = decode(bytes);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // A decoder may refuse by returning null or by throwing one of these two types; both
            // give the same answer below.
            image = null;
        }
        if (image is null)
            return TextureDownload.Failed($"Picture at {address} is not a PNG or JPEG image.");
        if (image.Width > MaxSide || image.Height > MaxSide)
            return TextureDownload.Failed($"Picture at {address} is {image.Width} × {image.Height}, larger than {MaxSide} pixels a side.");
        return new TextureDownload(image, null);
    }

    private async Task<byte[]> ReadFileAsync(string path, CancellationToken cancel)
    {
        await using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, useAsync: true);
        if (file.Length > maxBytes)
            throw new TooLargeException();
        return await ReadCappedAsync(file, cancel).ConfigureAwait(false);
    }

    private async Task<byte[]> ReadHttpAsync(Uri uri, CancellationToken cancel)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, uri);
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("image/*"));
        // Returns once the headers are in, so a bad status or an excessive declared length is
        // refused before the body is read into memory.
        using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
            throw new HttpStatusException($"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}");
        // With no declared length the comparison with null is false, and the capped read decides.
        if (response.Content.Headers.ContentLength > maxBytes)
            throw new TooLargeException();
        await using var body = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        return await ReadCappedAsync(body, cancel).ConfigureAwait(false);
    }

    // The declared length may be missing or false: the cap holds on the bytes actually read.
    private async Task<byte[]> ReadCappedAsync(Stream source, CancellationToken cancel)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = await source.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            // Tested before writing, so the buffer never exceeds the cap: with a cap of 1000, 900
            // bytes held and 100 read pass, while 101 read throw.
            if (buffer.Length + read > maxBytes)
                throw new TooLargeException();
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    public void Dispose() => http.Dispose();

    private sealed class TooLargeException : Exception;

    /// <summary>
    /// Its message goes to the caller unchanged as the error text, for example "HTTP/1.1 404 Not
    /// Found".
    /// </summary>
    private sealed class HttpStatusException(string message) : Exception(message);
}
