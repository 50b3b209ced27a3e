using Dravimo.Engine;

namespace Dravimo.Vehicles;

/// <summary>
/// Registers the templates of <see cref="VehicleCatalog"/> with a host's content catalogue: the player vehicles
/// (tagged "Player"), the computer-driven opponents (tagged "Opponent", with a <see cref="CarAI"/>) and projectiles.
/// Templates are built on first use. The project must define the tags in <see cref="VehicleNames.RequiredTags"/>.
/// </summary>
public static class VehicleContent
{
    /// <summary>Adds every vehicle template; call once per host, at setup.</summary>
    public static void Register(ContentCatalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        foreach (var entry in VehicleCatalog.Entries)
        {
            var build = entry.Build;
            catalogue.Register(entry.Name, entry.Role == VehicleRole.Opponent ? () => Opponent(build()) : build);
        }
    }

    private static GameObject Opponent(GameObject car)
    {
        car.tag = "Opponent";
        car.AddComponent<CarAI>();
        return car;
    }
}
