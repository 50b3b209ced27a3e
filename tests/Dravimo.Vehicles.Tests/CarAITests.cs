/*
 * Checks that a computer-driven car chases a target, stands still when it may not be controlled,
 * backs out of a dead end, drops out in a dead zone and drives round its waypoints. Arena boots a
 * scene with a flat road, a target, a waypoint container and one car carrying CarAI, and a test
 * may add obstacles to it. The test then steps the returned host until a condition holds or its
 * limit runs out, and judges the car by its position and flags. The waypoint test boots its own
 * scene, because its container must have no target. The caller owns the host and disposes it.
 */
using System.Numerics;
using Dravimo.Engine;

namespace Dravimo.Vehicles.Tests;

public sealed class CarAITests
{
    /// <summary>
    /// The tuple is filled from inside the scene callback, so the callback has to have run by the
    /// time Boot returns. The extra callback comes last, when the road, the target and the car
    /// already exist. The setup callback goes to Boot untouched and serves for things such as the
    /// arena locator.
    /// </summary>
    private static (EngineHost host, CarAI ai, Transform target) Arena(Vector3 targetAt, Action<Scene>? extra = null, Action<EngineHost>? setup = null)
    {
        CarAI ai = null!;
        Transform target = null!;
        var host = VehicleScene.Boot(scene =>
        {
            VehicleScene.FlatRoad();
            var t = new GameObject("Target");
            t.transform.position = targetAt;
            target = t.transform;
            var container = new GameObject("Waypoints").AddComponent<AIWaypointsContainer>();
            container.target = target;
            var car = CarChassis.Build("Opponent", new ChassisDesign()).Controller;
            ai = car.gameObject.AddComponent<CarAI>();
            extra?.Invoke(scene);
        }, setup);
        return (host, ai, target);
    }

    [Fact]
    public void ChasesTheContainersTargetWithItsOwnThrottleAndSteering()
    {
        var (host, ai, target) = Arena(new Vector3(40f, 0f, 60f));
        using var _ = host;
        Assert.True(ai.Car!.aiDriven);
        // The car's height is dropped because the target lies at height 0, which leaves the
        // distance along the ground. The target starts about 72 m away (40 across, 60 ahead), so
        // coming within 6 m takes real driving and steering.
        var reached = host.StepUntil(() => Vector3.Distance(ai.transform.position with { Y = 0f }, target.position) < 6f, 15);
        Assert.True(reached, $"the opponent ended {Vector3.Distance(ai.transform.position, target.position):F1} m from its target");

        // The target moves behind it: it turns round and comes back.
        target.position = new Vector3(-30f, 0f, -20f);
        Assert.True(host.StepUntil(() => Vector3.Distance(ai.transform.position with { Y = 0f }, target.position) < 6f, 20));
    }

    [Fact]
    public void StandsStillWhileItsCarMayNotBeControlledAndSwitchesItsLowBeams()
    {
        var (host, ai, _) = Arena(new Vector3(0f, 0f, 50f));
        using var __ = host;
        ai.Car!.canControl = false;
        host.StepSeconds(3);
        Assert.True(ai.Car.speed < 0.5f);
        Assert.InRange(ai.transform.position.Z, -0.2f, 0.2f);
        // The lamps are switched while canControl is still false, so the test also shows that
        // lights do not depend on the car being allowed to drive.
        ai.SetLowBeams(true);
        Assert.True(ai.Car.lowBeamHeadLightsOn);
        ai.Car.canControl = true;
        host.StepSeconds(2);
        Assert.True(ai.Car.speed > 10f);
    }

    [Fact]
    public void BacksOutOfADeadEndAndFindsItsWayRound()
    {
        // The car starts nose-in in a pocket of walls open behind it; its target lies beyond the end wall.
        var (host, ai, _) = Arena(new Vector3(0f, 0f, 40f), _ =>
        {
            // The end wall fills z 4 to 5, and the side walls have their inner faces at x -2 and 2
            // and reach back to z -2.5. That leaves a pocket 4 m wide whose one opening is behind
            // the car.
            Wall(new Vector3(0f, 1.5f, 4.5f), new Vector3(7f, 3f, 1f));
            Wall(new Vector3(-2.3f, 1.5f, 1f), new Vector3(0.6f, 3f, 7f));
            Wall(new Vector3(2.3f, 1.5f, 1f), new Vector3(0.6f, 3f, 7f));
        });
        using var __ = host;
        Assert.True(host.StepUntil(() => ai.Reversing, 8), "a car pushing against a wall should back up");
        // The end wall's far face is at z 5, so a car beyond z 10 has left the pocket and passed
        // the wall.
        Assert.True(host.StepUntil(() => ai.transform.position.Z > 10f, 30), $"it should find its way round the pocket (at {ai.transform.position})");
        Assert.True(ai.Retries >= 1);
    }

    /// <summary>
    /// The position is the centre of the box, so its height must be half the wall's height for the
    /// wall to stand on the road: 1.5 for a wall 3 m high.
    /// </summary>
    private static void Wall(Vector3 at, Vector3 size)
    {
        var wall = new GameObject("Wall");
        wall.transform.position = at;
        wall.AddComponent<BoxCollider>().size = size;
    }

    /// <summary>
    /// The car has to go out whether or not an arena is there to be told. Without one the fake is
    /// never handed to the locator, so its list must stay empty.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void IsOutOnceWhenItDrivesIntoADeadZone(bool withArena)
    {
        var arena = new FakeArena();
        var (host, ai, _) = Arena(new Vector3(0f, 0f, 80f), _ =>
        {
            var zone = new GameObject("Pit");
            zone.tag = "DeadZone";
            zone.transform.position = new Vector3(0f, 1f, 25f);
            var box = zone.AddComponent<BoxCollider>();
            // The zone covers z 23 to 27 and is 20 m wide, so a car heading straight for the
            // target at z 80 cannot miss it.
            box.size = new Vector3(20f, 3f, 4f);
            box.isTrigger = true;
            var other = new GameObject("Checkpoint");           // an untagged trigger on the way changes nothing
            other.transform.position = new Vector3(0f, 1f, 12f);
            var b2 = other.AddComponent<BoxCollider>();
            b2.size = new Vector3(20f, 3f, 2f);
            b2.isTrigger = true;
        }, withArena ? _ => VehicleArena.Locator = () => arena : null);
        using var __ = host;
        Assert.True(host.StepUntil(() => !ai.gameObject.activeSelf, 10), "the opponent should be out of the game in the dead zone");
        Assert.True(ai.IsOut);
        // The lower bound lies beyond the untagged trigger, which ends at z 13, so that trigger
        // cannot have put the car out. It also lies before the zone's edge at z 23, since the nose
        // touches the zone ahead of the car's own position.
        Assert.InRange(ai.transform.position.Z, 18f, 28f);
        Assert.Equal(withArena ? 1 : 0, arena.Out.Count);            // two colliders entered, one fall counted
        // One more second gives a second report time to show up, so the count proves that the fall
        // is reported once.
        host.StepSeconds(1);
        Assert.Equal(withArena ? 1 : 0, arena.Out.Count);
    }

    [Fact]
    public void DrivesItsWaypointsRoundWhenThereIsNoTarget()
    {
        CarAI ai = null!;
        AIWaypointsContainer container = null!;
        using var host = VehicleScene.Boot(_ =>
        {
            VehicleScene.FlatRoad();
            container = new GameObject("Waypoints").AddComponent<AIWaypointsContainer>();
            foreach (var p in new[] { new Vector3(0f, 0f, 40f), new Vector3(40f, 0f, 40f), new Vector3(40f, 0f, 0f) })
            {
                var wp = new GameObject("Waypoint");
                wp.transform.position = p;
                container.waypoints.Add(wp.transform);
            }
            ai = CarChassis.Build("Opponent", new ChassisDesign()).Controller.gameObject.AddComponent<CarAI>();
        });
        var visited = new HashSet<int>();
        // 60 × 40 steps are 40 s of driving. The set ignores repeated visits, and the loop ends as
        // soon as the three indices are in it; the order of the visits is not checked.
        for (var i = 0; i < 60 * 40 && visited.Count < 3; i++)
        {
            host.Step();
            for (var k = 0; k < 3; k++)
            {
                // The extra metre allows for a car that turns towards the next waypoint as soon as
                // it is within reachDistance of this one.
                if (Vector3.Distance(ai.transform.position with { Y = 0f }, container.waypoints[k].position) < container.reachDistance + 1f)
                    visited.Add(k);
            }
        }
        Assert.True(visited.Count == 3, $"visited {string.Join(",", visited)}; ended at {ai.transform.position} heading {ai.transform.eulerAngles.Y:F0}, {ai.Car!.speed:F0} km/h");
    }
}
