/*
 * Boots the complete highway scene headless and checks that road, traffic, pickups and cameras are
 * set up for one or two players and keep following whoever leads. All but the wreck test start
 * through BootHighway, which swaps the vehicle list for a box-bodied test car; the wreck test
 * needs a real CarController and boots the configured game. The pools are read through their
 * static Instance, so they are fetched after the scene has loaded. Driving means writing velocity
 * and position before each host.Step, which then moves the bodies and lets the pools react.
 */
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
        // The configured hook is captured before it is replaced and runs first inside the new one.
        // Without that call the game's own setup would be lost, and running it last would put its
        // registrations after the test car's.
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
        // Players are spawned during the first frame, not by the load itself, so PlayerHandler and
        // the spawned traffic and pickups can be read only after this step.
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
        // One copy per template, because a single player's spawn adds one set of pickups.
        Assert.Equal(HighwayContent.PickupTemplates.Length, ZRK_CoinsPooling.Instance!.pooledObjects.Count);

        var body = player.GetComponent<Rigidbody>()!;
        for (var i = 0; i < 600; i++)
        {
            // Velocity is rewritten every frame so that nothing slows the car, while x and height
            // are pinned to keep it over the road and above the traffic. Only z is left to the
            // physics, so the distance covered is real travel.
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
        // Without this check the range assertion below would pass on an empty list. Cars that are
        // switched off are left out, as they may lie anywhere.
        Assert.NotEmpty(active);
        Assert.All(active, c => Assert.InRange(c.transform.position.Z, z - 16f, z + 151f));
        Assert.Empty(host.Logger.Errors());
        Assert.Equal(0, host.Logger.ExceptionCount);
    }

    [Fact]
    public void ARestartedHighwayHasItsRoadAgain()
    {
        using var host = BootHighway();
        // The second run restarts a scene that is itself the result of a restart, which shows up
        // state left over from the first.
        for (var run = 0; run < 2; run++)
        {
            UI.ZRK_UIHandlerGameplay.Instance!.RestartScene();
            host.Step(2);
            var road = ZRK_RoadPooling.Instance!;
            Assert.Equal(HighwayContent.RoadTemplates.Length * HighwayScene.RoadCopiesPerTemplate, road.Roads.Count);
            Assert.All(road.Roads, r => Assert.True(r.activeInHierarchy));
            // The ray runs from y = 5 down to y = -15. A hit at height 0 proves that the road can
            // be driven on again, not just that its objects are active.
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
        // Two players bring two full sets of traffic, hence twice the sum of the template
        // frequencies.
        Assert.Equal(2 * HighwayContent.TrafficTemplates.Sum(t => t.frequence), ZRK_TrafficPooling.Instance.Cars.Count);
        Assert.Empty(host.Logger.Errors());
    }

    /// <summary>Whether some road segment lies under <paramref name="z"/>.</summary>
    private static bool RoadAt(float z) => ZRK_RoadPooling.Instance!.Roads.Any(r =>
        MathF.Abs(r.transform.position.Z - z) <= HighwayContent.SegmentLength / 2f);

    /// <summary>
    /// On the split screen the road, traffic and pickups follow the leading player still driving: a player 2 that
    /// trails by 120 m keeps its road, and once player 1 is out the world follows player 2 past the wreck.
    /// </summary>
    [Fact]
    public void TheSplitScreenHighwayFollowsTheLeadingPlayerStillDriving()
    {
        using var host = BootHighway(SceneCatalogue.Highway2P);
        var match = ZRK_GameplayHandler.Instance!;
        var (p1, p2) = (match.PlayerHandler!, match.PlayerHandler2!);
        var traffic = ZRK_TrafficPooling.Instance!;
        var coins = ZRK_CoinsPooling.Instance!;
        // Drives a player at 40 m/s, held above traffic; with a gap player 2 is kept that far behind player 1.
        void Drive(ZRK_PlayerHandler p, float? gap = null)
        {
            p.GetComponent<Rigidbody>()!.velocity = new Vector3(0f, 0f, 40f);
            // The gap is taken from player 1's current z every frame, so the distance between the
            // two cannot drift. Without a gap the player keeps the z that physics gave it.
            var z = gap is { } g ? p1.transform.position.Z - g : p.transform.position.Z;
            p.transform.position = new Vector3(p.transform.position.X, 40f, z);
        }
        for (var i = 0; i < 900; i++)
        {
            Drive(p1);
            // The gap grows by half a metre a frame and reaches 120 m at frame 240; the remaining
            // 660 frames hold it there.
            Drive(p2, MathF.Min(120f, 0.5f * i));   // player 2 drops back, then trails by 120 m
            host.Step();
            // Checked every frame, since a segment recycled too early could leave a hole that a
            // check after the loop would miss.
            Assert.True(RoadAt(p2.transform.position.Z), $"frame {i}: no road under player 2 at {p2.transform.position.Z}");
            Assert.True(RoadAt(p1.transform.position.Z + 200f), $"frame {i}: no road 200 m ahead of player 1");
        }
        Assert.Same(p1.transform, traffic.PlayerVehicle);
        Assert.Same(p1.transform, coins.playerVehicle);

        p1.CallOnPlayerOver();
        var wreck = p1.transform.position.Z;
        for (var i = 0; i < 600; i++)
        {
            // The wreck is held still so that the position stored above remains the mark player 2
            // has to pass.
            p1.GetComponent<Rigidbody>()!.velocity = Vector3.Zero;
            Drive(p2);
            host.Step();
            Assert.True(RoadAt(p2.transform.position.Z + 200f), $"frame {i}: no road 200 m ahead of player 2");
        }
        var z2 = p2.transform.position.Z;
        // Player 2 starts this stretch about 120 m behind the wreck, so it must cover some 420 m
        // to get here.
        Assert.True(z2 > wreck + 300f, $"player 2 at {z2}, the wreck at {wreck}");
        Assert.Same(p2.transform, traffic.PlayerVehicle);
        Assert.Same(p2.transform, coins.playerVehicle);
        Assert.Same(p2.transform, ZRK_RoadPooling.Instance!.Reference);
        var active = traffic.Cars.Where(c => c.gameObject.activeInHierarchy).ToList();
        Assert.NotEmpty(active);
        Assert.All(active, c => Assert.InRange(c.transform.position.Z, z2 - 16f, z2 + 151f));
        // Only the first set of pickups follows the leader; the set added by the second spawn
        // stays put, so Take leaves it out. Copies more than 20 m behind are moved ahead, and 21
        // allows a metre over that.
        Assert.All(coins.pooledObjects.Take(HighwayContent.PickupTemplates.Length), c => Assert.True(c.transform.position.Z > z2 - 21f));
    }

    /// <summary>A real car that is out on the split screen lies where it stopped while player 2 drives on.</summary>
    [Fact]
    public void OnTheSplitScreenTheHighwayLeavesAWreckWhereItLies()
    {
        using var host = EngineHost.StartHeadless(GameSetup.Configure(new HostOptions()));
        host.LoadScene(SceneCatalogue.Highway2P);
        host.StepSeconds(1.5);
        var match = ZRK_GameplayHandler.Instance!;
        var wreck = match.PlayerHandler!;
        Assert.NotNull(wreck.GetComponent<Vehicles.CarController>());
        // Player 2 waits well ahead, out of the wreck's way.
        var other = match.PlayerHandler2!;
        // A kinematic body is not moved by forces or collisions, so player 2 stays in the match
        // without driving.
        other.GetComponent<Rigidbody>()!.isKinematic = true;
        other.transform.position += new Vector3(0f, 0f, 100f);
        wreck.CallOnPlayerOver();
        var body = wreck.GetComponent<Rigidbody>()!;
        // With its momentum removed, any later movement of the wreck must come from something else
        // acting on it. The position is read one step later, so that frame's motion is not
        // counted.
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
        host.Step();
        var at = wreck.transform.position;
        host.StepSeconds(4);
        // The match must still be running, otherwise the wreck could lie still merely because play
        // had stopped.
        Assert.True(match.gameStarted);
        Assert.Equal(at.Z, wreck.transform.position.Z, 0.5f);
    }
}
