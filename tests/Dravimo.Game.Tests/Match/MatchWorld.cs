/*
 * Builds a headless engine host and a minimal match scene, so that tests can drive cars, advance
 * time and read results. The constructor registers settings, a one-vehicle list and the car
 * template, starts the host, subscribes to the player events and then loads the scene. Those
 * events fill Overs, NearMissCombos and CoinsTaken, which tests read afterwards. Tests set a speed
 * with Drive, pass time with StepGame and dispose the world to end the host. Two small components
 * record a car's messages and supply objective and countdown values.
 */
using System.Numerics;
using Dravimo.Engine;
using Dravimo.Game.Ads;
using Dravimo.Game.Match;
using Dravimo.Game.UI;
using Dravimo.Platform.Fakes;
using static Dravimo.Game.Match.ZRK_GameplayHandler;

namespace Dravimo.Game.Tests.Match;

/// <summary>Records the vehicle messages a test car receives.</summary>
public sealed class MessageProbe : Behaviour
{
    public readonly List<string> received = [];

    /// <summary>
    /// The handlers are private and have no caller in the class, so they are reached by message
    /// name; renaming one would lose its entry. Entries keep the order of arrival.
    /// </summary>
    private void EnableLights() => received.Add("EnableLights");

    private void Enable2P() => received.Add("Enable2P");

    private void DisableController() => received.Add("DisableController");

    private void DisableEngine() => received.Add("DisableEngine");
}

/// <summary>A rescue objective and countdown stand-in for driving the battery drain in tests.</summary>
public sealed class ObjectiveFixture : Behaviour, IRescueObjective, IMissionCountdown
{
    /// <summary>
    /// Both fields are public and read on every property access, so a test can change them in the
    /// middle of a run.
    /// </summary>
    public bool active = true;
    public float countdownSpeed = 1f;

    public bool GetObjectiveActivate => active;

    public float GetTimeCountDownSpeed => countdownSpeed;
}

/// <summary>
/// A small game scene for match tests: a match controller with the real gameplay screen, a chase camera,
/// an ad scheduler and spawn points, with a box-bodied test car as every vehicle of the list.
/// </summary>
internal sealed class MatchWorld : IDisposable
{
    /// <summary>
    /// One key ties three places together: the vehicle list entry, the content registration and the
    /// name of the built object.
    /// </summary>
    public const string CarTemplate = "Test Car";
    /// <summary>
    /// A drive at 20 m/s (72 km/h) lies above this value and one at 5 m/s (18 km/h) below it.
    /// </summary>
    public const float Threshold = 36f;
    public const float TimeScale = 1.2f;

    public readonly EngineHost Host;
    /// <summary>
    /// These are filled by the scene callback, and Fakes by the setup callback; null! only quiets
    /// the nullable check.
    /// </summary>
    public ZRK_GameplayHandler Match = null!;
    public ZRK_UIHandlerGameplay Screen = null!;
    public ZRK_VehicleCamera Camera = null!;
    public GameObject Banner = null!;
    public FakePlatform Fakes = null!;
    public readonly List<(ZRK_PlayerHandler player, GameOverState state)> Overs = [];
    public readonly List<int> NearMissCombos = [];
    public readonly List<int> CoinsTaken = [];

    /// <summary>
    /// Worlds given the same dataDirectory one after the other see the same saved files, which is
    /// how tests check that results persist.
    /// </summary>
    public MatchWorld(Mode mode = Mode.SinglePlayer, GameType type = GameType.HighwayMode, DayType day = DayType.Day,
        Action<Scene>? extra = null, string? dataDirectory = null)
    {
        var options = new HostOptions
        {
            Project = GameSetup.CreateProject(),
            DataDirectory = dataDirectory,
            Setup = host =>
            {
                host.Resources.Register("ZRK_Properties", () => new ZRK_Properties
                {
                    minimumSpeedForOverSpeed = Threshold,
                    timeScale = TimeScale,
                    trafficCarsLayer = "TrafficCar",
                });
                host.Resources.Register("ZRK_PlayerVehicles", () => new ZRK_PlayerVehicles
                {
                    vehicles = [new ZRK_PlayerVehicles.Vehicles { template = CarTemplate, unlocked = true }],
                });
                host.Content.Register(CarTemplate, BuildCar);
                Fakes = FakePlatform.Install(host);
            },
        };
        Host = EngineHost.StartHeadless(options);
        // Subscribed before the scene loads, so that events raised from its first step onwards are
        // recorded.
        ZRK_PlayerHandler.OnPlayerOver += (p, s) => Overs.Add((p, s));
        ZRK_PlayerHandler.OnNearMissTaken += (n, _) => NearMissCombos.Add(n);
        ZRK_PlayerHandler.OnCoinsTaken += (c, _) => CoinsTaken.Add(c);
        Host.LoadScene("Match", _ =>
        {
            // The screen is built before the match because the match needs its banner as the game
            // over object.
            var screen = GameplayScreenBuilder.Build(mode, type);
            Screen = screen.Handler;
            Banner = screen.GameOverBanner;
            new GameObject("Ads").AddComponent<TestAdShow>();
            var rig = new GameObject("Chase Camera");
            var cam = new GameObject("Camera") { tag = Tags.MainCamera };
            cam.transform.SetParent(rig.transform);
            cam.AddComponent<Engine.Camera>();
            Camera = rig.AddComponent<ZRK_VehicleCamera>();
            var spawn1 = new GameObject("Spawn 1").transform;
            // Half the car's box height of 1.2 is 0.6, so a box centred here has its underside at
            // y = 0. The second spawn is 10 units to the side, well clear of a 1.8 wide body.
            spawn1.position = new Vector3(0f, 0.6f, 0f);
            var spawn2 = new GameObject("Spawn 2").transform;
            spawn2.position = new Vector3(10f, 0.6f, 0f);
            Match = new GameObject("Match").AddComponent<ZRK_GameplayHandler>();
            Match.mode = mode;
            Match._gameType = type;
            Match._dayType = day;
            Match.spawnPoint = spawn1;
            Match.spawnPoint2 = spawn2;
            Match.MyOWNgameoverUI = Banner;
            // Runs after the match fields are set, so a test can add objects or override any of
            // them.
            extra?.Invoke(_);
        });
    }

    public static GameObject BuildCar()
    {
        var car = new GameObject(CarTemplate);
        var body = car.AddComponent<Rigidbody>();
        body.mass = 1200f;
        // The scene lays no floor, so gravity would make the car fall and spoil the measured
        // speeds.
        body.useGravity = false;
        body.angularDrag = 0f;
        var box = car.AddComponent<BoxCollider>();
        box.size = new Vector3(1.8f, 1.2f, 4f);
        car.AddComponent<ZRK_PlayerHandler>();
        car.AddComponent<MessageProbe>();
        return car;
    }

    public ZRK_PlayerHandler Player1 => Match.PlayerHandler!;

    public ZRK_PlayerHandler Player2 => Match.PlayerHandler2!;

    public Rigidbody Body(ZRK_PlayerHandler p) => p.GetComponent<Rigidbody>()!;

    /// <summary>Drives player 1 straight along +z at <paramref name="metresPerSecond"/>.</summary>
    public void Drive(ZRK_PlayerHandler p, float metresPerSecond)
    {
        var b = Body(p);
        // Sets the velocity once and applies no lasting force; clearing the spin keeps the car
        // from turning off its line.
        b.velocity = new Vector3(0f, 0f, metresPerSecond);
        b.angularVelocity = Vector3.Zero;
    }

    /// <summary>Steps until <paramref name="seconds"/> of game time have passed.</summary>
    public void StepGame(float seconds)
    {
        // The end point is in game time, not real time. The second argument grows with the
        // request: 3 seconds gives 3 * 4 + 1 = 13.
        var end = Time.time + seconds;
        Host.StepUntil(() => Time.time >= end, seconds * 4 + 1);
    }

    public void Dispose() => Host.Dispose();
}
