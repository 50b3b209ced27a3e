/*
 * Builds a minimal arena in code: floor, dead zone, cameras, animators, spawn points, the arena
 * handler and the match handler. The constructor adds a test car to the game's content, starts the
 * host and loads the scene, whose build callback fills the public fields. It steps no frame, so a
 * caller steps the host once before using Player1, Probe1 or Opponents. KnockOut and StepGame then
 * move the game on, and Dispose ends the host.
 */
using System.Numerics;
using Dravimo.Engine;
using Dravimo.Game.Ads;
using Dravimo.Game.Arena;
using Dravimo.Game.Match;
using Dravimo.Game.UI;
using Dravimo.Vehicles;
using static Dravimo.Game.Match.ZRK_GameplayHandler;

namespace Dravimo.Game.Tests.Arena;

/// <summary>Counts the controller messages a test vehicle receives.</summary>
public sealed class ControllerProbe : Behaviour
{
    public int disabled;
    public int enabledCount;

    /// <summary>
    /// Nothing calls this or EnableController directly. They are reached as messages by name, so
    /// after a rename the counts would stay at 0.
    /// </summary>
    private void DisableController() => disabled++;

    private void EnableController() => enabledCount++;
}

/// <summary>
/// A small arena for controller tests: the game's content, a match with the gameplay screen, chase and intro
/// cameras, a platform with its animator, a dead-zone volume at y = −10 and one opponent per template at spawn
/// positions on a flat floor. The player is a box-bodied car that counts controller messages.
/// </summary>
internal sealed class ArenaWorld : IDisposable
{
    public const string PlayerTemplate = "Arena Test Car";

    public readonly EngineHost Host;
    public ZRK_ArenaHandler Arena = null!;
    public ZRK_GameplayHandler Match = null!;
    public ZRK_UIHandlerGameplay Screen = null!;
    public Camera Intro = null!;
    public ZRK_VehicleCamera Chase = null!;
    /// <summary>
    /// Null in a one-player world.
    /// </summary>
    public ZRK_VehicleCamera? Chase2;
    public GameObject Platform = null!;
    public GameObject Skip = null!;
    public Transform[] Positions = [];
    public Transform DeadZone = null!;

    /// <param name="templates">Opponent template names, one opponent each.</param>
    /// <param name="introMode">The arena's intro switch.</param>
    /// <param name="countDown">The intro's length in seconds.</param>
    /// <param name="mode">One player (opponents) or two players.</param>
    /// <param name="night">A night match (opponents' low beams).</param>
    /// <param name="seed">The run's random seed (the shuffle).</param>
    public ArenaWorld(string[] templates, bool introMode = true, int countDown = 5, Mode mode = Mode.SinglePlayer, bool night = false, int seed = 1)
    {
        var options = GameSetup.Configure(new HostOptions { Seed = seed });
        // Assigning Setup replaces the delegate that Configure put there, so it is kept and run
        // first; without it the game's own content would be missing.
        var setup = options.Setup;
        options.Setup = host =>
        {
            setup?.Invoke(host);
            host.Content.Register(PlayerTemplate, BuildPlayer);
            // One unlocked car leaves index 0 as the single valid choice, so the players drive the
            // test car with its probe.
            host.Resources.Register("ZRK_PlayerVehicles", () => new ZRK_PlayerVehicles
            {
                vehicles = [new ZRK_PlayerVehicles.Vehicles { template = PlayerTemplate, unlocked = true }],
            });
        };
        Host = EngineHost.StartHeadless(options);
        Host.LoadScene("Arena Fixture", _ =>
        {
            var floor = new GameObject("Floor");
            // A box 1 m thick centred at −0.5 has its top at y = 0, and the spawn heights are
            // measured from there.
            floor.transform.position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);
            var zone = new GameObject("Dead Zone") { tag = "DeadZone" };
            zone.transform.position = new Vector3(0f, -10f, 0f);
            var trigger = zone.AddComponent<BoxCollider>();
            trigger.isTrigger = true;
            // The trigger reaches from y = −12 to −8, well below the floor, so a car standing in
            // the arena cannot touch it and gets there only by being moved.
            trigger.size = new Vector3(20f, 4f, 20f);
            DeadZone = zone.transform;

            var split = mode == Mode.Multiplayer;
            var screen = GameplayScreenBuilder.Build(mode, GameType.ArenaMode);
            Screen = screen.Handler;
            screen.Canvas.gameObject.AddComponent<WeaponInput>();
            new GameObject("Ads").AddComponent<TestAdShow>();
            Chase = ChaseRig("Chase Camera");
            Chase2 = split ? ChaseRig("Chase Camera 2") : null;
            var introObject = new GameObject("Intro Camera");
            Intro = introObject.AddComponent<Camera>();
            // One parameter and one state are enough, since the tests read back the bool and not a
            // pose.
            var introController = new AnimatorController("Intro").AddParameter("Win", AnimatorControllerParameterType.Bool);
            introController.defaultState = introController.AddState("Orbit", null);
            introObject.AddComponent<Animator>().runtimeAnimatorController = introController;
            Platform = new GameObject("Platform");
            var platformController = new AnimatorController("Platform").AddParameter("PlatformEngaged", AnimatorControllerParameterType.Bool);
            platformController.defaultState = platformController.AddState("Idle", null);
            Platform.AddComponent<Animator>().runtimeAnimatorController = platformController;
            Skip = new GameObject("Skip Button");
            new GameObject("Waypoints").AddComponent<AIWaypointsContainer>();

            // An empty template list still gets one spawn, so the arena never receives an empty
            // array.
            Positions = new Transform[Math.Max(templates.Length, 1)];
            for (var i = 0; i < Positions.Length; i++)
            {
                Positions[i] = new GameObject("Opponent Spawn " + i).transform;
                // Five templates give x = −40, −28, −16, −4 and 8, all at z = 40 and so far from
                // the players, who start at z = 0.
                Positions[i].position = new Vector3(-40f + i * 12f, 0.8f, 40f);
            }

            var spawn1 = new GameObject("Spawn 1").transform;
            spawn1.position = new Vector3(0f, 0.7f, 0f);
            var spawn2 = new GameObject("Spawn 2").transform;
            spawn2.position = new Vector3(12f, 0.7f, 0f);

            Arena = new GameObject("Arena").AddComponent<ZRK_ArenaHandler>();
            // The arena and the match each have their own Mode enum. A plain Mode here is the
            // match's, so it is translated by hand, and the two handlers have to agree.
            Arena.mode = split ? ZRK_ArenaHandler.Mode.Multiplayer : ZRK_ArenaHandler.Mode.SinglePlayer;
            Arena.aiCars = [.. templates.Select(Engine.Content.Get)];
            Arena.aiSpawnPositions = Positions;
            Arena.introCamera = Intro;
            Arena.vehicleCamera = Chase;
            Arena.vehicleCamera2 = Chase2;
            Arena.gameplayCanvas = Screen.gameplayCanvas;
            Arena.platform = Platform;
            Arena.skipUIButton = Skip;
            Arena.introMode = introMode;
            Arena.countDownTimer = countDown;
            Arena.gameObject.AddComponent<ArenaWinResult>();

            Match = new GameObject("Match").AddComponent<ZRK_GameplayHandler>();
            Match.mode = mode;
            Match._gameType = GameType.ArenaMode;
            Match._dayType = night ? DayType.Night : DayType.Day;
            Match.spawnPoint = spawn1;
            Match.spawnPoint2 = spawn2;
            // The arena and the match hold the same camera rigs, so the hand-over after the intro
            // acts on the cameras the match uses.
            Match.vehicleCamera = Chase;
            Match.vehicleCamera2 = Chase2;
            Match.MyOWNgameoverUI = screen.GameOverBanner;
        });
    }

    private static ZRK_VehicleCamera ChaseRig(string name)
    {
        var rig = new GameObject(name);
        var cam = new GameObject(name + " View");
        cam.transform.SetParent(rig.transform);
        cam.AddComponent<Camera>();
        // The rig component is added last, when the child with the camera is already attached and
        // can be found from the rig.
        return rig.AddComponent<ZRK_VehicleCamera>();
    }

    public static GameObject BuildPlayer()
    {
        // The car gets no CarController, so the tests learn from the probe's counts whether the
        // player has control.
        var car = new GameObject(PlayerTemplate);
        var body = car.AddComponent<Rigidbody>();
        body.mass = 1200f;
        car.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.2f, 4f);
        car.AddComponent<ZRK_PlayerHandler>();
        car.AddComponent<ControllerProbe>();
        return car;
    }

    /// <summary>
    /// PlayerHandler is null until the match has spawned the player, and using this property
    /// earlier throws.
    /// </summary>
    public GameObject Player1 => Match.PlayerHandler!.gameObject;

    public ControllerProbe Probe1 => Player1.GetComponent<ControllerProbe>()!;

    public IReadOnlyList<GameObject> Opponents => Arena.AllAiCars;

    /// <summary>Drops <paramref name="opponent"/> into the dead zone and steps until it has fallen.</summary>
    public void KnockOut(GameObject opponent)
    {
        // The start at y = −7 is under the floor and 1 m above the top of the trigger. With 5 m/s
        // downwards the car is inside within about 0.2 s.
        opponent.transform.position = DeadZone.position + new Vector3(0f, 3f, 0f);
        opponent.GetComponent<Rigidbody>()!.velocity = new Vector3(0f, -5f, 0f);
        // A knock-out shows as the object going inactive. If that does not happen within 3 s, the
        // method returns without failing, so the caller has to check the outcome.
        Host.StepUntil(() => !opponent.activeSelf, 3);
    }

    public void StepGame(float seconds)
    {
        // The goal is set on the game clock, and the tolerance keeps float rounding from costing
        // one more frame. The wait has a wider limit of its own, 21 for a request of 5 s, so it
        // returns without an error if the game clock stops.
        var end = Time.time + seconds;
        Host.StepUntil(() => Time.time >= end - 1e-4f, seconds * 4 + 1);
    }

    public void Dispose() => Host.Dispose();
}
