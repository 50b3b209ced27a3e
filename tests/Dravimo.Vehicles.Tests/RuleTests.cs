/*
 * Checks the vehicle rules as plain calculations, with time steps, speeds and positions passed in
 * by hand, so limits can be tried exactly and no scene is needed. State that lasts between steps
 * lives either in the rule object, as with the flip timer, or in variables the caller passes by
 * reference, as with the nitrous. The second class does boot hosts: it sets the static hooks
 * through which a game supplies its match, road, arena and sounds, and shows that starting another
 * host clears them.
 */
using System.Numerics;
using Dravimo.Engine;

namespace Dravimo.Vehicles.Tests;

public sealed class RuleTests
{
    /// <summary>
    /// One tick of 0.5 s on a new rule either adds the whole step or leaves the timer at 0. The
    /// rows sit on both sides of each limit: a speed of 5 and rolls of 60 and 300 do not count.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 90f, true)]
    [InlineData(4.9f, false, 180f, true)]
    [InlineData(5f, false, 90f, false)]     // not slower than 5 km/h
    [InlineData(0f, true, 90f, false)]      // kinematic
    [InlineData(0f, false, 60f, false)]     // strictly between 60 and 300
    [InlineData(0f, false, 60.1f, true)]
    [InlineData(0f, false, 300f, false)]
    [InlineData(0f, false, 299.9f, true)]
    [InlineData(0f, false, 10f, false)]
    public void FlipTimerGrowsOnlyWhileSlowDynamicAndRolledOver(float kmh, bool kinematic, float roll, bool grows)
    {
        var rule = new FlipRule();
        rule.Tick(kmh, kinematic, roll, 0.5f);
        Assert.Equal(grows ? 0.5f : 0f, rule.Timer);
    }

    [Fact]
    public void FlipReportsOnceAfterMoreThanThreeSecondsAndKeepsTimeAcrossInterruptions()
    {
        var rule = new FlipRule();
        var reports = 0;
        for (var i = 0; i < 120; i++)            // 2 s on its side
            reports += rule.Tick(0f, false, 90f, 1f / 60f) ? 1 : 0;
        // These ten seconds upright must neither add to the 2 s gathered so far nor clear them.
        for (var i = 0; i < 600; i++)            // upright and driving: the timer is not cleared
            reports += rule.Tick(50f, false, 0f, 1f / 60f) ? 1 : 0;
        Assert.Equal(0, reports);
        Assert.Equal(2f, rule.Timer, 3);
        var frames = 0;
        // The tick that reports ends the loop and is not counted. From 2 s, 60 ticks reach 3 s and
        // the next one passes it; the range leaves one tick for rounding of 1/60.
        while (!rule.Tick(0f, false, 200f, 1f / 60f))
            frames++;
        Assert.InRange(frames, 60, 61);         // the remaining second and a bit
        Assert.Equal(0f, rule.Timer);
    }

    [Fact]
    public void HighwayRuleAppliesOnlyWithARoadARunningMatchAfterOneSecondAndADynamicBody()
    {
        var running = new FakeMatch { gameStarted = true };
        var ended = new FakeMatch { gameStarted = false };
        // No match at all counts as a running one, so the rule also works in a scene without a
        // match.
        Assert.True(HighwayRule.Applies(true, null, 1.01f, false));
        Assert.True(HighwayRule.Applies(true, running, 1.01f, false));
        Assert.False(HighwayRule.Applies(false, running, 5f, false));
        Assert.False(HighwayRule.Applies(true, ended, 5f, false));
        // Exactly one second is not enough; the time must be greater than 1.
        Assert.False(HighwayRule.Applies(true, running, 1f, false));
        Assert.False(HighwayRule.Applies(true, running, 5f, true));

        // One reason is enough for a reset: a speed below 5, more than 10 m to the side, or more
        // than 10 m below zero.
        Assert.True(HighwayRule.NeedsReset(new Vector3(0f, 0.5f, 100f), 4.9f));
        Assert.False(HighwayRule.NeedsReset(new Vector3(0f, 0.5f, 100f), 5f));
        Assert.True(HighwayRule.NeedsReset(new Vector3(-10.1f, 0.5f, 100f), 80f));
        Assert.True(HighwayRule.NeedsReset(new Vector3(0f, -10.1f, 100f), 80f));
        Assert.False(HighwayRule.NeedsReset(new Vector3(9.9f, 9.9f, 100f), 80f));
        // Sideways offset and height are replaced by 0 and 2, while z moves on by 5: (7, -30, 100)
        // becomes (0, 2, 105).
        Assert.Equal(new Vector3(0f, 2f, 105f), HighwayRule.ResetPosition(new Vector3(7f, -30f, 100f)));
    }

    [Fact]
    public void NitrousDrainsWhileBoostingAndRefillsAfterAPause()
    {
        // The caller owns both values and passes them by reference, so each step carries on from
        // the one before.
        float nos = 100f, idle = 0f;
        Assert.True(Nitrous.Step(ref nos, ref idle, true, 1f));
        // One second of boost costs 25, so the four further seconds below empty the tank exactly.
        Assert.Equal(75f, nos, 3);
        for (var i = 0; i < 4; i++)
            Nitrous.Step(ref nos, ref idle, true, 1f);
        Assert.Equal(0f, nos);
        Assert.False(Nitrous.Step(ref nos, ref idle, true, 1f));     // empty: no boost
        Assert.False(Nitrous.Step(ref nos, ref idle, false, 0.5f));
        Assert.Equal(0f, nos);                                       // still within the refill delay
        Nitrous.Step(ref nos, ref idle, false, 0.5f);
        Nitrous.Step(ref nos, ref idle, false, 1f);
        // Of the three steps without boost, the first 0.5 s adds nothing; the next 0.5 s and the 1
        // s after it count in full, which makes 1.5 s of refill.
        Assert.Equal(Nitrous.RefillPerSecond * 1.5f, nos, 3);
        for (var i = 0; i < 100; i++)
            Nitrous.Step(ref nos, ref idle, false, 1f);
        Assert.Equal(100f, nos);
        // A value that is not a number is turned into 0 even by a step of zero length, so it
        // cannot spread through later sums.
        nos = float.NaN;
        Nitrous.Step(ref nos, ref idle, false, 0f);
        Assert.Equal(0f, nos);
    }

    [Fact]
    public void IndicatorsFlashTogetherOnHazardsAndAloneOtherwise()
    {
        // Lit at 0.34, dark at 0.36 and lit again at 0.71, so on and off each last about 0.35 s.
        Assert.True(IndicatorBlinker.IsLit(0f));
        Assert.True(IndicatorBlinker.IsLit(0.34f));
        Assert.False(IndicatorBlinker.IsLit(0.36f));
        Assert.True(IndicatorBlinker.IsLit(0.71f));
        Assert.True(IndicatorBlinker.LeftFlashes(CarController.IndicatorsOn.All) && IndicatorBlinker.RightFlashes(CarController.IndicatorsOn.All));
        Assert.True(IndicatorBlinker.LeftFlashes(CarController.IndicatorsOn.Left) && !IndicatorBlinker.RightFlashes(CarController.IndicatorsOn.Left));
        Assert.False(IndicatorBlinker.LeftFlashes(CarController.IndicatorsOn.Off) || IndicatorBlinker.RightFlashes(CarController.IndicatorsOn.Off));
    }

    /// <summary>
    /// Offsets are shares of half the width. At x = 960 the offset is 320 / 640 = 0.5, and a dead
    /// zone of 0.08 gives (0.5 - 0.08) / (1 - 0.08) = 0.4565. Stretching the remainder this way
    /// keeps the edges at exactly 1 and -1. At x = 660 the offset is 0.031, inside the zone.
    /// </summary>
    [Theory]
    [InlineData(640f, 0f)]           // centre
    [InlineData(660f, 0f)]           // inside the dead zone
    [InlineData(1280f, 1f)]
    [InlineData(0f, -1f)]
    [InlineData(960f, 0.45652f)]      // half way to the right edge, dead zone taken off
    [InlineData(float.NaN, 0f)]
    public void TiltFromTheMouseRunsFromLeftToRightEdge(float x, float expected)
        => Assert.Equal(expected, TiltInput.FromMouse(x, 1280), 3);

    [Fact]
    public void ChaseSteeringTurnsTowardsTheTargetAndSlowsForSharpTurnsAtSpeed()
    {
        var ahead = ChaseSteering.Toward(new Vector3(0f, 0f, 50f), 50f);
        Assert.Equal(new DriveCommand(1f, 0f, 0f), ahead);
        // A target 45 degrees to the right already asks for full steering, yet some throttle
        // remains at this lower speed.
        var right = ChaseSteering.Toward(new Vector3(20f, 0f, 20f), 30f);
        Assert.Equal(1f, right.Steer);
        Assert.True(right.Throttle > 0f);
        // Five metres left at fifty ahead is about 6 degrees, so the steering is slight and
        // negative, negative being left.
        var left = ChaseSteering.Toward(new Vector3(-5f, 0f, 50f), 30f);
        Assert.InRange(left.Steer, -0.2f, -0.1f);
        var behindFast = ChaseSteering.Toward(new Vector3(0f, 0f, -30f), 100f);
        Assert.Equal(0f, behindFast.Throttle);
        Assert.True(behindFast.Brake > 0f);
    }
}

/// <summary>
/// The hooks are static and outlive a host, so a value left by one test would reach the next if
/// booting did not clear it.
/// </summary>
public sealed class SeamTests
{
    [Fact]
    public void TheGamesLocatorsAreForgottenWhenANewHostBoots()
    {
        using (var first = EngineHost.StartHeadless())
        {
            VehicleMatch.Locator = () => new FakeMatch();
            VehicleRoad.HighwayPresent = () => true;
            VehicleArena.Locator = () => new FakeArena();
            var beep = AudioClip.Create("Beep", 441, 1, 44100);
            VehicleSounds.LowBattery = () => beep;
            // Shows the hook was really in effect, without which the null found later would prove
            // nothing.
            Assert.NotNull(VehicleMatch.Current);
        }
        using var second = EngineHost.StartHeadless();
        Assert.Null(VehicleMatch.Current);
        Assert.False(VehicleRoad.IsHighwayPresent());
        Assert.Null(VehicleArena.Current);
        // Passes both when the hook is null and when it is set but returns no clip.
        Assert.Null(VehicleSounds.LowBattery?.Invoke());       // back to the default: the package has no clip of its own
    }
}
