/*
 * Checks what a player's car measures during a run: near misses and their combos, coins for
 * overspeed, and battery drain. A test builds a MatchWorld, placing traffic or an objective
 * through its extra callback, steps once so the players exist, then sets the speed by hand before
 * each step. PassBeside supplies a complete near miss, and the results are read from the player
 * and from the events that MatchWorld records. Speeds are given in metres per second, while the
 * player reports km/h.
 */
using System.Numerics;
using Dravimo.Engine;
using Dravimo.Game.Match;
using static Dravimo.Game.Match.ZRK_GameplayHandler;

namespace Dravimo.Game.Tests.Match;

public sealed class DrivingStatsTests
{
    /// <summary>
    /// The kinematic body is moved by its transform alone and is not pushed by contact. It waits 50
    /// m below the road, out of reach of the near-miss check.
    /// </summary>
    internal static GameObject Traffic(string name)
    {
        var car = new GameObject(name) { layer = LayerMask.NameToLayer("TrafficCar") };
        var body = car.AddComponent<Rigidbody>();
        body.isKinematic = true;
        car.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.2f, 4f);
        car.transform.position = new Vector3(0f, -50f, 0f);
        return car;
    }

    /// <summary>Keeps <paramref name="traffic"/> beside the player for a few frames, then takes it away.</summary>
    internal static void PassBeside(MatchWorld w, GameObject traffic, float side, float speed, int framesBeside = 5)
    {
        for (var i = 0; i < framesBeside; i++)
        {
            w.Drive(w.Player1, speed);
            traffic.transform.position = w.Player1.transform.position + new Vector3(side * 2.0f, 0f, 0f);
            w.Host.Step();
        }
        traffic.transform.position = new Vector3(0f, -50f, 0f);
        w.Drive(w.Player1, speed);
        w.Host.Step();
    }

    /// <summary>
    /// 10 m/s is exactly 36 km/h, the overspeed threshold. A near miss needs more than that, while
    /// overspeed coins are already earned at it.
    /// </summary>
    [Theory]
    [InlineData(10f, 0)]
    [InlineData(10.1f, 1)]
    public void ANearMissCountsOnlyStrictlyAboveTheThreshold(float metresPerSecond, int expected)
    {
        GameObject traffic = null!;
        using var w = new MatchWorld(extra: _ => traffic = Traffic("Traffic A"));
        w.Host.Step();
        PassBeside(w, traffic, +1f, metresPerSecond);
        Assert.Equal(expected, w.Player1.NearMisses);
        // At exactly the threshold the overspeed coins still accrue.
        Assert.True(w.Player1.overSpeedCoins > 0);
    }

    [Fact]
    public void ACarStayingBesideCountsOnceAndTwoSidesInOneFrameGiveConsecutiveCombos()
    {
        GameObject left = null!, right = null!;
        using var w = new MatchWorld(extra: _ =>
        {
            left = Traffic("Traffic L");
            right = Traffic("Traffic R");
        });
        w.Host.Step();
        PassBeside(w, right, +1f, 20f, framesBeside: 40);
        Assert.Equal(1, w.Player1.NearMisses);
        // The right-hand car had been taken away, so its return counts again. Both sides appear in
        // the same frame and give combos 2 and 3.
        for (var i = 0; i < 5; i++)
        {
            w.Drive(w.Player1, 20f);
            left.transform.position = w.Player1.transform.position + new Vector3(-2f, 0f, 0f);
            right.transform.position = w.Player1.transform.position + new Vector3(2f, 0f, 0f);
            w.Host.Step();
        }
        left.transform.position = right.transform.position = new Vector3(0f, -50f, 0f);
        w.Drive(w.Player1, 20f);
        w.Host.Step();
        Assert.Equal([1, 2, 3], w.NearMissCombos);
        // The player is still at 20 m/s, so the overspeed run is open and unpaid. The total is
        // therefore 100 + 133 + 200 = 433, from near misses alone.
        Assert.Equal(3, w.Player1.MaxCombo);
        // Points per near miss follow the combo: 100, 133, 200.
        Assert.Equal(433, w.Match.collectedTotalCoins);
    }

    [Fact]
    public void ACombotEndsAfterTwoSecondsWithoutANearMiss()
    {
        GameObject traffic = null!;
        using var w = new MatchWorld(extra: _ => traffic = Traffic("Traffic A"));
        w.Host.Step();
        PassBeside(w, traffic, 1f, 20f);
        // Just past the two seconds, so the second pass starts again at combo 1. Inside them it
        // would have been 2.
        w.StepGame(2.1f);
        PassBeside(w, traffic, 1f, 20f);
        Assert.Equal([1, 1], w.NearMissCombos);
    }

    [Fact]
    public void OneFrameOverTheThresholdPaysOneCoinWhenTheRunEnds()
    {
        using var w = new MatchWorld();
        w.Host.Step();
        w.Drive(w.Player1, 12f);
        w.Host.Step();
        // The coin is held on the player while the run lasts. Dropping to 5 m/s ends the run,
        // which pays the coin out and clears the counter.
        Assert.Equal(1, w.Player1.overSpeedCoins);
        Assert.Empty(w.CoinsTaken);
        w.Drive(w.Player1, 5f);
        w.Host.Step();
        Assert.Equal([1], w.CoinsTaken);
        Assert.Equal(0, w.Player1.overSpeedCoins);
    }

    [Fact]
    public void TheTenthNearMissShowsTheAchievementOnceEver()
    {
        GameObject traffic = null!;
        using var w = new MatchWorld(extra: _ => traffic = Traffic("Traffic A"));
        w.Host.Step();
        var key = Achievements.KeyOf(Achievements.NearMiss);
        // Nine passes must leave nothing stored. The tenth writes the key, and that stored value
        // is what marks the achievement as shown.
        for (var i = 0; i < 9; i++)
            PassBeside(w, traffic, 1f, 20f, framesBeside: 2);
        Assert.False(PlayerPrefs.HasKey(key));
        PassBeside(w, traffic, 1f, 20f, framesBeside: 2);
        Assert.Equal(1, PlayerPrefs.GetInt(key));
        var info = UI.HR_InfoDisplayer.Instance!;
        Assert.True(info.content2!.activeSelf);
        Assert.Equal("Near Miss!", info.content1DescText!.text);
    }

    [Fact]
    public void TheBatteryDrainsOnlyDuringAnObjectiveAndEmptiesOnce()
    {
        ObjectiveFixture objective = null!;
        using var w = new MatchWorld(type: GameType.FreeRoamMode, extra: _ =>
        {
            objective = new GameObject("Mission").AddComponent<ObjectiveFixture>();
            objective.active = false;
        });
        w.Host.Step();
        // At 50 units a second a full battery of 100 lasts two seconds. The first second has no
        // active objective and costs nothing, and the next active one takes it to about 50.
        w.Player1.energyConsumption = 50f;
        w.StepGame(1f);
        Assert.Equal(100f, w.Player1.totalEnergy);
        objective.active = true;
        objective.countdownSpeed = 5f;
        w.StepGame(1f);
        Assert.Equal(50f, w.Player1.totalEnergy, 2f);
        // The battery runs out after about one of these three seconds. The rest pass with it
        // empty, which shows that the game over is raised once and not in every frame.
        w.StepGame(3f);
        Assert.Equal(0f, w.Player1.totalEnergy);
        var over = Assert.Single(w.Overs);
        Assert.Equal(GameOverState.OutOfBattery, over.state);
    }

    [Fact]
    public void APausedDrainNeverEmptiesTheBattery()
    {
        using var w = new MatchWorld(type: GameType.FreeRoamMode, extra: _ => new GameObject("Mission").AddComponent<ObjectiveFixture>());
        w.Host.Step();
        // The battery is already at zero, so the pause flag alone keeps the match from ending.
        w.Player1.totalEnergy = 0f;
        w.Player1.SetStopEnergyConsumption = true;
        w.StepGame(2f);
        Assert.Empty(w.Overs);
    }

    [Fact]
    public void TheArenaMeasuresSpeedOnly()
    {
        using var w = new MatchWorld(type: GameType.ArenaMode, extra: _ => new GameObject("Mission").AddComponent<ObjectiveFixture>());
        w.Host.Step();
        // 30 m/s × 3.6 = 108 km/h, three times the overspeed threshold. That it earns no coins is
        // therefore due to the arena mode.
        w.Drive(w.Player1, 30f);
        w.Host.Step();
        Assert.Equal(108f, w.Player1.speed, 0.5f);
        w.StepGame(1f);
        Assert.Equal(0, w.Player1.overSpeedCoins);
        Assert.Equal(100f, w.Player1.totalEnergy);
    }
}
