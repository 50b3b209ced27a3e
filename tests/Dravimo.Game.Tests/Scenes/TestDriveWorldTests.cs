using System.Numerics;
using Dravimo.Engine;
using Dravimo.Game.Scenes;
using Dravimo.Vehicles;

namespace Dravimo.Game.Tests.Scenes;

/// <summary>The sandbox is closed: flat out in any direction, a car meets the barrier, never the edge of the world.</summary>
public sealed class TestDriveWorldTests
{
    [Theory]
    [InlineData(0f)]     // up the north road
    [InlineData(90f)]    // along the main road east
    [InlineData(40f)]    // across the grass, between the buildings
    [InlineData(-135f)]
    public void FlatOutInAnyDirectionTheCarIsStoppedByTheBarrierInsideTheWorld(float heading)
    {
        using var host = EngineHost.StartHeadless(GameSetup.Configure(new HostOptions()));
        host.LoadScene(SceneCatalogue.TestDrive);
        host.Step(2);
        var car = Object.FindObjectOfType<SandboxGarage>()!.Current!.GetComponent<CarController>()!;
        // Start 50 m out from the crossroads (clear of the box that drives across it), keeping right, pointing
        // the chosen way and already at speed.
        var rotation = Quaternion.Euler(0f, heading, 0f);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        car.transform.SetPositionAndRotation(forward * 50f + right * 2.5f + new Vector3(0f, 0.3f, 0f), rotation);
        car.Rigid!.velocity = forward * 25f;
        host.Input.Press(KeyCode.W);
        var farthest = 0f;
        var lowest = 0f;
        for (var i = 0; i < 15 * 60; i++)
        {
            host.Step();
            var p = car.transform.position;
            farthest = MathF.Max(farthest, MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)));
            lowest = MathF.Min(lowest, p.Y);
        }
        Assert.True(lowest > -1f, $"the car fell to y = {lowest:F1}");
        Assert.InRange(farthest, TestDriveScene.RingRoad - 20f, TestDriveScene.Barrier);
        Assert.Empty(host.Logger.Errors());
    }
}
