/*
 * Follows a match from construction through its first step: play counters, spawn positions,
 * messages to the cars, camera framing and the opening push on the highway. The world is built
 * unstarted and Host.Step runs the start, so stored choices and replaced resources must be in
 * place before that step. The later tests feed it bad vehicle choices: an index outside the list
 * falls back to the first vehicle, and if that one cannot be spawned the match stays unstarted and
 * a panel gives the reason.
 */
using System.Numerics;
using Dravimo.Engine;
using Dravimo.Game.Match;
using static Dravimo.Game.Match.ZRK_GameplayHandler;

namespace Dravimo.Game.Tests.Match;

public sealed class MatchStartTests
{
    [Theory]
    [InlineData(GameType.FreeRoamMode, StoredKeys.TotalFreeRoamPlays)]
    [InlineData(GameType.HighwayMode, StoredKeys.TotalHighwayPlays)]
    [InlineData(GameType.ArenaMode, StoredKeys.TotalArenaPlays)]
    public void EachMatchStartCountsItsTypeAndTheTotalAndStartsTheMatch(GameType type, string counter)
    {
        using var w = new MatchWorld(type: type);
        Assert.False(w.Match.gameStarted);
        w.Host.Step();
        Assert.True(w.Match.gameStarted);
        Assert.Equal(1, PlayerPrefs.GetInt(counter));
        Assert.Equal(1, PlayerPrefs.GetInt(StoredKeys.TotalPlays));
        var others = new[] { StoredKeys.TotalFreeRoamPlays, StoredKeys.TotalHighwayPlays, StoredKeys.TotalArenaPlays }.Where(k => k != counter);
        // HasKey is used because GetInt would not tell a counter that was never written from one
        // stored as 0.
        Assert.All(others, k => Assert.False(PlayerPrefs.HasKey(k)));
        Assert.Equal(MatchWorld.TimeScale, Time.timeScale);
        var at = w.Player1.transform.position;
        // Z is left out because the highway push already moves the car forward during the first
        // step.
        Assert.Equal((0f, 0.6f), (at.X, at.Y));
        // In the arena this camera is not given the player's car to follow; the other two types
        // hand it over.
        Assert.Equal(type != GameType.ArenaMode, w.Camera.playerCar == w.Player1.transform);
    }

    [Fact]
    public void ANightSplitScreenLightsBothCarsAndMarksOnlyTheSecondAsPlayerTwo()
    {
        using var w = new MatchWorld(mode: Mode.Multiplayer, type: GameType.FreeRoamMode, day: DayType.Night);
        w.Host.Step();
        Assert.Equal(["EnableLights"], w.Player1.GetComponent<MessageProbe>()!.received);
        // The order matters here: the car is told it is player two before its lights go on.
        Assert.Equal(["Enable2P", "EnableLights"], w.Player2.GetComponent<MessageProbe>()!.received);
        Assert.Equal(new Vector3(10f, 0.6f, 0f), w.Player2.transform.position);
        Assert.Same(w.Player2, w.Screen.PlayerHandler2);
    }

    [Fact]
    public void TheHighwayPushGivesFiveMetresPerSecondAlongTheCarInTheNextStepAndFramesTheCamera()
    {
        using var w = new MatchWorld(type: GameType.HighwayMode);
        w.Host.Step();
        // The push acts along the car, which faces +Z at its spawn, so the speed shows in Z and X
        // stays near 0.
        var v = w.Body(w.Player1).velocity;
        Assert.Equal(5f, v.Z, 0.01f);
        Assert.Equal(0f, v.X, 0.001f);
        Assert.Equal((6.5f, 7.5f, false), (w.Camera.distance, w.Camera.height, w.Camera.reverseCam));
    }

    [Fact]
    public void AStoredVehicleIndexOutsideTheListFallsBackToTheFirstVehicle()
    {
        var dir = Path.Combine(Path.GetTempPath(), "dravimo-match-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // Written before the world is built, so the match start already finds index 7.
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"SelectedVehicleIndex\": 7}");
        try
        {
            using var w = new MatchWorld(dataDirectory: dir);
            w.Host.Step();
            Assert.NotNull(w.Match.PlayerHandler);
            Assert.True(w.Match.gameStarted);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// With nothing to spawn the match does not start, and the screen says so in place of the read-outs: an empty
    /// vehicle list, or a first template that is missing while a stored choice (here player 2's) falls back to it.
    /// </summary>
    [Theory]
    [InlineData(Mode.SinglePlayer, 1, "The first vehicle of the list is missing")]
    [InlineData(Mode.Multiplayer, 2, "The first vehicle of the list is missing")]
    [ExpectErrorLine("The match cannot start: ")]
    [ExpectErrorLine("Vehicle list: no template named 'No Such Car'")]
    public void AMatchWithoutAVehicleToSpawnSaysOnScreenThatItCannotStart(Mode mode, int listLength, string reason)
        => CannotStart(mode, listLength, reason);

    [Fact]
    [ExpectErrorLine("The match cannot start: ")]
    public void AMatchWithAnEmptyVehicleListSaysOnScreenThatItCannotStart()
        => CannotStart(Mode.SinglePlayer, 0, "The vehicle list is empty");

    /// <summary>
    /// Starts a match whose vehicle list has listLength entries, the first naming a template that
    /// does not exist and the rest the usual test car. It then checks that nothing was spawned or
    /// counted and that the reason is both on screen and in the log.
    /// </summary>
    private static void CannotStart(Mode mode, int listLength, string reason)
    {
        // The list is registered from the extra callback, during construction, so it is in place
        // before the start looks for vehicles.
        using var w = new MatchWorld(mode: mode, extra: _ => EngineHost.Current!.Resources.Register("ZRK_PlayerVehicles", () => new ZRK_PlayerVehicles
        {
            vehicles = [.. Enumerable.Range(0, listLength).Select(i => new ZRK_PlayerVehicles.Vehicles
            {
                template = i == 0 ? "No Such Car" : MatchWorld.CarTemplate,
                unlocked = true,
            })],
        }));
        // Player 1 gets the last entry and player 2 an index outside the list. With two entries,
        // player 1's choice is the valid car at 1, while player 2's 5 falls back to the missing
        // first one. With an empty list player 1's index is -1.
        PlayerPrefs.SetInt(StoredKeys.SelectedVehicleIndex, listLength - 1);
        PlayerPrefs.SetInt(StoredKeys.SelectedVehicleIndex2, 5);
        w.Host.Step(3);
        Assert.False(w.Match.gameStarted);
        Assert.Null(w.Match.PlayerHandler);
        // With two entries player 1's car could have been spawned, so this also checks that one
        // bad choice leaves no lone car behind.
        Assert.Empty(Object.FindObjectsOfType<ZRK_PlayerHandler>());
        Assert.False(PlayerPrefs.HasKey(StoredKeys.TotalPlays));
        Assert.False(w.Screen.gameplayCanvas!.activeInHierarchy);
        var shown = Object.FindObjectsOfType<Engine.UI.Text>().Where(t => t.gameObject.activeInHierarchy).Select(t => t.text).ToArray();
        Assert.Contains(UI.MatchCannotStartPanel.Title, shown);
        Assert.Contains(shown, t => t.StartsWith(reason, StringComparison.Ordinal));
        Assert.Contains(w.Host.Logger.Errors(), e => e.Contains("cannot start", StringComparison.Ordinal));
    }
}
