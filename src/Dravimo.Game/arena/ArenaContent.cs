using Dravimo.Engine;
using Dravimo.Vehicles;

namespace Dravimo.Game.Arena;

/// <summary>
/// Puts the special weapons on the four weapon vehicles of the catalogue: the ram car's ram tilts (Bull), the
/// plough car's blade yaws (Iceberg), the cannon car fires shells (Tiger) and the fire truck's hose sprays water
/// that pushes what it hits (Chief). Each vehicle's root gets the weapon relay for the weapon button.
/// </summary>
public static class ArenaContent
{
    /// <summary>The four weapon vehicles and the part their weapon sits on.</summary>
    public static readonly (string vehicle, string part)[] WeaponVehicles =
    [
        (VehicleNames.RamCar, VehicleNames.RamPart),
        (VehicleNames.PloughCar, VehicleNames.PloughPart),
        (VehicleNames.CannonCar, VehicleNames.CannonPart),
        (VehicleNames.FireTruck, VehicleNames.HosePart),
    ];

    /// <summary>Decorates the weapon templates of <paramref name="content"/>; call at host setup, before first use.</summary>
    public static void Register(ContentCatalogue content)
    {
        content.Decorate(VehicleNames.CannonShell, static shell => shell.AddComponent<ShellImpact>());
        content.Decorate(VehicleNames.RamCar, static car => Arm(car, VehicleNames.RamPart).AddComponent<ZRK_WeaponBull>());
        content.Decorate(VehicleNames.PloughCar, static car => Arm(car, VehicleNames.PloughPart).AddComponent<ZRK_WeaponIceberg>());
        content.Decorate(VehicleNames.CannonCar, car =>
        {
            var cannon = Arm(car, VehicleNames.CannonPart);
            var tiger = cannon.AddComponent<ZRK_WeaponTiger>();
            tiger.bulletPrefab = content.Get(VehicleNames.CannonShell);
            tiger.spawnPosition = Find(cannon.transform, VehicleNames.MuzzlePart) ?? cannon.transform;
        });
        content.Decorate(VehicleNames.FireTruck, static car =>
        {
            var hose = Arm(car, VehicleNames.HosePart);
            var chief = hose.AddComponent<ZRK_WeaponChief>();
            chief.hoseWaterSystems = hose.GetComponentsInChildren<ParticleSystem>(true);
            var nozzle = Find(hose.transform, "Nozzle") ?? hose.transform;
            nozzle.gameObject.AddComponent<WaterJetPush>();
        });
    }

    /// <summary>Adds the weapon relay to the vehicle's root, aimed at its part named <paramref name="part"/>.</summary>
    private static GameObject Arm(GameObject vehicle, string part)
    {
        var weaponPart = Find(vehicle.transform, part)?.gameObject
            ?? throw new InvalidOperationException($"Vehicle '{vehicle.name}' has no part named '{part}' for its weapon.");
        vehicle.AddComponent<ZRK_SpecialWeapon>().weapon = weaponPart;
        return weaponPart;
    }

    private static Transform? Find(Transform root, string name)
    {
        for (var i = 0; i < root.childCount; i++)
        {
            var child = root.GetChild(i);
            if (child.name == name)
                return child;
            if (Find(child, name) is { } deeper)
                return deeper;
        }
        return null;
    }
}
