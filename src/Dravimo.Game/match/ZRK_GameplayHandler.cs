using System.Numerics;
using Dravimo.Engine;
using Dravimo.Game.Highway;
using Dravimo.Game.Services;
using Dravimo.Game.UI;
using Dravimo.Vehicles;

namespace Dravimo.Game.Match;

/// <summary>
/// The match controller of a game scene: sets the game speed, spawns the chosen vehicles, prepares the game
/// type, counts the play, scores near misses, ends the match and saves coins and the highway best score.
/// </summary>
public sealed partial class ZRK_GameplayHandler : Behaviour, IVehicleMatch
{
    public enum Mode
    {
        SinglePlayer = 0,
        Multiplayer = 1,
    }

    public enum GameType
    {
        FreeRoamMode = 0,
        HighwayMode = 1,
        ArenaMode = 2,
    }

    public enum DayType
    {
        Day = 0,
        Night = 1,
    }

    public enum GameOverState
    {
        OutOfBattery = 0,
        GameOver = 1,
        Win = 2,
        Player1Win = 3,
        Player2Win = 4,
    }

    public const float HighwayPush = 250f;

    private static readonly SingleInstance<ZRK_GameplayHandler> _Instance = new();

    public Mode mode;
    internal ZRK_PlayerHandler? playerHandler;
    internal ZRK_PlayerHandler? playerHandler2;
    public GameType _gameType;
    public DayType _dayType;
    public Transform? spawnPoint;
    public Transform? spawnPoint2;
    public ZRK_VehicleCamera? vehicleCamera;
    public ZRK_VehicleCamera? vehicleCamera2;
    internal bool gameStarted;
    public int collectedTotalCoins;
#pragma warning disable CS0414 // scene data that no operation reads
    private readonly int collectedCoinAmount = 0;
#pragma warning restore CS0414
    public static int numtoShowRateUs;
    private GameOverState gameOverState;
    public GameObject? MyOWNgameoverUI;
    public Rate? _rate;

    /// <summary>The scene's match controller, or null in a scene without one.</summary>
    public static ZRK_GameplayHandler? Instance => _Instance.Find();

    public ZRK_PlayerHandler? PlayerHandler => playerHandler;

    public ZRK_PlayerHandler? PlayerHandler2 => playerHandler2;

    /// <summary>True from the end of spawning until a match end.</summary>
    public bool GameStarted => gameStarted;

    bool IVehicleMatch.gameStarted => gameStarted;

    [EngineReset]
    private static void ResetStatics() => numtoShowRateUs = 0;

    protected override void Awake()
    {
        var properties = ZRK_Properties.Instance;
        if (properties is not null)
            Time.timeScale = properties.timeScale;
        if (!vehicleCamera.IsAlive())
            vehicleCamera = FindObjectOfType<ZRK_VehicleCamera>();
    }

    protected override void OnEnable()
    {
        ZRK_PlayerHandler.OnPlayerSpawned += ZRK_PlayerHandler_OnPlayerSpawned;
        ZRK_PlayerHandler.OnPlayerOver += ZRK_PlayerHandler_OnPlayerOver;
        ZRK_PlayerHandler.OnCoinsTaken += ZRK_PlayerHandler_OnCoinsTaken;
        ZRK_PlayerHandler.OnNearMissTaken += ZRK_PlayerHandler_OnNearMissTaken;
    }

    protected override void Start()
    {
        SpawnPlayers();
        PrepareNearMissSounds();
        Achievements.PrepareKeys();
    }

    private void ZRK_PlayerHandler_OnPlayerSpawned(ZRK_PlayerHandler player) { }

    private void ZRK_PlayerHandler_OnCoinsTaken(int coins, Transform player) { }

    /// <summary>Spawns player 1 (and player 2 in split screen), prepares the game type and starts the match.</summary>
    public void SpawnPlayers()
    {
        var list = ZRK_PlayerVehicles.Instance;
        if (list is null || list.vehicles.Length == 0)
        {
            CannotStart("The vehicle list is empty: there is no vehicle to drive.");
            return;
        }
        // Both players' vehicles are found before either is made, so a match either starts whole or not at all.
        // A watched best run is driven with the vehicle it was recorded in.
        var template1 = Choose(list, Replays.KeptRuns.Of(EngineHost.Current)?.WatchedVehicle ?? PlayerPrefs.GetInt(StoredKeys.SelectedVehicleIndex, 0));
        var template2 = mode == Mode.Multiplayer ? Choose(list, PlayerPrefs.GetInt(StoredKeys.SelectedVehicleIndex2, 0)) : null;
        if (template1 is null || (mode == Mode.Multiplayer && template2 is null))
        {
            CannotStart("The first vehicle of the list is missing: there is no vehicle to drive.");
            return;
        }
        var first = Spawn(template1, spawnPoint);
        if (_dayType == DayType.Night)
            first.SendMessage("EnableLights", SendMessageOptions.DontRequireReceiver);
        playerHandler = first.GetComponent<ZRK_PlayerHandler>();

        if (template2 is not null)
        {
            var second = Spawn(template2, spawnPoint2);
            second.SendMessage("Enable2P", SendMessageOptions.DontRequireReceiver);
            if (_dayType == DayType.Night)
                second.SendMessage("EnableLights", SendMessageOptions.DontRequireReceiver);
            playerHandler2 = second.GetComponent<ZRK_PlayerHandler>();
        }

        string counter;
        switch (_gameType)
        {
            case GameType.ArenaMode:
                counter = StoredKeys.TotalArenaPlays;
                break;
            case GameType.HighwayMode:
                PrepareHighway(first);
                counter = StoredKeys.TotalHighwayPlays;
                break;
            default:
                PrepareFreeRoam(first);
                counter = StoredKeys.TotalFreeRoamPlays;
                break;
        }
        StoredKeys.Increment(counter);
        gameStarted = true;
        StoredKeys.Increment(StoredKeys.TotalPlays);
    }

    /// <summary>
    /// The template of the vehicle at <paramref name="index"/>. A stored index outside the list (an old save, a
    /// shortened list) falls back to the first vehicle instead of failing the match; null when that is missing too.
    /// </summary>
    private static GameObject? Choose(ZRK_PlayerVehicles list, int index)
    {
        if (index < 0 || index >= list.vehicles.Length || list.vehicles[index].vehicle is null)
        {
            Log.Warning($"Stored vehicle index {index} is not in the vehicle list; the first vehicle is used.");
            index = 0;
        }
        return list.vehicles[index].vehicle;
    }

    /// <summary>The match has no vehicle to spawn: it stays unstarted and the screen says so.</summary>
    private static void CannotStart(string reason)
    {
        Log.Error("The match cannot start: " + reason);
        MatchCannotStartPanel.Show(reason);
    }

    private static GameObject Spawn(GameObject template, Transform? at)
    {
        var position = at.IsAlive() ? at.position : Vector3.Zero;
        var rotation = at.IsAlive() ? at.rotation : Quaternion.Identity;
        return Instantiate(template, position, rotation);
    }

    private void PrepareHighway(GameObject vehicle)
    {
        var t = vehicle.transform;
        var road = ZRK_RoadPooling.Instance;
        if (road.IsAlive())
            road.reference = t;
        var traffic = ZRK_TrafficPooling.Instance;
        if (traffic.IsAlive())
            traffic.playerVehicle = t;
        var coins = ZRK_CoinsPooling.Instance;
        if (coins.IsAlive())
            coins.playerVehicle = t;

        // One push along the vehicle's forward axis, read in the body's own axes: +5 m/s after a 0.02 s step.
        var body = vehicle.GetComponent<Rigidbody>();
        body?.AddRelativeForce(t.forward * HighwayPush, ForceMode.Acceleration);
        var car = vehicle.GetComponent<CarController>();
        if (car is not null)
        {
            car.highSpeedSteerAngle = 15f;
            car.steerHelperLinearVelStrength = 1f;
            car.steerHelperAngularVelStrength = 1f;
        }
        FrameHighway(vehicleCamera, vehicle);
        // A split-screen highway also needs player 2's camera on player 2; from the first frame on the pools follow
        // whichever player leads while still driving.
        if (vehicleCamera2.IsAlive() && playerHandler2.IsAlive())
            FrameHighway(vehicleCamera2, playerHandler2.gameObject);
    }

    private static void FrameHighway(ZRK_VehicleCamera? cam, GameObject vehicle)
    {
        if (!cam.IsAlive())
            return;
        cam.SetPlayerCar(vehicle);
        // Each view's framing keeps its car in the picture from rail to rail (6.5 m and 7.5 m unless the scene says).
        cam.distance = cam.highwayDistance;
        cam.height = cam.highwayHeight;
        cam.reverseCam = false;
    }

    private void PrepareFreeRoam(GameObject vehicle)
    {
        if (vehicleCamera.IsAlive())
            vehicleCamera.SetPlayerCar(vehicle);
        if (vehicleCamera2.IsAlive() && playerHandler2.IsAlive())
            vehicleCamera2.SetPlayerCar(playerHandler2.gameObject);
        if (vehicle.GetComponent<HelicopterController>() is not null)
            GameObject.Find("platform02")?.SetActive(false);
    }
}
