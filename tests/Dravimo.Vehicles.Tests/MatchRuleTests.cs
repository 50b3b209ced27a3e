using System.Numerics;
using Dravimo.Engine;

namespace Dravimo.Vehicles.Tests;

/// <summary>The flip report and the highway rule, in scenes.</summary>
public sealed class MatchRuleTests
{
    [Fact]
    public void APlayersCarOnItsSideIsReportedOnceAfterThreeSecondsAndAnOpponentNever()
    {
        var match = new FakeMatch();
        // Filled in by the build callback, which has run by the time Boot returns, so the lines
        // after it can use both cars.
        CarController player = null!, opponent = null!;
        using var host = VehicleScene.Boot(_ =>
        {
            VehicleScene.FlatRoad();
            player = VehicleScene.ScriptedCar(new Vector3(0f, 1f, 0f), name: "Player");
            player.transform.rotation = Quaternion.Euler(0f, 0f, 90f);
            opponent = VehicleScene.ScriptedCar(new Vector3(20f, 1f, 0f), name: "Opponent");
            opponent.transform.rotation = Quaternion.Euler(0f, 0f, 180f);
            // Lying at 180 degrees, this car is rolled over too, so a report for it would raise
            // the count and break the exact numbers below.
            opponent.gameObject.AddComponent<CarAI>();
        }, _ => VehicleMatch.Locator = () => match);
        host.StepSeconds(1);
        // The flip range lies strictly between 60 and 300 degrees; one degree of margin shows the
        // car has landed without rolling upright.
        Assert.InRange(player.transform.eulerAngles.Z, 61f, 299f);
        Assert.Equal(0, match.FlipReports);
        Assert.True(host.StepUntil(() => match.FlipReports == 1, 3));
        Assert.Same(player.gameObject, match.Flipped);                // the report names the car that lies there
        Assert.InRange(host.GameSeconds, 3f, 3.2f);
        Assert.InRange(player.flipTimer, 0f, 0.05f);                  // started again from 0
        host.StepSeconds(2.5);
        Assert.Equal(1, match.FlipReports);
        Assert.True(host.StepUntil(() => match.FlipReports == 2, 1));  // every further 3 s while it lies there
    }

    [Fact]
    public void WithoutAMatchAFlippedCarIsNotReportedAnywhere()
    {
        CarController car = null!;
        using var host = VehicleScene.Boot(_ =>
        {
            VehicleScene.FlatRoad();
            car = VehicleScene.ScriptedCar(new Vector3(0f, 1f, 0f));
            car.transform.rotation = Quaternion.Euler(0f, 0f, 120f);
        });
        // Five seconds span one full three-second period, so about 2 s should be left on the
        // timer; without the restart it would read close to 5.
        host.StepSeconds(5);
        Assert.Equal(0, host.Logger.ErrorCount);
        Assert.InRange(car.flipTimer, 0.5f, 2.5f);                    // reported to nobody, the timer still restarted after 3 s
    }

    /// <summary>
    /// Boots a car standing on the highway, by default at z = 50. A null match leaves the match
    /// locator unset, and road decides what the highway check answers.
    /// </summary>
    private static (EngineHost host, CarController car) Highway(FakeMatch? match, bool road = true, Vector3? at = null)
    {
        CarController car = null!;
        var host = VehicleScene.Boot(_ =>
        {
            VehicleScene.FlatRoad();
            car = VehicleScene.ScriptedCar(at ?? new Vector3(0f, 0.05f, 50f));
        }, _ =>
        {
            VehicleRoad.HighwayPresent = () => road;
            if (match is not null)
                VehicleMatch.Locator = () => match;
        });
        return (host, car);
    }

    [Fact]
    public void AStoppedCarOnTheHighwayIsPutBackAheadAfterTheFirstSecond()
    {
        var (host, car) = Highway(new FakeMatch());
        using var _ = host;
        Assert.True(car.highwayRuleActive);
        host.StepSeconds(0.9);
        Assert.Equal(50f, car.transform.position.Z, 1);               // the first second is left alone
        // The rule wakes just after 1 s, so 0.3 s on top of the 0.9 s is enough. The jump is 5 m,
        // from z = 50 to 55, and 54 can only be passed by it in that time.
        host.StepUntil(() => car.transform.position.Z > 54f, 0.3);
        var p = car.transform.position;
        Assert.Equal(0f, p.X, 2);
        // The car is put back at a height of 2 m and has begun to fall when it is read.
        Assert.InRange(p.Y, 1.7f, 2f);
        Assert.InRange(p.Z, 55f, 55.4f);
        Assert.InRange(car.Rigid!.velocity.Z, 9f, 10f);
        Assert.InRange(car.transform.eulerAngles.Y, 0f, 0.5f);
    }

    [Fact]
    public void ACarThatLeavesTheRoadSidewaysIsPutBackOnTheCentreLine()
    {
        // x = -11 is already more than 10 m off the centre, but the rule is idle for the first
        // second. By then 25 m/s has carried the car across to about x = 14, off the other side.
        var (host, car) = Highway(null, at: new Vector3(-11f, 0.05f, 80f));
        using var _ = host;
        car.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
        car.Rigid!.velocity = new Vector3(25f, 0f, 0f);
        car.throttleInput = 1f;
        host.StepSeconds(1.2);
        Assert.InRange(MathF.Abs(car.transform.position.X), 0f, 1f);
        // The reset adds 5 m to z = 80, giving 85; the rest of the range allows for rolling on
        // until 1.2 s.
        Assert.InRange(car.transform.position.Z, 85f, 90f);
    }

    /// <summary>
    /// Each row breaks one condition of the rule and leaves the others met.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, false)]    // the match is over
    [InlineData(false, true, false, false)]    // no road pool in the scene
    [InlineData(true, true, true, false)]      // the body is kinematic
    [InlineData(true, true, false, true)]      // the car is out while the other player drives on
    public void TheHighwayRuleStaysOutOfTheWay(bool road, bool started, bool kinematic, bool isOut)
    {
        var match = new FakeMatch { gameStarted = started };
        var (host, car) = Highway(match, road);
        using var _ = host;
        if (isOut)
            match.Out.Add(car.gameObject);
        car.Rigid!.isKinematic = kinematic;
        // Two seconds is well past the idle first second, so a stopped car would by now stand
        // beyond z = 55 if the rule applied.
        host.StepSeconds(2);
        Assert.Equal(50f, car.transform.position.Z, 1);
    }
}
