using Dravimo.Engine;
using Dravimo.Platform.Ads;
using Dravimo.Game.Services;
using Dravimo.Platform.Web;

namespace Dravimo.Desktop.Ads;

/// <summary>
/// The platform clients of a desktop run: the two house-ad networks (tuned by house-ads.json in the data
/// directory, else the bundled one), the picture downloader, and the online services' clients (remote
/// configuration, push messages, database, share and rate prompts).
/// </summary>
internal static class DesktopPlatform
{
    /// <summary>Setup step of a desktop host.</summary>
    public static void Install(EngineHost host)
    {
        var settings = LoadSettings(host);
        var ads = host.AddSystem(new HouseAdService(settings, host.Seed));
        // The online services' clients come with them; the game's own setup step then finds them installed.
        ServicesSetup.Install(host, ads.First, ads.Second, new HttpTextureLoader(RaylibPictures.Decode));
    }

    private static HouseAdSettings LoadSettings(EngineHost host)
    {
        var own = Path.Combine(host.DataDirectory, HouseAdSettings.FileName);
        var path = File.Exists(own) ? own : Path.Combine(AppContext.BaseDirectory, "content", HouseAdSettings.FileName);
        var settings = HouseAdSettings.Load(path, out var problem);
        if (problem is not null)
            host.Logger.Warning(problem);
        else if (!File.Exists(path))
            host.Logger.Warning($"{path} is missing; the house ads use their defaults.");
        return settings;
    }
}
