namespace Dravimo.Vehicles.Tests;

/// <summary>A match controller stand-in that records flip reports.</summary>
internal sealed class FakeMatch : IVehicleMatch
{
    public bool gameStarted { get; set; } = true;

    public int FlipReports { get; private set; }

    public void CarFlipCallGameOver() => FlipReports++;
}

/// <summary>An arena stand-in that records the opponents that fell out.</summary>
internal sealed class FakeArena : IVehicleArena
{
    public List<CarAI> Out { get; } = [];

    public void OpponentOut(CarAI opponent) => Out.Add(opponent);
}
