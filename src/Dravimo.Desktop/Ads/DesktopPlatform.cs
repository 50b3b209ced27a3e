using Dravimo.Engine;
using Dravimo.Platform;
using Dravimo.Platform.Ads;
using Dravimo.Platform.Fakes;
using Dravimo.Platform.Web;

namespace Dravimo.Desktop.Ads;

/// <summary>
/// The platform clients of a desktop run: the two house-ad networks (tuned by house-ads.json in the data
/// directory, else the bundled one) and the picture downloader. The online services (remote configuration,
/// push messages, database, share and rate prompts, connectivity) are still the in-memory stand-ins of
/// Dravimo.Platform.Fakes in this build: they answer nothing, so the remote switches keep ads off.
/// </summary>
internal static class DesktopPlatform
{
    /// <summary>Setup step of a desktop host.</summary>
    public static void Install(EngineHost host)
    {
        var settings = LoadSettings(host);
        var ads = host.AddSystem(new HouseAdService(settings, host.Seed));
        var standIns = new FakePlatform();
        new PlatformServices
        {
            FirstAdNetwork = ads.First,
            SecondAdNetwork = ads.Second,
            RemoteConfig = standIns.RemoteConfig,
            PushMessaging = standIns.PushMessaging,
            Database = standIns.Database,
            ShareSheet = standIns.ShareSheet,
            RatePrompt = standIns.RatePrompt,
            Textures = new HttpTextureLoader(RaylibPictures.Decode),
            Connectivity = standIns.Connectivity,
        }.InstallIn(host);
        HouseAdsPreview.ApplyIfAsked(host);
    }

    private static HouseAdSettings LoadSettings(EngineHost host)
    {
        var own = Path.Combine(host.DataDirectory, HouseAdSettings.FileName);
        var path = File.Exists(own) ? own : Path.Combine(AppContext.BaseDirectory, "content", HouseAdSettings.FileName);
        var settings = HouseAdSettings.Load(path, out var problem);
        if (problem is not null)
            host.Logger.Warning(problem);
        return settings;
    }
}
