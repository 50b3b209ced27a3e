using Dravimo.Engine.UI;

namespace Dravimo.Platform.Web;

/// <summary>
/// Downloads a picture and decodes it. Only http, https and file addresses are fetched; anything else, a
/// network or HTTP error, an oversized or undecodable answer ends with an error text instead of a picture.
/// The task never faults; it completes on any thread (a coroutine can wait for it).
/// </summary>
public interface IWebTextureLoader
{
    Task<TextureDownload> DownloadAsync(string address);
}

/// <summary>The picture, or the error text that says why there is none.</summary>
public readonly record struct TextureDownload(SpriteImage? Texture, string? Error)
{
    public bool Succeeded => Texture is not null;

    public static TextureDownload Failed(string error) => new(null, error);
}

/// <summary>Which addresses the game may fetch from.</summary>
public static class WebAddress
{
    /// <summary>True for absolute http, https and file addresses.</summary>
    public static bool IsFetchable(string? address)
        => Uri.TryCreate(address, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeFile);
}
