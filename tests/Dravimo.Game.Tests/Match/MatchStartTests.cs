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
        Assert.All(others, k => Assert.False(PlayerPrefs.HasKey(k)));
        Assert.Equal(MatchWorld.TimeScale, Time.timeScale);
        var at = w.Player1.transform.position;
        Assert.Equal((0f, 0.6f), (at.X, at.Y));
        Assert.Equal(type != GameType.ArenaMode, w.Camera.playerCar == w.Player1.transform);
    }

    [Fact]
    public void ANightSplitScreenLightsBothCarsAndMarksOnlyTheSecondAsPlayerTwo()
    {
        using var w = new MatchWorld(mode: Mode.Multiplayer, type: GameType.FreeRoamMode, day: DayType.Night);
        w.Host.Step();
        Assert.Equal(["EnableLights"], w.Player1.GetComponent<MessageProbe>()!.received);
        Assert.Equal(["Enable2P", "EnableLights"], w.Player2.GetComponent<MessageProbe>()!.received);
        Assert.Equal(new Vector3(10f, 0.6f, 0f), w.Player2.transform.position);
        Assert.Same(w.Player2, w.Screen.PlayerHandler2);
    }

    [Fact]
    public void TheHighwayPushGivesFiveMetresPerSecondAlongTheCarInTheNextStepAndFramesTheCamera()
    {
        using var w = new MatchWorld(type: GameType.HighwayMode);
        w.Host.Step();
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
}
