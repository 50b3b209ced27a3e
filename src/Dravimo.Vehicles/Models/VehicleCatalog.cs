using Dravimo.Engine;

namespace Dravimo.Vehicles;

/// <summary>What a vehicle template is for.</summary>
public enum VehicleRole
{
    /// <summary>A vehicle a player can drive (tagged "Player").</summary>
    Player,

    /// <summary>A computer-driven opponent (tagged "Opponent", with a <see cref="CarAI"/>).</summary>
    Opponent,

    /// <summary>Something a vehicle fires or drops.</summary>
    Projectile,
}

/// <summary>One template of the vehicle package: its catalogue name, its role and how it is built.</summary>
/// <param name="Name">Name of the template in the content catalogue (and the stored "Owned" key).</param>
/// <param name="Role">What the template is for.</param>
/// <param name="Build">Builds the template hierarchy; called once per host, on first use.</param>
public sealed record VehicleEntry(string Name, VehicleRole Role, Func<GameObject> Build);

/// <summary>
/// The one list of the package's vehicle templates. A new vehicle is its model class plus one line here; the
/// content registration, the sandbox's vehicle cycle and the player and opponent lists all read it. Player
/// vehicles are listed in showroom order, the order of the game's vehicle list.
/// </summary>
public static class VehicleCatalog
{
    /// <summary>Every template, player vehicles first in showroom order.</summary>
    public static readonly IReadOnlyList<VehicleEntry> Entries =
    [
        new(VehicleNames.Sedan, VehicleRole.Player, () => SedanModel.Build()),
        new(VehicleNames.Ambulance, VehicleRole.Player, () => AmbulanceModel.Build()),
        new(VehicleNames.Pickup, VehicleRole.Player, () => PickupModel.Build()),
        new(VehicleNames.SportsCar, VehicleRole.Player, () => SportsCarModel.Build()),
        new(VehicleNames.FireTruck, VehicleRole.Player, () => FireTruckModel.Build()),
        new(VehicleNames.RamCar, VehicleRole.Player, () => WeaponCarModels.RamCar()),
        new(VehicleNames.PloughCar, VehicleRole.Player, () => WeaponCarModels.PloughCar()),
        new(VehicleNames.CannonCar, VehicleRole.Player, () => WeaponCarModels.CannonCar()),
        new(VehicleNames.Helicopter, VehicleRole.Player, () => HelicopterModel.Build()),
        new(VehicleNames.Tank, VehicleRole.Player, () => TankModel.Build()),
        new(VehicleNames.CannonShell, VehicleRole.Projectile, WeaponCarModels.CannonShell),
        new(VehicleNames.OpponentSedan, VehicleRole.Opponent,
            () => SedanModel.Build(VehicleNames.OpponentSedan, false, new Color(0.45f, 0.12f, 0.55f))),
        new(VehicleNames.OpponentPickup, VehicleRole.Opponent,
            () => PickupModel.Build(VehicleNames.OpponentPickup, false, new Color(0.2f, 0.2f, 0.22f))),
        new(VehicleNames.OpponentSportsCar, VehicleRole.Opponent,
            () => SportsCarModel.Build(VehicleNames.OpponentSportsCar, false, new Color(0.95f, 0.8f, 0.1f))),
        new(VehicleNames.OpponentRamCar, VehicleRole.Opponent, () => WeaponCarModels.RamCar(VehicleNames.OpponentRamCar, false)),
        new(VehicleNames.OpponentPloughCar, VehicleRole.Opponent, () => WeaponCarModels.PloughCar(VehicleNames.OpponentPloughCar, false)),
    ];

    /// <summary>The names of the templates with <paramref name="role"/>, in list order.</summary>
    public static string[] NamesOf(VehicleRole role) => [.. Entries.Where(e => e.Role == role).Select(e => e.Name)];
}
