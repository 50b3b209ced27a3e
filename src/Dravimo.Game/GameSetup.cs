using Dravimo.Engine;
using Dravimo.Game.Scenes;

namespace Dravimo.Game;

/// <summary>Everything the game adds to a host: tags, layers, the scene list and its content.</summary>
public static class GameSetup
{
    /// <summary>Fills <paramref name="options"/> with the game's project settings, scenes and content.</summary>
    public static HostOptions Configure(HostOptions options)
    {
        options.Project = CreateProject();
        options.Scenes = SceneCatalogue.Create();
        var previous = options.Setup;
        options.Setup = host =>
        {
            previous?.Invoke(host);
        };
        return options;
    }

    /// <summary>The game's tags and named layers.</summary>
    public static ProjectSettings CreateProject()
    {
        var p = new ProjectSettings();
        p.AddTags("Medic", "DeadZone", "TrafficCar", "Opponent", "Coin", "Battery");
        p.SetLayer(8, "Vehicle");
        p.SetLayer(9, "TrafficCar");
        p.SetLayer(10, "Road");
        return p;
    }
}
