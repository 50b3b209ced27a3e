using Dravimo.Engine;

namespace Dravimo.Vehicles;

/// <summary>
/// Registers the vehicle templates with a host's content catalogue: the ten player vehicles (tagged "Player"),
/// three computer-driven opponents (tagged "Opponent", with a <see cref="CarAI"/>) and the cannon's shell.
/// Templates are built on first use. The project must define the tags in <see cref="VehicleNames.RequiredTags"/>.
/// </summary>
public static class VehicleContent
{
    /// <summary>Adds every vehicle template; call once per host, at setup.</summary>
    public static void Register(ContentCatalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        catalogue.Register(VehicleNames.Sedan, () => SedanModel.Build());
        catalogue.Register(VehicleNames.SportsCar, () => SportsCarModel.Build());
        catalogue.Register(VehicleNames.Pickup, () => PickupModel.Build());
        catalogue.Register(VehicleNames.Ambulance, () => AmbulanceModel.Build());
        catalogue.Register(VehicleNames.FireTruck, () => FireTruckModel.Build());
        catalogue.Register(VehicleNames.RamCar, () => WeaponCarModels.RamCar());
        catalogue.Register(VehicleNames.PloughCar, () => WeaponCarModels.PloughCar());
        catalogue.Register(VehicleNames.CannonCar, () => WeaponCarModels.CannonCar());
        catalogue.Register(VehicleNames.Helicopter, () => HelicopterModel.Build());
        catalogue.Register(VehicleNames.Tank, () => TankModel.Build());
        catalogue.Register(VehicleNames.CannonShell, WeaponCarModels.CannonShell);
        catalogue.Register(VehicleNames.OpponentSedan, () => Opponent(SedanModel.Build(VehicleNames.OpponentSedan, false, new Color(0.45f, 0.12f, 0.55f))));
        catalogue.Register(VehicleNames.OpponentPickup, () => Opponent(PickupModel.Build(VehicleNames.OpponentPickup, false, new Color(0.2f, 0.2f, 0.22f))));
        catalogue.Register(VehicleNames.OpponentSportsCar, () => Opponent(SportsCarModel.Build(VehicleNames.OpponentSportsCar, false, new Color(0.95f, 0.8f, 0.1f))));
    }

    private static GameObject Opponent(GameObject car)
    {
        car.tag = "Opponent";
        car.AddComponent<CarAI>();
        return car;
    }
}
