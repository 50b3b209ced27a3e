namespace Dravimo.Vehicles;

/// <summary>Names of the vehicle templates in the content catalogue.</summary>
public static class VehicleNames
{
    public const string Sedan = "Sedan";
    public const string SportsCar = "Sports Car";
    public const string Pickup = "Pickup";
    public const string Ambulance = "Ambulance";
    public const string FireTruck = "Fire Truck";
    public const string RamCar = "Ram Car";
    public const string PloughCar = "Plough Car";
    public const string CannonCar = "Cannon Car";
    public const string Helicopter = "Helicopter";
    public const string Tank = "Tank";

    /// <summary>The cannon car's projectile.</summary>
    public const string CannonShell = "Cannon Shell";

    /// <summary>Computer-driven opponents: the player cars with a <see cref="CarAI"/>, tagged "Opponent".</summary>
    public const string OpponentSedan = "Opponent Sedan";
    public const string OpponentPickup = "Opponent Pickup";
    public const string OpponentSportsCar = "Opponent Sports Car";
    public const string OpponentRamCar = "Opponent Ram Car";
    public const string OpponentPloughCar = "Opponent Plough Car";

    /// <summary>Every player vehicle, in showroom order (read from <see cref="VehicleCatalog"/>).</summary>
    public static readonly string[] PlayerVehicles = VehicleCatalog.NamesOf(VehicleRole.Player);

    /// <summary>The opponent templates (read from <see cref="VehicleCatalog"/>).</summary>
    public static readonly string[] Opponents = VehicleCatalog.NamesOf(VehicleRole.Opponent);

    /// <summary>Names of the weapon parts the game's weapon behaviours go on.</summary>
    public const string RamPart = "Ram";
    public const string PloughPart = "Plough";
    public const string CannonPart = "Cannon";
    public const string MuzzlePart = "Muzzle";
    public const string HosePart = "Hose";
    public const string LightBarPart = "Light Bar";

    /// <summary>Tags the templates use besides the built-in "Player".</summary>
    public static readonly string[] RequiredTags = ["Medic", "Opponent"];
}
