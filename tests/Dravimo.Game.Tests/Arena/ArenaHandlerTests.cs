/*
 * Exercises the arena controller in the small ArenaWorld scene: opponent placement, the intro with
 * its countdown and skip, the win sequence and the two-player variant. Each test builds its own
 * world and steps one frame before it checks anything. Who has control is read from canControl on
 * the opponents and from the message counts of ControllerProbe on the players. Time moves by
 * StepGame, which follows the game clock, so the figures in the tests can be compared with the
 * countdown directly.
 */
using Dravimo.Engine;
using Dravimo.Game.Arena;
using Dravimo.Game.Match;
using Dravimo.Vehicles;

namespace Dravimo.Game.Tests.Arena;

public sealed class ArenaHandlerTests
{
    /// <summary>
    /// The order matters: opponents are expected in the list in the order of these templates, and
    /// the shuffle affects their positions alone.
    /// </summary>
    private static readonly string[] Five =
    [
        VehicleNames.OpponentSedan, VehicleNames.OpponentPickup, VehicleNames.OpponentSportsCar,
        VehicleNames.OpponentRamCar, VehicleNames.OpponentPloughCar,
    ];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EachTemplateIsPlacedOnceOnAShuffledPositionStandingStillWithLowBeamsOnlyAtNight(bool night)
    {
        var orders = new HashSet<string>();
        // A single shuffle may happen to keep the original order, so four seeds are tried and at
        // least two different placements are required among them.
        for (var seed = 1; seed <= 4; seed++)
        {
            using var w = new ArenaWorld(Five, night: night, seed: seed);
            w.Host.Step();
            // Instantiated objects carry a "(Clone)" suffix, which is removed so that their names
            // can be compared with the templates.
            Assert.Equal(Five, w.Opponents.Select(o => o.name.Replace("(Clone)", "", StringComparison.Ordinal)));
            // Every position is used once: each opponent stands on a distinct spawn position.
            var used = w.Opponents.Select(o => w.Positions.Single(p => System.Numerics.Vector3.Distance(p.position, o.transform.position) < 1.5f)).ToList();
            // Single throws unless exactly one spawn lies within 1.5 m. The spawns are 12 m apart,
            // so the match is unambiguous, and the margin leaves room for a car settling during
            // the first frame.
            Assert.Equal(Five.Length, used.Distinct().Count());
            orders.Add(string.Join(",", used.Select(p => p.name)));
            Assert.All(w.Opponents, o =>
            {
                var car = o.GetComponent<CarController>()!;
                Assert.False(car.canControl);
                Assert.Equal(night, car.lowBeamHeadLightsOn);
            });
            Assert.Same(w.Player1.transform, Object.FindObjectOfType<AIWaypointsContainer>()!.target);
        }
        Assert.True(orders.Count > 1, "the shuffle gave the same placement for every seed");
    }

    [Fact]
    public void TheIntroHoldsEverybodyForTheCountdownThenHandsOverToTheChaseCamera()
    {
        using var w = new ArenaWorld(Five);
        w.Host.Step();
        Assert.True(w.Intro.gameObject.activeSelf);
        Assert.False(w.Chase.gameObject.activeSelf);
        Assert.False(w.Screen.gameplayCanvas!.activeSelf);
        Assert.Equal(1, w.Probe1.disabled);
        Assert.Equal(5, w.Arena.IntroSecondsLeft);

        // The two steps bracket the release: at 4.8 s of the 5 s countdown control is still
        // withheld, and 0.3 s more takes the clock past 5 s. Neither check depends on the exact
        // frame of the hand-over.
        w.StepGame(4.8f);
        Assert.True(w.Arena.InIntro);
        Assert.Equal(0, w.Probe1.enabledCount);
        Assert.All(w.Opponents, o => Assert.False(o.GetComponent<CarController>()!.canControl));

        w.StepGame(0.3f);
        Assert.False(w.Arena.InIntro);
        Assert.Equal(1, w.Probe1.enabledCount);
        Assert.False(w.Intro.gameObject.activeSelf);
        Assert.True(w.Chase.gameObject.activeSelf);
        Assert.Same(w.Player1.transform, w.Chase.playerCar);
        Assert.True(w.Screen.gameplayCanvas!.activeSelf);
        Assert.False(w.Skip.activeSelf);
        Assert.All(w.Opponents, o => Assert.True(o.GetComponent<CarController>()!.canControl));
    }

    [Fact]
    public void WithoutTheIntroTheFightStartsAtOnceAndWithACountdownOfZeroOnTheNextFrame()
    {
        using (var w = new ArenaWorld(Five, introMode: false))
        {
            w.Host.Step();
            Assert.False(w.Intro.gameObject.activeSelf);
            Assert.True(w.Chase.gameObject.activeSelf);
            Assert.True(w.Screen.gameplayCanvas!.activeSelf);
            Assert.All(w.Opponents, o => Assert.True(o.GetComponent<CarController>()!.canControl));
            // With the intro off the player is not held at all, so no disable message arrives.
            Assert.Equal(0, w.Probe1.disabled);
        }
        // A countdown of 0 is not the same as no intro: the opponents are still held on the first
        // frame and are free two frames later.
        using (var w = new ArenaWorld(Five, countDown: 0))
        {
            w.Host.Step();
            Assert.All(w.Opponents, o => Assert.False(o.GetComponent<CarController>()!.canControl));
            w.Host.Step(2);
            Assert.All(w.Opponents, o => Assert.True(o.GetComponent<CarController>()!.canControl));
            Assert.Equal(1, w.Probe1.enabledCount);
        }
    }

    [Fact]
    public void SkippingReleasesAtOnceAndTheCountdownDoesNotReleaseAgainLater()
    {
        using var w = new ArenaWorld(Five);
        w.Host.Step();
        w.StepGame(2f);
        w.Arena.SkipIntro();
        Assert.Equal(1, w.Probe1.enabledCount);
        Assert.True(w.Chase.gameObject.activeSelf);
        Assert.False(w.Skip.activeSelf);
        Assert.All(w.Opponents, o => Assert.True(o.GetComponent<CarController>()!.canControl));

        // The player goes out just before the countdown would have ended (the game freezes 1.85 s after it):
        // the countdown's release must not hand the wreck back to the player.
        w.StepGame(1.6f);
        // The clock stands at about 3.6 s. A knock-out from here on freezes the game no earlier
        // than 3.6 + 1.85 = 5.45 s, so the clock can still run past the countdown's end to 5.2 s.
        var monitor = w.Player1.GetComponent<ZRK_PlayerHandler>()!;
        monitor.transform.position = w.DeadZone.position + new System.Numerics.Vector3(0f, 3f, 0f);
        Assert.True(w.Host.StepUntil(() => monitor.Disabled, 3));
        // The knock-out has to come before the countdown's end at 5 s, or the rest of the test
        // would not cover the moment it is about.
        Assert.True(Time.time < 5f);
        w.StepGame(5.2f - Time.time);
        // The one message is still the one sent by SkipIntro.
        Assert.Equal(1, w.Probe1.enabledCount);
    }

    [Fact]
    public void TheFifthKnockOutPlaysTheWinShotAndTheMatchEndsAsAWin()
    {
        using var w = new ArenaWorld(Five, introMode: false);
        w.Host.Step();
        for (var i = 0; i < 4; i++)
            w.KnockOut(w.Opponents[i]);
        w.Host.Step(2);
        Assert.Equal(4, w.Arena.diedAICars);
        Assert.False(w.Arena.WinStarted);
        Assert.Equal(5, w.Opponents.Count);

        w.KnockOut(w.Opponents[4]);
        w.Host.Step();
        Assert.True(w.Arena.WinStarted);
        var body = w.Player1.GetComponent<Rigidbody>()!;
        // The body is kinematic just for the length of the win shot; the check after the shot
        // expects it to be dynamic again.
        Assert.True(body.isKinematic);
        Assert.True(w.Platform.GetComponent<Animator>()!.GetBool("PlatformEngaged"));
        Assert.True(w.Intro.gameObject.activeSelf);
        Assert.True(w.Intro.GetComponent<Animator>()!.GetBool("Win"));
        Assert.False(w.Chase.gameObject.activeSelf);

        // The extra 0.1 s carries the clock beyond the end of the shot. By then the arena
        // component is disabled, and two frames later the match has its result.
        w.StepGame(ZRK_ArenaHandler.WinShotSeconds + 0.1f);
        Assert.False(body.isKinematic);
        Assert.False(w.Arena.enabled);
        Assert.True(w.Chase.gameObject.activeSelf);
        w.Host.Step(2);
        Assert.Equal(ZRK_GameplayHandler.GameOverState.Win, w.Match.EndState);
        Assert.Equal("You Win", w.Screen.titleText!.text);
        // The game-over canvas opens some time after the result, so it gets up to 4 s. The return
        // value can be ignored because the next line asserts the same condition.
        w.Host.StepUntil(() => w.Screen.gameoverCanvas!.activeSelf, 4);
        Assert.True(w.Screen.gameoverCanvas!.activeSelf);
        // Knocked-out opponents stay listed and inactive.
        Assert.All(w.Opponents, o => Assert.False(o.activeSelf));
    }

    [Fact]
    public void TwoPlayersGetTwoCountdownsNoOpponentsAndNoWinSequence()
    {
        using var w = new ArenaWorld([], mode: ZRK_GameplayHandler.Mode.Multiplayer);
        w.Host.Step();
        Assert.NotNull(w.Match.PlayerHandler2);
        Assert.Empty(w.Opponents);
        Assert.Same(w.Match.PlayerHandler2!.gameObject, w.Arena.PlayerVehicle2);
        // Six seconds cover the default countdown of 5 s. The second car carries its own probe, so
        // each player's release is counted separately.
        w.StepGame(6f);
        Assert.Equal(1, w.Probe1.enabledCount);
        Assert.Equal(1, w.Match.PlayerHandler2.GetComponent<ControllerProbe>()!.enabledCount);
        Assert.Same(w.Match.PlayerHandler2.transform, w.Chase2!.playerCar);
        // With no opponents, none are left standing from the very start. The further 5 s give a
        // win sequence started by that empty count time to show itself.
        w.StepGame(5f);
        Assert.False(w.Arena.WinStarted);
        Assert.False(w.Player1.GetComponent<Rigidbody>()!.isKinematic);
    }
}
