using Dravimo.Engine;

namespace Dravimo.Vehicles.Tests;

/// <summary>A match controller stand-in that records flip reports and answers which vehicles are out.</summary>
internal sealed class FakeMatch : IVehicleMatch
{
    public bool gameStarted { get; set; } = true;

    public int FlipReports { get; private set; }

    public GameObject? Flipped { get; private set; }

    public readonly HashSet<GameObject> Out = [];

    public void CarFlipCallGameOver(GameObject vehicle)
    {
        FlipReports++;
        Flipped = vehicle;
    }

    public bool IsOut(GameObject vehicle) => Out.Contains(vehicle);
}

/// <summary>An arena stand-in that records the opponents that fell out.</summary>
internal sealed class FakeArena : IVehicleArena
{
    public List<CarAI> Out { get; } = [];

    public void OpponentOut(CarAI opponent) => Out.Add(opponent);
}
