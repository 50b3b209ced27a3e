/*
 * Plays the rescue mission in game time: a vehicle is found, a patient appears, the battery
 * drains, a delivery refills it and opens a panel, and closing the panel starts the next round.
 * TownWorld supplies the mission, vehicle, siren, pointer and panel, and StepGame moves the clock.
 * Tests place their assertions just before and just after a deadline, so the step lengths add up
 * and can't be changed one at a time. The last tests cover the pointer and the siren lights.
 */
using System.Numerics;
using Dravimo.Engine;
using Dravimo.Game.Ads;
using Dravimo.Game.Town;
using static Dravimo.Game.Match.ZRK_GameplayHandler;

namespace Dravimo.Game.Tests.Town;

public sealed class RescueMissionTests
{
    [Fact]
    public void TheFirstPatientComesFourSecondsAfterStartAndTheVehicleIsFoundAtTwo()
    {
        // The steps add up to 1.9, 2.1, 3.9 and 4.1 seconds, which brackets the vehicle search at
        // 2 and the first patient at 4. Energy is still 100 at 3.9, so having a vehicle does not
        // start the drain; the active objective does.
        using var town = new TownWorld();
        town.StepGame(1.9f);
        Assert.Null(town.Mission.FollowedVehicle);
        town.StepGame(0.2f);
        Assert.Same(town.Player1, town.Mission.FollowedVehicle);
        Assert.Same(town.Siren, town.Mission.Siren);
        town.StepGame(1.8f);
        Assert.Null(town.Mission.CurrentPatientObject);
        Assert.False(town.Mission.GetObjectiveActivate);
        Assert.Equal(100f, town.Player1.totalEnergy);
        town.StepGame(0.2f);
        var patient = town.Mission.CurrentPatientObject;
        Assert.NotNull(patient);
        Assert.True(town.Mission.GetObjectiveActivate);
        Assert.Contains(town.Mission.CurrentPickupPoint, town.Groups[0]);
        Assert.Equal(town.Mission.CurrentPickupPoint!.position, patient.transform.position);
        Assert.Same(patient, town.Pointer.Target);
        // The battery now drains at the vehicle's rate.
        town.StepGame(1f);
        // One second at a rate of 1.5 should leave 98.5. The ten percent margin, 98.35 to 98.65,
        // absorbs the frames at either end.
        Assert.InRange(town.Player1.totalEnergy, 100f - 1.5f * 1.1f, 100f - 1.5f * 0.9f);
    }

    [Fact]
    public void EveryTemplateCanBeChosenAndTheGroupsAdvanceOnePerDeliveryUpToTheLast()
    {
        using var town = new TownWorld(templates: 3, groups: 3);
        var names = new HashSet<string>();
        var groups = new List<int>();
        // Fourteen rounds give each of the three templates many chances to appear. They also run
        // well past the third group, so the index must climb 0, 1, 2 and then stay at 2.
        for (var round = 0; round < 14; round++)
        {
            Assert.True(town.Host.StepUntil(() => town.Mission.CurrentPatientObject is not null, 10));
            names.Add(town.Mission.CurrentPatientObject!.name);
            groups.Add(town.Groups.FindIndex(g => g.Contains(town.Mission.CurrentPickupPoint)));
            // A round needs this order: point to the hospital, complete the objective, then close
            // the panel. Without the last call no further patient is placed and the next wait runs
            // out.
            town.Mission.SetPointToHospital();
            town.Mission.ObjectiveComplete();
            town.Mission.CloseObjectiveCompleteUI();
        }
        Assert.Equal(["Patient 0(Clone)", "Patient 1(Clone)", "Patient 2(Clone)"], names.Order());
        Assert.Equal([0, 1, 2, 2, 2], groups.Take(5));
        Assert.All(groups.Skip(2), g => Assert.Equal(2, g));
    }

    [Theory]
    [InlineData(1.5f, new[] { 1.7f, 1.9f, 2.1f, 2.1f })]
    [InlineData(2.0f, new[] { 2.0f, 2.0f })]
    public void EachDeliveryRaisesTheDrainRateByATenthTwiceUntilItReachesTwo(float start, float[] afterEach)
    {
        // A delivery adds 0.2 while the rate is below 2. From 1.5 that gives 1.7, 1.9 and 2.1, so
        // the last raise passes 2 and the fourth delivery changes nothing. A start at exactly 2.0
        // is never raised.
        using var town = new TownWorld(startDrain: start);
        foreach (var expected in afterEach)
        {
            town.Deliver();
            Assert.Equal(expected, town.Player1.GetEnergyConsumption, 4);
            Assert.Equal(100f, town.Player1.totalEnergy);
            Assert.True(town.Mission.ObjectiveCompleteOpen);
            // The panel has to be closed before the next delivery, because the next patient comes
            // only after that.
            town.Mission.CloseObjectiveCompleteUI();
        }
        Assert.Equal(afterEach.Length.ToString(System.Globalization.CultureInfo.InvariantCulture), town.PatientCountText.text);
    }

    [Fact]
    public void ADeliveryRefillsStopsTheDrainWhileThePanelIsOpenAndClosingItBringsTheNextPatient()
    {
        using var town = new TownWorld();
        // With ads enabled, closing the panel requests an interstitial, which is counted further
        // down.
        TestAdShow.AdsEnabled = true;
        Assert.True(town.Host.StepUntil(() => town.Mission.CurrentPatientObject is not null, 10));
        // Five seconds at 1.5 cost about 7.5, so the energy is clearly below 95 and the refill to
        // 100 can be seen.
        town.StepGame(5f);
        Assert.True(town.Player1.totalEnergy < 95f);
        town.Deliver();
        Assert.Equal(100f, town.Player1.totalEnergy);
        Assert.False(town.Mission.GetObjectiveActivate);
        Assert.Null(town.Mission.CurrentPatientObject);
        Assert.False(town.Siren.sirenOn);
        Assert.False(town.Siren.SirenSrc!.activeSelf);
        town.StepGame(1f);
        Assert.False(town.Pointer.ArrowShown);
        // Ten seconds is more than twice the usual wait for a patient, so both the drain and the
        // next placement must be held back by the open panel.
        town.StepGame(10f);
        Assert.Equal(100f, town.Player1.totalEnergy);
        Assert.Null(town.Mission.CurrentPatientObject);

        // Taking the difference leaves out requests made earlier in the session and counts those
        // caused by this one call.
        var before = TestAdShow.instance!.InterstitialRequests;
        town.Mission.CloseObjectiveCompleteUI();
        var requests = TestAdShow.instance!.InterstitialRequests - before;
        Assert.Equal(1, requests);
        Assert.True(town.Siren.sirenOn);
        Assert.True(town.Siren.SirenSrc.activeSelf);
        Assert.False(town.Panel.activeSelf);
        // A second press on a shut panel places no second patient.
        town.Mission.CloseObjectiveCompleteUI();
        // Counted from the closing of the panel, 3.9 seconds is too early and 4.1 is enough. The
        // next 6 seconds would let a second countdown, started by the extra press, place its
        // patient. One Point in the scene and two "spawned" events, one per round, show that none
        // did.
        town.StepGame(3.9f);
        Assert.Null(town.Mission.CurrentPatientObject);
        town.StepGame(0.2f);
        Assert.NotNull(town.Mission.CurrentPatientObject);
        town.StepGame(6f);
        Assert.Single(Object.FindObjectsOfType<Point>());
        Assert.Equal(2, town.Events.Count(e => e == "spawned"));
    }

    [Fact]
    public void TheMissionFollowsTheAmbulanceWhicheverPlayerDrivesIt()
    {
        using var town = new TownWorld(medic: false, mode: Mode.Multiplayer);
        // The tag sits on the object that carries the collider, and it alone marks Player2's
        // vehicle as the one to follow.
        town.World.Player2.GetComponent<Collider>()!.gameObject.tag = "Medic";
        town.StepGame(2.1f);
        Assert.Same(town.World.Player2, town.Mission.FollowedVehicle);
    }

    [Fact]
    public void AVehicleThatArrivesAfterTwoSecondsIsStillFollowed()
    {
        using var town = new TownWorld(siren: false);
        // Take the spawned car out of the scene: the town has no vehicle and no siren at 2 s.
        var car = town.Player1.gameObject;
        car.SetActive(false);
        // Past the first search at 2 seconds with nothing found. The vehicle and the siren are
        // both picked up within 0.6 seconds of appearing, so the search must repeat until it
        // succeeds.
        town.StepGame(2.5f);
        Assert.Null(town.Mission.FollowedVehicle);
        car.SetActive(true);
        var siren = new GameObject("Late Siren").AddComponent<ZRK_LightsSiren>();
        town.StepGame(0.6f);
        Assert.Same(town.Player1, town.Mission.FollowedVehicle);
        Assert.Same(siren, town.Mission.Siren);
    }

    [Fact]
    [ExpectErrorLine("The rescue mission has no patient template or no pickup point; no patient can be placed.")]
    public void AMissionWithoutPatientsSaysSoOnceAndNeverDrains()
    {
        using var town = new TownWorld(templates: 0);
        // Five seconds passes the moment when the first patient is due. With no template the
        // objective never becomes active, so the battery stays full.
        town.StepGame(5f);
        Assert.False(town.Mission.GetObjectiveActivate);
        Assert.Null(town.Mission.CurrentPatientObject);
        Assert.Equal(100f, town.Player1.totalEnergy);
    }

    [Fact]
    public void ThePointerShowsItsArrowFarAwayAndTheSlowDownHintNearTheTarget()
    {
        using var town = new TownWorld();
        Assert.True(town.Host.StepUntil(() => town.Mission.CurrentPatientObject is not null, 10));
        // One more frame lets the pointer react to the patient that has just been placed.
        town.Host.Step();
        Assert.True(town.Pointer.ArrowShown);
        Assert.False(town.SlowDown.activeSelf);
        var toTarget = Vector3.Normalize(town.PatientAt - town.Pointer.transform.position);
        // A dot product above 0.999 means the arrow is within about 2.6 degrees of the direction
        // to the patient.
        Assert.True(Vector3.Dot(town.Pointer.transform.forward, toTarget) > 0.999f);
        // Moving the pointer itself to 59 units from the patient puts it inside the near range,
        // where the hint replaces the arrow.
        town.Pointer.transform.position = town.PatientAt + new Vector3(59f, 0f, 0f);
        town.Host.Step();
        Assert.False(town.Pointer.ArrowShown);
        Assert.True(town.SlowDown.activeSelf);
    }

    [Fact]
    public void TheSirenStrobesItsGroupsInAlternateSecondsFlashesTheHeadLightsAndGoesDarkWhenOff()
    {
        using var town = new TownWorld();
        var siren = town.Siren;
        Assert.True(siren.sirenOn);
        Assert.True(siren.SirenSrc!.activeSelf);
        // Holds the brightest value seen per light name and whole second. Lights that share a name
        // share an entry, so a high peak needs one bright light while a low one needs all of them
        // dark. Casting the time truncates it: 3.7 counts as second 3.
        var peaks = new Dictionary<(string light, int second), float>();
        while (Time.time < 6f)
        {
            town.Host.Step();
            foreach (var light in siren.lightGroup1.Concat(siren.lightGroup2).Concat(siren.headLights))
            {
                // The groups are read in the second half of each second, when a strobe's tail from the second before has faded.
                if (light.name != "Head" && Time.time % 1f < 0.5f)
                    continue;
                var key = (light.name, (int)Time.time);
                peaks[key] = MathF.Max(peaks.GetValueOrDefault(key), light.intensity);
            }
        }
        // Red strobes in even seconds, blue in odd ones; the head lights flash once every 4 s.
        Assert.True(peaks[("Red", 2)] > 2f && peaks[("Red", 4)] > 2f);
        Assert.True(peaks[("Red", 3)] < 0.5f && peaks[("Red", 5)] < 0.5f);
        Assert.True(peaks[("Blue", 3)] > 2f && peaks[("Blue", 5)] > 2f);
        Assert.True(peaks[("Head", 4)] > 2f);
        Assert.True(peaks[("Head", 2)] < 0.5f && peaks[("Head", 5)] < 0.5f);

        siren.ActivateSiren(false);
        Assert.False(siren.SirenSrc.activeSelf);
        // The lights fade instead of cutting out, so they get a second to fall below 0.01.
        town.StepGame(1f);
        Assert.All(siren.lightGroup1.Concat(siren.lightGroup2).Concat(siren.headLights), l => Assert.True(l.intensity < 0.01f));
    }
}
