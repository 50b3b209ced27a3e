namespace Dravimo.Vehicles;

/// <summary>The game's arena controller as the computer drivers see it: it counts opponents that fell out.</summary>
public interface IVehicleArena
{
    /// <summary>An opponent entered a trigger tagged "DeadZone"; called once per fall, before it is deactivated.</summary>
    void OpponentOut(CarAI opponent);
}
