using Dravimo.Engine;
using Dravimo.Engine.UI;
using Dravimo.Game.Ads;
using Dravimo.Game.Arena;
using Dravimo.Game.Content;
using Dravimo.Game.Highway;
using Dravimo.Game.Match;
using Dravimo.Game.Scenes;
using Dravimo.Game.Services;
using Dravimo.Game.Town;
using Dravimo.Vehicles;

namespace Dravimo.Game;

/// <summary>Everything the game adds to a host: tags, layers, the scene list, its content and the vehicle seams.</summary>
public static class GameSetup
{
    /// <summary>Fills <paramref name="options"/> with the game's project settings and scenes, and adds the content step after its other setup steps.</summary>
    public static HostOptions Configure(HostOptions options)
    {
        options.Project = CreateProject();
        options.Scenes = SceneCatalogue.Create();
        options.SetupSteps.Add(ServicesSetup.Install);
        options.SetupSteps.Add(RegisterContent);
        return options;
    }

    /// <summary>The templates, the vehicle seams and the clips of the game, for a freshly booted host.</summary>
    public static void RegisterContent(EngineHost host)
    {
        HighwayContent.Register(host.Content);
        VehicleContent.Register(host.Content);
        ArenaContent.Register(host.Content);
        TownContent.Register(host.Content);
        // Every player vehicle carries the match's vehicle monitor; its drain comes from the vehicle list.
        foreach (var vehicle in VehicleNames.PlayerVehicles)
            host.Content.Decorate(vehicle, static template => template.AddComponent<ZRK_PlayerHandler>());
        VehicleMatch.Locator = static () => ZRK_GameplayHandler.Instance;
        // Texts draw at the player's text size from the first frame on.
        UI.ComfortOptions.ApplyTextSize(host);
        // The colours that carry meaning follow the player's palette: pickups, signal lamps and the players' arrows.
        var colours = UI.GamePalette.Of(host);
        colours.Track(HighwayContent.Palette.Gold, UI.Meaning.Coin);
        colours.Track(HighwayContent.Palette.BatteryBody, UI.Meaning.Battery);
        colours.Track(TownContent.BatteryBody, UI.Meaning.Battery);
        colours.Track(HighwayContent.Palette.Indicator, UI.Meaning.SignalLamp);
        PlayerMarker.ColourSource = static player => UI.GamePalette.Current(player == 1 ? UI.Meaning.Player2 : UI.Meaning.Player1);
        VehicleArena.Locator = static () => ZRK_ArenaHandler.Instance;
        VehicleRoad.HighwayPresent = static () => ZRK_RoadPooling.Instance is not null;
        // The read-outs (points, overspeed coins, timers) count through these while driving: formatted once, up front.
        NumberText.Prewarm(NumberText.CachedLimit);
        SoundLibrary.RegisterWith(host.Resources);
        // Sound is made only for someone to hear it: a window with a sound device. Elsewhere the clips stay silent
        // (with their full lengths, so everything keeps its timing).
        if (!host.IsHeadless && host.Audio.IsAvailable)
            SoundLibrary.SynthesiseInBackground(SoundCacheDirectory(host), host.Logger);
        VehicleSounds.EngineLoop = static () => SoundLibrary.Get(SoundNames.EngineLoop);
        VehicleSounds.Horn = static () => SoundLibrary.Get(SoundNames.Horn);
        VehicleSounds.LowBattery = static () => ZRK_Properties.Instance?.lowBattery ?? SoundLibrary.Get(SoundNames.LowBattery);
        var recorder = host.AddSystem(new MatchRecorder());
        host.ReportSections["match"] = recorder.Report;
        var arena = host.AddSystem(new ArenaRecorder());
        host.ReportSections["arena"] = arena.Report;
        host.ReportSections["mission"] = host.AddSystem(new MissionRecorder()).Report;
        host.AddSystem(new Replays.KeptRuns());
        var ads = host.AddSystem(new AdsRecorder());
        host.ReportSections["ads"] = ads.Report;
    }

    /// <summary>Where synthesised sounds are kept between starts: cache/sounds in the data directory.</summary>
    public static string SoundCacheDirectory(EngineHost host) => Path.Combine(host.DataDirectory, "cache", "sounds");

    /// <summary>The game's tags and named layers.</summary>
    public static ProjectSettings CreateProject()
    {
        var p = new ProjectSettings();
        p.AddTags("Medic", "DeadZone", "Battery", "Objective", "Opponent",
            "TwentyFiveCoins", "FiftyCoins", "HundredCoins", "FiveHundredCoins");
        p.SetLayer(8, "Vehicle");
        p.SetLayer(9, "TrafficCar");
        p.SetLayer(10, "Road");
        p.SetLayer(11, "TrafficCarVolume");
        return p;
    }
}
