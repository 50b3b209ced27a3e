/*
 * Tests the torque curve and the gearbox on their own, without a scene or a car. Step takes the
 * wheels' revs, the throttle and a time step and returns the torque at the wheels. Gear, engine
 * revs and a shift under way carry over from one call to the next, so the order of the calls
 * within a test matters.
 */
namespace Dravimo.Vehicles.Tests;

public sealed class DrivetrainTests
{
    [Theory]
    [InlineData(0f, 230f)]      // below the first point: flat
    [InlineData(800f, 230f)]
    [InlineData(1400f, 265f)]   // half way between 800 (230) and 2000 (300)
    [InlineData(4500f, 380f)]   // the peak
    [InlineData(9000f, 280f)]   // beyond the last point: flat
    public void TorqueCurveJoinsItsPointsWithStraightLines(float rpm, float expected)
        => Assert.Equal(expected, TorqueCurve.Car().Evaluate(rpm), 3);

    [Fact]
    public void TorqueCurveRefusesPointsThatCannotMakeACurve()
    {
        // Two points at the same revs are refused even though the torque rises, because a line
        // between them would have no defined slope.
        Assert.Contains("rise", Assert.Throws<ArgumentException>(() => new TorqueCurve((1000f, 100f), (1000f, 120f))).Message);
        Assert.Contains("non-negative", Assert.Throws<ArgumentException>(() => new TorqueCurve((1000f, -5f))).Message);
        Assert.Contains("matching", Assert.Throws<ArgumentException>(() => new TorqueCurve().Validate()).Message);
        // The first box is refused because it would shift up at 3000 rpm, below the 6000 rpm at
        // which it shifts down; the second because it has no gears.
        Assert.Throws<ArgumentException>(() => new Drivetrain(TorqueCurve.Car(), [3f, 2f], 3f, 3.6f, 800f, 7000f, 3000f, 6000f, 0.2f));
        Assert.Throws<ArgumentException>(() => new Drivetrain(TorqueCurve.Car(), [], 3f, 3.6f, 800f, 7000f, 6000f, 3000f, 0.2f));
    }

    private static Drivetrain Box() => new(TorqueCurve.Car(), [3.3f, 2.15f, 1.55f, 1.2f, 0.95f, 0.78f], 3.2f, 3.6f, 800f, 7200f, 6400f, 3200f, 0.2f);

    [Fact]
    public void ShiftsUpOneGearAtATimeAsTheWheelsSpeedUpAndBackDownAsTheySlow()
    {
        var d = Box();
        var gears = new List<int> { d.Gear };
        // At 2 rpm a step, a shift of 0.2 s takes ten steps, or 20 wheel rpm, so one shift is over
        // well before the next is due. Noting the gear at each change would expose a skipped gear
        // or a box that hunts back and forth.
        for (var wheelRpm = 0f; wheelRpm <= 2200f; wheelRpm += 2f)
        {
            d.Step(wheelRpm, 1f, 0.02f);
            if (d.Gear != gears[^1])
                gears.Add(d.Gear);
        }
        Assert.Equal([1, 2, 3, 4, 5, 6], gears);
        for (var wheelRpm = 2200f; wheelRpm >= 0f; wheelRpm -= 2f)
        {
            d.Step(wheelRpm, 0f, 0.02f);
            if (d.Gear != gears[^1])
                gears.Add(d.Gear);
        }
        Assert.Equal([1, 2, 3, 4, 5, 6, 5, 4, 3, 2, 1], gears);
        Assert.Equal(800f, d.EngineRpm, 1);
    }

    [Fact]
    public void DeliversTorqueAlongTheEngagedDirectionAndNoneWhileShiftingOrOnTheLimiter()
    {
        var d = Box();
        d.Step(0f, 1f, 0.5f);
        var forward = d.Step(0f, 1f, 0.02f);
        // Pulling away the clutch slips: the engine runs at the launch revs, not at the wheels' speed.
        Assert.Equal(d.LaunchRpm, d.EngineRpm, 1);
        // Curve torque times first gear 3.3, final drive 3.6 and the efficiency gives the torque
        // at the wheels.
        Assert.Equal(TorqueCurve.Car().Evaluate(d.LaunchRpm) * 3.3f * 3.6f * Drivetrain.Efficiency, forward, 1);
        Assert.Equal(0f, d.Step(0f, 0f, 0.02f));

        // Changing direction costs the shift time of 0.2 s: after 0.1 s there is still no torque,
        // the next 0.2 s complete the shift, and the step after that drives backwards.
        d.SelectDirection(true);
        Assert.True(d.Shifting);
        Assert.Equal(0f, d.Step(0f, 1f, 0.1f));
        d.Step(0f, 1f, 0.2f);
        var backward = d.Step(0f, 1f, 0.02f);
        Assert.True(backward < 0f, $"reverse should drive backwards, got {backward}");
        Assert.True(d.InReverse);

        // With one gear there is nothing to shift up into. At ratio 1 and final drive 3.6, wheels
        // at 2,500 rpm ask for 9,000 rpm, which is above the limit of 7,200.
        var top = new Drivetrain(TorqueCurve.Car(), [1f], 3f, 3.6f, 800f, 7200f, 7000f, 3000f, 0f);
        for (var i = 0; i < 50; i++)
            top.Step(2500f, 1f, 0.02f);     // 2,500 × 3 × 3.6 = 27,000 rpm wanted: held at the limiter
        Assert.Equal(7200f, top.EngineRpm, 1);
        Assert.Equal(0f, top.Step(2500f, 1f, 0.02f));
    }
}
