using System.Text.Json.Nodes;
using Dravimo.Engine;

namespace Dravimo.Game.Town;

/// <summary>
/// Follows the rescue missions of a run for reports: patients placed, picked up and delivered (over the whole run,
/// across restarts), the drain rate and battery of the vehicle the mission follows (as last seen), and secret-place visits.
/// </summary>
public sealed class MissionRecorder : EngineSystem
{
    public MissionRecorder()
    {
        PointToPointInit.PatientSpawned += _ => PatientsSpawned++;
        PointToPointInit.PatientPickedUp += _ => PatientsPickedUp++;
        PointToPointInit.PatientDelivered += _ => PatientsDelivered++;
        ZRK_SecretPlaceTeleporter.Visited += _ => SecretPlaceVisits++;
    }

    public int PatientsSpawned { get; private set; }
    public int PatientsPickedUp { get; private set; }
    public int PatientsDelivered { get; private set; }
    public int SecretPlaceVisits { get; private set; }
    public float? DrainRate { get; private set; }
    public float? BatteryAtEnd { get; private set; }

    public override void EndOfFrame()
    {
        var vehicle = PointToPointInit.instance?.FollowedVehicle;
        if (vehicle is null)
            return;
        DrainRate = vehicle.GetEnergyConsumption;
        BatteryAtEnd = vehicle.totalEnergy;
    }

    /// <summary>The "mission" section of a run report (null outside the town).</summary>
    public JsonNode? Report()
    {
        if (DrainRate is null && PatientsSpawned == 0 && PointToPointInit.instance is null)
            return null;
        return new JsonObject
        {
            ["patientsSpawned"] = PatientsSpawned,
            ["patientsPickedUp"] = PatientsPickedUp,
            ["patientsDelivered"] = PatientsDelivered,
            ["drainRate"] = DrainRate is { } rate ? Math.Round(rate, 3) : null,
            ["batteryAtEnd"] = BatteryAtEnd is { } battery ? Math.Round(battery, 2) : null,
            ["secretPlaceVisits"] = SecretPlaceVisits,
        };
    }
}
