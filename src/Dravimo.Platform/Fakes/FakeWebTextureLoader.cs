using Dravimo.Engine.UI;
using Dravimo.Platform.Web;

namespace Dravimo.Platform.Fakes;

/// <summary>
/// A picture downloader for tests: addresses map to pictures or error texts, and downloads wait until the test
/// answers them. An address that may not be fetched fails at once, as with the real client.
/// </summary>
public sealed class FakeWebTextureLoader : IWebTextureLoader
{
    private readonly Lock gate = new();
    private readonly List<(string address, TaskCompletionSource<TextureDownload> answer)> pending = [];

    /// <summary>What an address serves.</summary>
    public Dictionary<string, SpriteImage> Pictures { get; } = new(StringComparer.Ordinal);

    /// <summary>Addresses that answer with an error text (a network or HTTP error) instead.</summary>
    public Dictionary<string, string> Errors { get; } = new(StringComparer.Ordinal);

    /// <summary>Every address asked for, in order, fetchable or not.</summary>
    public List<string> Requests { get; } = [];

    public Task<TextureDownload> DownloadAsync(string address)
    {
        lock (gate)
        {
            Requests.Add(address);
            if (!WebAddress.IsFetchable(address))
                return Task.FromResult(TextureDownload.Failed($"'{address}' is not an http, https or file address."));
            var answer = new TaskCompletionSource<TextureDownload>();
            pending.Add((address, answer));
            return answer.Task;
        }
    }

    /// <summary>Answers every waiting download: its picture, its error, or "HTTP/1.1 404 Not Found" for an unknown address.</summary>
    public void CompleteDownloads()
    {
        (string address, TaskCompletionSource<TextureDownload> answer)[] taken;
        lock (gate)
        {
            taken = [.. pending];
            pending.Clear();
        }
        foreach (var (address, answer) in taken)
        {
            answer.SetResult(Pictures.TryGetValue(address, out var picture)
                ? new TextureDownload(picture, null)
                : TextureDownload.Failed(Errors.GetValueOrDefault(address, "HTTP/1.1 404 Not Found")));
        }
    }
}
