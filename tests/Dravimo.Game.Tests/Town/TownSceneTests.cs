/*
 * Plays the town scenes headless through the full game setup: deliveries by the autopilot, the
 * summary panel, pedestrians, the harbour, the two-player town and the secret island. Tests that
 * need a running scene call Boot, then step the host and read the live objects. The match and
 * mission are reached through static instances, so they are read only after Boot has loaded the
 * scene. Where a test moves the player itself, the autopilot is off so that the two do not compete
 * for the vehicle.
 */
using System.Numerics;
using Dravimo.Engine;
using Dravimo.Game.Content;
using Dravimo.Game.Match;
using Dravimo.Game.Scenes;
using Dravimo.Game.Town;
using Dravimo.Vehicles;

namespace Dravimo.Game.Tests.Town;

public sealed class TownSceneTests
{
    /// <summary>
    /// Loads the scene with a fixed seed and runs one frame before handing the host over. The
    /// caller owns the host and must dispose it.
    /// </summary>
    private static EngineHost Boot(string scene, bool autopilot)
    {
        var host = EngineHost.StartHeadless(GameSetup.Configure(new HostOptions { Seed = 1, Launch = new LaunchOptions { Autopilot = autopilot } }));
        host.LoadScene(scene);
        host.Step();
        return host;
    }

    [Fact]
    public void TheTownSitsRightAfterTheMainMenu()
    {
        // The order is checked by index on the catalogue itself, so no host is needed.
        var list = SceneCatalogue.Create();
        Assert.Equal(SceneCatalogue.MainMenu, list[0].Name);
        Assert.Equal(SceneCatalogue.Town, list[1].Name);
        Assert.Equal(SceneCatalogue.Town2P, list[2].Name);
    }

    [Fact]
    public void TheBotCarriesAPatientToTheHospitalInTheAmbulanceAndKeepsThePlayersChoice()
    {
        using var host = Boot(SceneCatalogue.Town, autopilot: true);
        var player = ZRK_GameplayHandler.Instance!.PlayerHandler!;
        Assert.StartsWith(VehicleNames.Ambulance, player.name, StringComparison.Ordinal);
        // The ambulance is used without being saved as the selected vehicle, so a choice made by
        // the player would not be overwritten.
        Assert.False(PlayerPrefs.HasKey(StoredKeys.SelectedVehicleIndex));
        var mission = PointToPointInit.instance!;
        Assert.True(host.StepUntil(() => mission.DeliveredCount >= 1, 150), $"delivered {mission.DeliveredCount} in {host.GameSeconds:0} s");
        // The mission still follows the vehicle the match started with; the delivery did not swap
        // it.
        Assert.Same(player, mission.FollowedVehicle);
        // The delivery took the hospital marker away with its zone: none is left behind to pile up.
        host.Step();
        Assert.DoesNotContain(Object.FindObjectsOfType<Transform>(), t => t.name.StartsWith(TownContent.HospitalMarker, StringComparison.Ordinal));
        Assert.False(mission.Siren!.sirenOn);
        // The siren was off just after the delivery. It must come on again together with a new
        // patient, which shows that the mission goes round again instead of ending.
        Assert.True(host.StepUntil(() => mission.Siren.sirenOn && mission.CurrentPatientObject is not null, 10));
        Assert.True(ZRK_GameplayHandler.Instance.GameStarted);
        var report = host.ReportSections["mission"]()!;
        Assert.Equal(1, (int)report["patientsDelivered"]!);
        // The last argument is a precision: the rates are compared to three decimals.
        Assert.Equal(1.2, (double)report["drainRate"]!, 3);
    }

    [Fact]
    public void TheObjectiveCompletePanelSumsUpTheShiftAndChartsItsBattery()
    {
        using var host = Boot(SceneCatalogue.Town, autopilot: true);
        // Read before the shift so that the last assertion can show the saved coins did not
        // change.
        var coins = PlayerPrefs.GetInt(StoredKeys.PlayerCoins, 0);
        var mission = PointToPointInit.instance!;
        Assert.True(host.StepUntil(() => mission.ObjectiveCompleteOpen, 150));
        host.Step(2);
        var panel = mission.ObjectiveCompleteUI!.GetComponent<ObjectiveSummaryPanel>()!;
        var run = panel.Shown!;
        Assert.Equal(1, run.PatientsDelivered);
        Assert.True(run.BatteryUsed > 0f);
        Assert.Empty(run.CoinItems());
        Assert.Equal(ZRK_GameplayHandler.Instance!.collectedTotalCoins, run.CoinTotal);
        // Labels and values are parallel lists, so a label's index finds its value. A missing
        // label gives -1, and the lookup then throws.
        var labels = panel.rows.labels.Select(l => l.text.Trim()).ToList();
        Assert.Equal("1", panel.rows.values[labels.IndexOf("Patients delivered")].text);
        Assert.Equal("0", panel.rows.values[labels.IndexOf("Total")].text);
        Assert.Contains("None in this mode", labels);

        // The chart shows the drive to the patient and on to the hospital: the battery ran down, was refilled at the
        // pickup and ran down again.
        var battery = panel.chart!.Shown!;
        var levels = Enumerable.Range(0, battery.Count).Select(i => battery.Value(UI.TelemetrySeries.Battery, i)).ToList();
        // Single fails unless exactly one sample rises by more than 1 over the one before it. With
        // levels 80, 79, 100, 99 it returns 2, the index of the full battery. The range starts at
        // 1 so that i - 1 stays valid.
        var refill = Enumerable.Range(1, levels.Count - 1).Single(i => levels[i] > levels[i - 1] + 1f);
        Assert.Equal(100f, levels[refill], 0.5f);
        // The refill sample is at least 99.5, so a last level below 99 must come from a later
        // sample, taken on the way to the hospital.
        Assert.True(levels[^1] < 99f);
        Assert.Equal(coins, PlayerPrefs.GetInt(StoredKeys.PlayerCoins, 0));
    }

    [Fact]
    public void PedestriansWalkThePavementsAndTheHarbourEndsTheRun()
    {
        using var host = Boot(SceneCatalogue.Town, autopilot: false);
        var walkers = Object.FindObjectsOfType<AIMovement>();
        Assert.True(walkers.Length >= 12);
        // ToArray takes the positions now; a lazy query would read them after the walk and find no
        // distance covered.
        var before = walkers.Select(w => w.transform.position).ToArray();
        host.StepSeconds(3);
        // Zip pairs each walker with its own start by index. More than 2 m in 3 s, measured in a
        // straight line, catches a walker that only plays its animation.
        Assert.All(walkers.Zip(before), pair => Assert.True(Vector3.Distance(pair.First.transform.position, pair.Second) > 2f));
        Assert.All(walkers, w => Assert.True(w.anim!.IsPlaying(AIMovement.WalkClip)));

        var player = ZRK_GameplayHandler.Instance!.PlayerHandler!;
        var overs = new List<ZRK_GameplayHandler.GameOverState>();
        ZRK_PlayerHandler.OnPlayerOver += (_, state) => overs.Add(state);
        var body = player.GetComponent<Rigidbody>()!;
        // Sets the player down at rest 20 m beyond the quay's edge, so the run has to end without
        // any driving.
        body.position = new Vector3(0f, 2f, TownMap.QuayEdgeZ - 20f);
        body.velocity = Vector3.Zero;
        Assert.True(host.StepUntil(() => overs.Count > 0, 5));
        Assert.Equal(ZRK_GameplayHandler.GameOverState.GameOver, overs[0]);
    }

    [Fact]
    public void TheSplitTownSpawnsBothPlayersWithTheirOwnCameras()
    {
        using var host = Boot(SceneCatalogue.Town2P, autopilot: true);
        var match = ZRK_GameplayHandler.Instance!;
        Assert.NotNull(match.PlayerHandler2);
        Assert.Same(match.PlayerHandler!.transform, match.vehicleCamera!.playerCar);
        Assert.Same(match.PlayerHandler2.transform, match.vehicleCamera2!.playerCar);
        var start = match.PlayerHandler2.transform.position;
        // More than 20 m in 10 s means the second vehicle is driven as well, not just spawned.
        host.StepSeconds(10);
        Assert.True(Vector3.Distance(start, match.PlayerHandler2.transform.position) > 20f);
    }

    [Fact]
    public void TheHiddenNookLeadsToTheSecretIslandAndTheArchLeadsBack()
    {
        using var host = Boot(SceneCatalogue.Town, autopilot: false);
        var player = ZRK_GameplayHandler.Instance!.PlayerHandler!;
        var body = player.GetComponent<Rigidbody>()!;
        var teleporter = Object.FindObjectOfType<ZRK_SecretPlaceTeleporter>()!;
        // Starts 8 m short of the teleporter on the Z axis. The identity rotation faces +Z, so
        // driving forward leads into it.
        body.position = teleporter.transform.position + new Vector3(0f, 0.5f, -8f);
        body.rotation = System.Numerics.Quaternion.Identity;
        host.StepSeconds(0.5);
        for (var i = 0; i < 180 && Vector3.Distance(player.transform.position, TownScene.SecretIslandCentre) > 40f; i++)
        {
            // The speed is set again before each step so that friction cannot slow the approach.
            // The vertical part is kept, which leaves falling to the physics.
            body.velocity = new Vector3(0f, body.velocity.Y, 6f);
            host.Step();
        }
        // The loop also ends when its steps run out, so arrival has to be checked separately.
        Assert.True(Vector3.Distance(player.transform.position, TownScene.SecretIslandCentre) < 40f, "not teleported");
        Assert.Equal(1, PlayerPrefs.GetInt(ZRK_SecretPlaceTeleporter.TriesKey));
        Assert.Contains(teleporter.texts, t => t!.activeSelf);
        host.StepSeconds(1);
        // A second after the jump the player must be back in control; the drive to the arch
        // depends on it.
        Assert.False(player.Disabled);
        // North across the island to the way-back arch.
        for (var i = 0; i < 300 && player.transform.position.Z < TownMap.QuayEdgeZ; i++)
        {
            body.velocity = new Vector3(0f, body.velocity.Y, 6f);
            host.Step();
        }
        // The island lies on the low-Z side of the quay's edge, so a larger Z means the arch has
        // returned the player to the town's side.
        Assert.True(player.transform.position.Z > TownMap.QuayEdgeZ, "not brought back");
        Assert.False(player.Disabled);
    }
}
