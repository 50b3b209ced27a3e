using Dravimo.Engine;
using Dravimo.Platform;
using Dravimo.Platform.Sharing;

namespace Dravimo.Game.Services;

/// <summary>Offers the game to friends: the share sheet with the game's title and the studio's store page.</summary>
public sealed class Share : Behaviour
{
    public const string Title = "Dravimo Game";

    /// <summary>The shared text: a leading space, the title and the developer page from the store settings.</summary>
    public static string TextFor(StoreLinks links) => " Dravimo Game - " + links.DeveloperPage;

    public void sharelink()
    {
        if (PlatformServices.Current is not { } services)
        {
            Log.Warning("Share: no share sheet in this run.");
            return;
        }
        var request = new ShareRequest();
        request.Title = Title;
        request.Text = TextFor(ServicesSetup.Links);
        services.ShareSheet.Open(request);
    }
}
