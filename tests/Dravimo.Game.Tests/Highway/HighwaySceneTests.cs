using System.Numerics;
using Dravimo.Engine;
using Dravimo.Game.Content;
using Dravimo.Game.Highway;
using Dravimo.Game.Match;
using Dravimo.Game.Scenes;
using Dravimo.Game.Tests.Match;

namespace Dravimo.Game.Tests.Highway;

public sealed class HighwaySceneTests
{
    /// <summary>The real highway scene, with the box-bodied test car as the only vehicle so speeds can be set.</summary>
    private static EngineHost BootHighway(string scene = SceneCatalogue.Highway)
    {
        var options = GameSetup.Configure(new HostOptions());
        var setup = options.Setup;
        options.Setup = host =>
        {
            setup?.Invoke(host);
            host.Content.Register(MatchWorld.CarTemplate, MatchWorld.BuildCar);
            host.Resources.Register("ZRK_PlayerVehicles", () => new ZRK_PlayerVehicles
            {
                vehicles = [new ZRK_PlayerVehicles.Vehicles { template = MatchWorld.CarTemplate, unlocked = true }],
            });
        };
        var host = EngineHost.StartHeadless(options);
        host.LoadScene(scene);
        host.Step();
        return host;
    }

    [Fact]
    public void TheHighwayStreamsRoadTrafficAndPickupsAroundTheDrivingPlayer()
    {
        using var host = BootHighway();
        var road = ZRK_RoadPooling.Instance!;
        var traffic = ZRK_TrafficPooling.Instance!;
        var player = ZRK_GameplayHandler.Instance!.PlayerHandler!;
        Assert.Equal(HighwayContent.RoadTemplates.Length * HighwayScene.RoadCopiesPerTemplate, road.Roads.Count);
        Assert.Equal(HighwayContent.TrafficTemplates.Sum(t => t.frequence), traffic.Cars.Count);
        Assert.Same(player.transform, road.Reference);
        Assert.Equal(HighwayContent.PickupTemplates.Length, ZRK_CoinsPooling.Instance!.pooledObjects.Count);

        var body = player.GetComponent<Rigidbody>()!;
        for (var i = 0; i < 600; i++)
        {
            body.velocity = new Vector3(0f, 0f, 40f);
            var p = player.transform.position;
            player.transform.position = new Vector3(0f, 40f, p.Z);
            host.Step();
        }
        var z = player.transform.position.Z;
        Assert.True(z > 350f, $"player at {z}");
        // The chain stays around the player: nothing lies more than two segments behind, and the road reaches ahead.
        Assert.All(road.Roads, r => Assert.True(r.transform.position.Z > z - 3 * HighwayContent.SegmentLength, $"segment at {r.transform.position.Z}"));
        Assert.Contains(road.Roads, r => r.transform.position.Z > z + 300f);
        // Traffic lives in the window around the player, in lanes.
        var active = traffic.Cars.Where(c => c.gameObject.activeInHierarchy).ToList();
        Assert.NotEmpty(active);
        Assert.All(active, c => Assert.InRange(c.transform.position.Z, z - 16f, z + 151f));
        Assert.Empty(host.Logger.Errors());
        Assert.Equal(0, host.Logger.ExceptionCount);
    }

    [Fact]
    public void ARestartedHighwayHasItsRoadAgain()
    {
        using var host = BootHighway();
        for (var run = 0; run < 2; run++)
        {
            UI.ZRK_UIHandlerGameplay.Instance!.RestartScene();
            host.Step(2);
            var road = ZRK_RoadPooling.Instance!;
            Assert.Equal(HighwayContent.RoadTemplates.Length * HighwayScene.RoadCopiesPerTemplate, road.Roads.Count);
            Assert.All(road.Roads, r => Assert.True(r.activeInHierarchy));
            Assert.True(Physics.Raycast(new Vector3(0f, 5f, 10f), -Vector3.UnitY, out var hit, 20f));
            Assert.Equal(0f, hit.point.Y, 2);
        }
    }

    [Fact]
    public void TheSplitScreenHighwayFollowsPlayerTwoWithTheSecondCamera()
    {
        using var host = BootHighway(SceneCatalogue.Highway2P);
        var match = ZRK_GameplayHandler.Instance!;
        Assert.NotNull(match.PlayerHandler2);
        Assert.Same(match.PlayerHandler2!.transform, match.vehicleCamera2!.playerCar);
        Assert.Same(match.PlayerHandler!.transform, ZRK_TrafficPooling.Instance!.PlayerVehicle);
        Assert.Equal(2 * HighwayContent.TrafficTemplates.Sum(t => t.frequence), ZRK_TrafficPooling.Instance.Cars.Count);
        Assert.Empty(host.Logger.Errors());
    }
}
