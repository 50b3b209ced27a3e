/*
 * Covers how a match ends and what it leaves behind: crashes, an empty battery, flips, players
 * going out on the split screen, and the saving of coins and best scores. Endings are set off by
 * driving into a wall, by CallOnPlayerOver or by CarFlipCallGameOver; the tests then read the
 * match state at once and step game time to see the delayed freeze and result board. The
 * MessageProbe on a car records the messages it received, which shows whether it was stopped and
 * how often. Saving is checked apart from the endings, by leaving the scene or disabling the match
 * controller.
 */
using System.Numerics;
using Dravimo.Engine;
using Dravimo.Game.Ads;
using Dravimo.Game.Match;
using Dravimo.Game.Services;
using static Dravimo.Game.Match.ZRK_GameplayHandler;

namespace Dravimo.Game.Tests.Match;

public sealed class MatchEndTests
{
    /// <summary>
    /// From combo 2 to 30 the values equal combo * 200 / 3 with the fraction dropped: 4 gives
    /// 266.67, so 266. A combo of 1 earns 100 rather than 66, and beyond 30 the points stay at
    /// 2000, as 45 shows.
    /// </summary>
    [Theory]
    [InlineData(1, 100)]
    [InlineData(2, 133)]
    [InlineData(3, 200)]
    [InlineData(4, 266)]
    [InlineData(5, 333)]
    [InlineData(6, 400)]
    [InlineData(10, 666)]
    [InlineData(20, 1333)]
    [InlineData(30, 2000)]
    [InlineData(45, 2000)]
    public void NearMissPointsFollowTheCombo(int combo, int points) => Assert.Equal(points, NearMissPoints(combo));

    /// <summary>
    /// Stands in the car's path as traffic. The TrafficCar layer marks what was hit, and the
    /// kinematic body keeps the crash from pushing it away. The box is 4 deep around z, so a wall
    /// at 8 has its near face at 6.
    /// </summary>
    private static GameObject Wall(float z)
    {
        var wall = new GameObject("Traffic Truck") { layer = LayerMask.NameToLayer("TrafficCar") };
        wall.AddComponent<Rigidbody>().isKinematic = true;
        wall.AddComponent<BoxCollider>().size = new Vector3(3f, 3f, 4f);
        wall.transform.position = new Vector3(0f, 0.6f, z);
        return wall;
    }

    /// <summary>
    /// The two speeds sit on either side of the 10 m/s limit, so moving the limit by more than 0.1
    /// breaks one of the cases.
    /// </summary>
    [Theory]
    [InlineData(10.1f, true)]
    [InlineData(9.9f, false)]
    public void AHighwayCrashIntoTrafficEndsTheRunFromTenMetresPerSecond(float speed, bool ends)
    {
        using var w = new MatchWorld(extra: _ => Wall(8f));
        w.Host.Step();
        w.Drive(w.Player1, speed);
        w.Player1.overSpeedCoins = 0;
        w.StepGame(1f);
        Assert.Equal(ends, w.Overs.Count == 1);
        if (ends)
        {
            Assert.Equal(GameOverState.GameOver, w.Overs[0].state);
            Assert.True(w.Player1.Disabled);
            Assert.Equal(["DisableController", "DisableEngine"], w.Player1.GetComponent<MessageProbe>()!.received);
            Assert.True(w.Banner.activeSelf);
        }
    }

    [Fact]
    public void ASinglePlayerGameOverCountsForAdsAndRateAndFreezesAfterOnePointEightFiveSeconds()
    {
        using var w = new MatchWorld();
        w.Host.Step();
        // RateCounter is compared with its value from before the run, while AdCounter is expected
        // to be exactly 1 after this one game over.
        var rateBefore = Rate.RateCounter;
        w.Player1.CallOnPlayerOver();
        Assert.False(w.Match.gameStarted);
        Assert.True(w.Banner.activeSelf);
        Assert.Equal(rateBefore + 1, Rate.RateCounter);
        Assert.Equal(1, TestAdShow.AdCounter);
        // 1.80 s and then 1.90 s bracket the 1.85 s delay: the match must still run at its own
        // pace at the first and be frozen and muted at the second.
        w.StepGame(1.80f);
        Assert.Equal(MatchWorld.TimeScale, Time.timeScale);
        Assert.False(AudioListener.pause);
        w.StepGame(0.1f);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(AudioListener.pause);
        Assert.True(w.Screen.gameoverCanvas!.activeSelf);
        Assert.False(w.Screen.gameplayCanvas!.activeSelf);
    }

    [Fact]
    public void AnEmptyBatteryInTheTownReadsPatientDied()
    {
        using var w = new MatchWorld(type: GameType.FreeRoamMode, extra: _ => new GameObject("Mission").AddComponent<ObjectiveFixture>());
        w.Host.Step();
        // Consumption this high empties the battery within the half second stepped below, so the
        // game itself ends the run; the test never calls for a game over.
        w.Player1.energyConsumption = 1000f;
        w.StepGame(0.5f);
        Assert.Equal("Patient died!", w.Screen.titleText!.text);
        Assert.Equal(1, TestAdShow.AdCounter);
    }

    [Fact]
    public void AFlipStopsTheCarAndEndsTheMatchWithTheBannerButKeepsTheGameplayScreen()
    {
        using var w = new MatchWorld();
        w.Host.Step();
        // A flip takes another way out than CallOnPlayerOver. Time still stops after the delay,
        // but in single player the gameplay canvas stays up and the result board stays hidden.
        w.Match.CarFlipCallGameOver(w.Player1.gameObject);
        Assert.True(w.Player1.Disabled);
        Assert.True(w.Banner.activeSelf);
        w.StepGame(2f);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(w.Screen.gameplayCanvas!.activeSelf);
        Assert.False(w.Screen.gameoverCanvas!.activeSelf);
    }

    /// <summary>On the split screen the flipped car is the one that stops, whichever player drives it.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void OnTheSplitScreenAFlipStopsTheFlippedPlayersCar(int flipped)
    {
        using var w = new MatchWorld(mode: Mode.Multiplayer);
        w.Host.Step();
        var (car, other) = flipped == 1 ? (w.Player1, w.Player2) : (w.Player2, w.Player1);
        w.Match.CarFlipCallGameOver(car.gameObject);
        Assert.True(car.Disabled);
        Assert.Equal(["DisableController", "DisableEngine"], Stops(car));
        Assert.False(other.Disabled);
        Assert.Empty(Stops(other));
        Assert.False(w.Match.gameStarted);
        Assert.Equal(GameOverState.GameOver, w.Match.EndState);
        // The split screen has no single-player banner: the board shows the result, with the flipped player marked out.
        w.StepGame(GameOverDelay + 0.1f);
        Assert.True(w.Screen.gameoverCanvas!.activeSelf);
        Assert.Equal("Game Over", w.Screen.titleText!.text);
        Assert.True((flipped == 1 ? w.Screen.gameoverPlayer1 : w.Screen.gameoverPlayer2)!.activeSelf);
        Assert.False((flipped == 1 ? w.Screen.gameoverPlayer2 : w.Screen.gameoverPlayer1)!.activeSelf);
    }

    /// <summary>
    /// Keeps just the stopping messages. Player 2's car also receives Enable2P at the start, so its
    /// full list would not be empty even when it was never stopped.
    /// </summary>
    private static string[] Stops(ZRK_PlayerHandler p)
        => [.. p.GetComponent<MessageProbe>()!.received.Where(m => m.StartsWith("Disable", StringComparison.Ordinal))];

    /// <summary>A wreck that rolls onto its side after its crash was out already: its flip report ends nothing more.</summary>
    [Theory]
    [InlineData(Mode.SinglePlayer)]
    [InlineData(Mode.Multiplayer)]
    public void AFlipReportFromACarAlreadyOutChangesNothing(Mode mode)
    {
        using var w = new MatchWorld(mode: mode);
        w.Host.Step();
        w.Player1.CallOnPlayerOver();
        var started = w.Match.gameStarted;
        var ads = TestAdShow.AdCounter;
        w.Match.CarFlipCallGameOver(w.Player1.gameObject);
        Assert.Equal(started, w.Match.gameStarted);
        Assert.Equal(ads, TestAdShow.AdCounter);
        // A second stop would add another pair of messages, so the exact list also proves that the
        // flip report was ignored.
        Assert.Equal(["DisableController", "DisableEngine"], w.Player1.GetComponent<MessageProbe>()!.received);
        // On the split screen one player out by a crash leaves the match running for the other. A
        // flip accepted here would have ended it for both, as the flip test above shows.
        if (mode == Mode.Multiplayer)
        {
            Assert.True(w.Match.gameStarted);
            Assert.False(w.Player2.Disabled);
            Assert.Null(w.Match.EndState);
        }
    }

    [Fact]
    public void InASplitScreenTownTheMatchEndsWhenTheSecondPlayerIsOutToo()
    {
        using var w = new MatchWorld(mode: Mode.Multiplayer, type: GameType.FreeRoamMode);
        w.Host.Step();
        w.Player1.CallOnPlayerOver();
        Assert.True(w.Match.gameStarted);
        // Player 1's half is marked out while the shared gameplay canvas stays up and the match
        // goes on.
        w.StepGame(2f);
        Assert.True(w.Screen.gameoverPlayer1!.activeSelf);
        Assert.False(w.Screen.gameoverPlayer2!.activeSelf);
        Assert.True(w.Screen.gameplayCanvas!.activeSelf);
        w.Player2.CallOnPlayerOver();
        Assert.False(w.Match.gameStarted);
        Assert.Equal("Game Over", w.Screen.titleText!.text);
        w.StepGame(2f);
        Assert.False(w.Screen.gameoverPlayer1.activeSelf);
        Assert.True(w.Screen.gameoverCanvas!.activeSelf);
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void InASplitScreenArenaTheFirstPlayerOutEndsTheMatchAndTheStateTitleReplacesTheWinner()
    {
        using var w = new MatchWorld(mode: Mode.Multiplayer, type: GameType.ArenaMode);
        w.Host.Step();
        // Unlike in the town, one player out is enough to end an arena match, and the title reads
        // "Game Over" instead of naming a winner.
        w.Player2.CallOnPlayerOver();
        Assert.False(w.Match.gameStarted);
        Assert.Equal("Game Over", w.Screen.titleText!.text);
        w.StepGame(2f);
        Assert.True(w.Screen.gameoverPlayer2!.activeSelf);
        Assert.False(w.Screen.gameoverPlayer1!.activeSelf);
        Assert.True(w.Screen.gameoverCanvas!.activeSelf);
    }

    [Fact]
    public void CoinsAreSavedWhenTheSceneIsLeftEvenIfTheMatchNeverEnded()
    {
        using var w = new MatchWorld();
        w.Host.Step();
        PlayerPrefs.SetInt(StoredKeys.PlayerCoins, 40);
        w.Match.collectedTotalCoins = 260;
        // Leaving the scene does the saving, with no game over before it. The coins add to the
        // stored ones, 40 + 260 = 300, while the best score becomes the run's own 260.
        w.Host.LoadScene("Elsewhere", _ => { });
        Assert.Equal(300, PlayerPrefs.GetInt(StoredKeys.PlayerCoins));
        Assert.Equal(260, PlayerPrefs.GetInt(StoredKeys.BestScoreHighway));
    }

    [Theory]
    [InlineData(500, 500, false)]
    [InlineData(499, 500, true)]
    public void TheHighwayBestIsWrittenOnlyWhenBeaten(int stored, int total, bool written)
    {
        using var w = new MatchWorld();
        w.Host.Step();
        PlayerPrefs.SetInt(StoredKeys.BestScoreHighway, stored);
        // With a total equal to the stored best, the final value is 500 whether or not it was
        // written, so the writes themselves are counted. The handler is attached after the SetInt
        // above, which keeps the test's own write out of the count.
        var writes = 0;
        w.Host.Prefs.Written += key => writes += key == StoredKeys.BestScoreHighway ? 1 : 0;
        w.Match.collectedTotalCoins = total;
        w.Host.LoadScene("Elsewhere", _ => { });
        Assert.Equal(written ? 1 : 0, writes);
        Assert.Equal(total, PlayerPrefs.GetInt(StoredKeys.BestScoreHighway));
    }

    [Fact]
    public void DisablingTheControllerTwiceCreditsTheCoinsOnce()
    {
        using var w = new MatchWorld();
        w.Host.Step();
        w.Match.collectedTotalCoins = 100;
        // The first disable credits the coins. Enabling and disabling again must not credit them a
        // second time, which would store 200.
        w.Match.enabled = false;
        w.Match.enabled = true;
        w.Match.enabled = false;
        Assert.Equal(100, PlayerPrefs.GetInt(StoredKeys.PlayerCoins));
    }

    [Fact]
    public void ResetPutsTheCarBackAtItsSpawnStandingStill()
    {
        using var w = new MatchWorld(type: GameType.FreeRoamMode);
        w.Host.Step();
        w.Drive(w.Player1, 20f);
        w.StepGame(1f);
        w.Screen.ResetCar();
        // Position and velocity are read straight after the reset, with no step between, so
        // ResetCar must set both itself.
        Assert.Equal(new Vector3(0f, 0.6f, 0f), w.Player1.transform.position);
        Assert.Equal(Vector3.Zero, w.Body(w.Player1).velocity);
        Assert.True(w.Match.gameStarted);
    }
}
