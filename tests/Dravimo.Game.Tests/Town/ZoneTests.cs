/*
 * Checks the timed stay that a medic vehicle must make in a mission zone, and what the zone does
 * meanwhile to the countdown text, the energy drain and the patient's body. Each test builds a
 * TownWorld, waits for a patient, parks player 1 on it and advances game time. Results are read
 * from the town's Events list, its texts and the player's energy. Durations are measured with
 * Time.time, so the speed of the machine does not affect them.
 */
using System.Numerics;
using Dravimo.Engine;
using Dravimo.Game.Town;

namespace Dravimo.Game.Tests.Town;

public sealed class ZoneTests
{
    /// <summary>
    /// The patient, and the pickup zone attached to it, appear only after a wait, so this steps
    /// until one exists. The caller must dispose the town.
    /// </summary>
    private static TownWorld WithPatient()
    {
        var town = new TownWorld();
        Assert.True(town.Host.StepUntil(() => town.Mission.CurrentPatientObject is not null, 10));
        return town;
    }

    [Fact]
    public void AnUnbrokenEightSecondStayCompletesThePickupWithTheStopCountOnTheWay()
    {
        using var town = WithPatient();
        var at = town.PatientAt + new Vector3(0f, 1f, 0f);
        town.Park(at);
        var shown = new List<string>();
        var entered = Time.time;
        while (!town.Events.Contains("picked up") && Time.time - entered < 10f)
        {
            town.Host.Step();
            // Only changes of text are recorded, so many steps showing "STOP" leave one entry. The
            // first entry is the blank text from before the stop count begins.
            if (shown.Count == 0 || shown[^1] != town.CountDownText.text)
                shown.Add(town.CountDownText.text);
        }
        Assert.InRange(Time.time - entered, 8f, 8.2f);
        Assert.Equal(["", "STOP", "5", "4", "3", "2", "1", ""], shown);
        // The zone is gone, the ambulance stands there with the drain running, and the hospital marker is the target.
        town.Host.Step();
        Assert.DoesNotContain(Object.FindObjectsOfType<Point>(), p => p._PointType == Point.PointType.X);
        Assert.False(town.Player1.EnergyConsumptionStopped);
        Assert.Equal(TownWorld.DropOff, town.Pointer.Target!.transform.position);
    }

    [Fact]
    public void LeavingAtSevenSecondsStartsTheCountAgain()
    {
        using var town = WithPatient();
        var at = town.PatientAt + new Vector3(0f, 1f, 0f);
        town.Park(at);
        town.StepGame(7f);
        Assert.Equal("1", town.CountDownText.text);
        // The zone reaches 4 m to each side of the patient, so 30 m is well outside it.
        town.Park(at + new Vector3(30f, 0f, 0f));
        town.StepGame(0.5f);
        Assert.Equal("", town.CountDownText.text);
        town.Park(at);
        town.StepGame(0.5f);
        Assert.Equal("STOP", town.CountDownText.text);
        // The new stay is now 0.5 + 7 = 7.5 s long, still under 8. The 0.7 s below brings it to
        // 8.2 s and completes it. Had the first 7 s counted, the pickup would have come about 1 s
        // after the return.
        town.StepGame(7f);
        Assert.DoesNotContain("picked up", town.Events);
        town.StepGame(0.7f);
        Assert.Contains("picked up", town.Events);
    }

    [Fact]
    public void AVehicleWithoutTheMedicTagNeverCompletesAZone()
    {
        using var town = new TownWorld(medic: false);
        Assert.True(town.Host.StepUntil(() => town.Mission.CurrentPatientObject is not null, 10));
        town.Park(town.PatientAt + new Vector3(0f, 1f, 0f));
        // Twelve seconds is longer than the 8 s stay, so a missing pickup is due to the tag and
        // not to a lack of time.
        town.StepGame(12f);
        Assert.DoesNotContain("picked up", town.Events);
        Assert.Equal("", town.CountDownText.text);
    }

    /// <summary>
    /// Each medic collider adds its own time to the stay, so two of them fill 8 s in about 4. Both
    /// may also reach the end of the drop-off together, and that must still count as one delivery.
    /// </summary>
    [Fact]
    public void TwoMedicCollidersHalveTheStayAndDeliverThePatientOnce()
    {
        using var town = WithPatient();
        var extra = new GameObject("Second Medic Collider") { tag = "Medic" };
        extra.transform.SetParent(town.Player1.transform, false);
        extra.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 1f);
        town.Park(town.PatientAt + new Vector3(0f, 1f, 0f));
        var entered = Time.time;
        Assert.True(town.Host.StepUntil(() => town.Events.Contains("picked up"), 10));
        Assert.InRange(Time.time - entered, 3.9f, 4.3f);
        town.Park(TownWorld.DropOff + new Vector3(0f, 1f, 0f));
        // Long frames (a slow machine) run several physics steps each before the finished zone is removed.
        for (var frame = 0; frame < 100 && town.Mission.DeliveredCount == 0; frame++)
            town.Host.RunFrame(0.1f);
        // One more long frame gives the other collider a chance to finish the same zone again
        // before the count is checked.
        town.Host.RunFrame(0.1f);
        Assert.Equal(1, town.Mission.DeliveredCount);
        // The drain starts at TownWorld's default of 1.5 and one delivery raises it to 1.7; a
        // repeated delivery would have raised it further.
        Assert.Equal(1.7f, town.Player1.GetEnergyConsumption, 4);
        Assert.Single(town.Events, e => e == "delivered");
    }

    [Fact]
    public void APickupZoneMakesItsPatientKinematicThreeSecondsAfterTheSpawn()
    {
        using var town = WithPatient();
        var body = town.Mission.CurrentPatientObject!.GetComponent<Rigidbody>()!;
        town.Park(town.PatientAt + new Vector3(0f, 1f, 0f));
        // The checks at 2.9 s and 3.1 s enclose the 3 s limit from both sides.
        town.StepGame(2.9f);
        Assert.False(body.isKinematic);
        town.StepGame(0.2f);
        Assert.True(body.isKinematic);
    }

    [Fact]
    public void TheDrainPausesInAnObjectiveZoneAndTheCountdownFactorScalesIt()
    {
        using var town = WithPatient();
        town.Park(town.PatientAt + new Vector3(0f, 1f, 0f));
        town.StepGame(0.2f);
        var inside = town.Player1.totalEnergy;
        town.StepGame(2f);
        // Compared without a tolerance, because inside the zone the energy must not move at all.
        Assert.Equal(inside, town.Player1.totalEnergy);
        town.Park(new Vector3(0f, 1f, 0f));
        town.Countdown.SetTimeCountSpeed = -0.5f;
        town.StepGame(0.1f);
        var outside = town.Player1.totalEnergy;
        town.StepGame(2f);
        // Two seconds at a drain of 1.5 and a factor of 0.5 cost 1.5 energy. The factor is set as
        // -0.5, yet the energy still falls, so only its size matters here.
        Assert.Equal(outside - 2f * 1.5f * 0.5f, town.Player1.totalEnergy, 1);
    }
}
