using System.Collections;
using Dravimo.Engine;
using Dravimo.Game.Match;
using Dravimo.Game.UI;
using Dravimo.Vehicles;

namespace Dravimo.Game.Arena;

/// <summary>
/// The arena: places the computer opponents at shuffled positions when player 1 arrives (one player only),
/// holds everybody during the intro shown through the intro camera, then releases players and opponents and
/// hands the view to the chase cameras. Opponents that fall into a dead zone are counted; when all are out the
/// win sequence plays on the platform and the intro camera, and the controller switches itself off.
/// </summary>
public sealed class ZRK_ArenaHandler : Behaviour, IArenaStatus, IVehicleArena
{
    /// <summary>Who fights: opponents are spawned only for one player.</summary>
    public enum Mode
    {
        SinglePlayer = 0,
        Multiplayer = 1,
    }

    /// <summary>Game seconds the players stay frozen while the win shot plays.</summary>
    public const float WinShotSeconds = 3.5f;

    private static readonly SingleInstance<ZRK_ArenaHandler> _Instance = new();

    public Mode mode;
    internal GameObject? playerVehicle;
    internal GameObject? playerVehicle2;
    public GameObject[] aiCars = [];
    public Transform[] aiSpawnPositions = [];
    public Camera? introCamera;
    public ZRK_VehicleCamera? vehicleCamera;
    public ZRK_VehicleCamera? vehicleCamera2;
    public GameObject? gameplayCanvas;
    public GameObject? platform;
    public GameObject? skipUIButton;
    public bool introMode = true;
    public int countDownTimer = 5;
    private readonly List<GameObject> allAiCars = [];
    internal int diedAICars;
    private bool gameOver;

    private float countdownStartedAt = float.NaN;
    private float releasedAt = float.NaN;
    private float lastKnockOutAt = float.NaN;

    /// <summary>The loaded scene's arena controller, or null in scenes without one.</summary>
    public static ZRK_ArenaHandler? Instance => _Instance.Find();

    /// <summary>Player 1's vehicle, once announced.</summary>
    public GameObject? PlayerVehicle => playerVehicle;

    /// <summary>Player 2's vehicle on a split screen, once announced.</summary>
    public GameObject? PlayerVehicle2 => playerVehicle2;

    /// <summary>The spawned opponents, in spawn order (knocked-out ones stay listed, inactive).</summary>
    public IReadOnlyList<GameObject> AllAiCars => allAiCars;

    /// <summary>Opponents that fell into a dead zone.</summary>
    public int DiedAICars => diedAICars;

    /// <summary>Number of opponent templates: the knock-outs needed to win.</summary>
    public int AICarCount => aiCars.Length;

    /// <summary>True once the win sequence has started.</summary>
    public bool WinStarted => gameOver;

    /// <summary>True while the intro holds everybody (the countdown runs and nobody has been released yet).</summary>
    public bool InIntro => !float.IsNaN(countdownStartedAt) && float.IsNaN(releasedAt);

    /// <summary>Whole seconds left in the intro countdown (rounded up), 0 outside the intro.</summary>
    public int IntroSecondsLeft => InIntro ? Math.Max(0, (int)MathF.Ceiling(countDownTimer - (Time.time - countdownStartedAt))) : 0;

    /// <summary>Game seconds from the release of the fight to the last knock-out so far; null before either.</summary>
    public float? SecondsToLastKnockOut => float.IsNaN(releasedAt) || float.IsNaN(lastKnockOutAt) ? null : lastKnockOutAt - releasedAt;

    protected override void Awake()
    {
        if (!introMode)
            return;
        vehicleCamera?.gameObject.SetActive(false);
        vehicleCamera2?.gameObject.SetActive(false);
        introCamera?.gameObject.SetActive(true);
    }

    /// <summary>The arena controller that was last enabled and is still alive, or null; never searches the scene (for lookups made every frame in any scene).</summary>
    public static ZRK_ArenaHandler? Enabled => _Instance.Live;

    protected override void OnEnable()
    {
        _Instance.Set(this);
        ZRK_PlayerHandler.OnPlayerSpawned += ZRK_GameplayHandler_OnPlayerSpawned;
    }

    protected override void OnDisable() => ZRK_PlayerHandler.OnPlayerSpawned -= ZRK_GameplayHandler_OnPlayerSpawned;

    private void ZRK_GameplayHandler_OnPlayerSpawned(ZRK_PlayerHandler player)
    {
        if (playerVehicle is not null)
            playerVehicle2 = player.gameObject;
        else
            playerVehicle = player.gameObject;
        if (mode == Mode.SinglePlayer)
            SpawnAI();
        StartCoroutine(CountDown());
    }

    /// <summary>Places one opponent per template at the shuffled spawn positions, standing still, and sets them on player 1.</summary>
    public void SpawnAI()
    {
        ReShuffle(aiSpawnPositions);
        var night = ZRK_GameplayHandler.Instance is { } match && match._dayType == ZRK_GameplayHandler.DayType.Night;
        for (var i = 0; i < aiCars.Length; i++)
        {
            var at = aiSpawnPositions[i];
            var copy = Instantiate(aiCars[i], at.position, at.rotation);
            if (copy.GetComponent<CarController>() is { } car)
            {
                car.canControl = false;
                car.lowBeamHeadLightsOn = night;
            }
            allAiCars.Add(copy);
        }
        var waypoints = FindObjectOfType<AIWaypointsContainer>();
        if (waypoints is not null)
            waypoints.target = playerVehicle.IsAlive() ? playerVehicle.transform : null;
    }

    /// <summary>Ends the intro at once (the skip button). A countdown already running still finishes its release later.</summary>
    public void SkipIntro()
    {
        introCamera?.gameObject.SetActive(false);
        vehicleCamera?.gameObject.SetActive(true);
        vehicleCamera2?.gameObject.SetActive(true);
        ReleaseOpponents();
        SendToPlayers("EnableController");
        if (vehicleCamera is not null)
            vehicleCamera.enabled = true;
        if (vehicleCamera2 is not null)
            vehicleCamera2.enabled = true;
        PointCameras();
        introCamera?.gameObject.SetActive(false);
        gameplayCanvas?.SetActive(true);
        skipUIButton?.SetActive(false);
        MarkReleased();
    }

    /// <summary>Fisher-Yates shuffle in place with the engine's random numbers.</summary>
    private static void ReShuffle(Transform[] positions)
    {
        for (var i = 0; i < positions.Length; i++)
        {
            var j = Random.Range(i, positions.Length);
            (positions[i], positions[j]) = (positions[j], positions[i]);
        }
    }

    private IEnumerator CountDown()
    {
        if (introMode)
        {
            SendToPlayers("DisableController");
            gameplayCanvas?.SetActive(false);
            if (float.IsNaN(countdownStartedAt))
                countdownStartedAt = Time.time;
            yield return new WaitForSeconds(countDownTimer);
            // After a skip the fight is already on: releasing again would hand control back to a player who has
            // been knocked out since, or bring the chase camera and the in-match screen back over a win shot or
            // the game-over screen.
            if (!float.IsNaN(releasedAt))
                yield break;
            introCamera?.gameObject.SetActive(false);
            vehicleCamera?.gameObject.SetActive(true);
            vehicleCamera2?.gameObject.SetActive(true);
            ReleaseOpponents();
            SendToPlayers("EnableController");
            vehicleCamera?.gameObject.SetActive(true);
        }
        else
        {
            ReleaseOpponents();
        }
        PointCameras();
        introCamera?.gameObject.SetActive(false);
        gameplayCanvas?.SetActive(true);
        skipUIButton?.SetActive(false);
        MarkReleased();
        yield return null;
    }

    private void ReleaseOpponents()
    {
        foreach (var opponent in allAiCars)
        {
            if (opponent.GetComponent<CarController>() is { } car)
                car.canControl = true;
        }
    }

    private void SendToPlayers(string message)
    {
        playerVehicle?.SendMessage(message);
        playerVehicle2?.SendMessage(message);
    }

    private void PointCameras()
    {
        vehicleCamera?.SetPlayerCar(playerVehicle);
        if (vehicleCamera2 is not null)
            vehicleCamera2.SetPlayerCar(playerVehicle2);
    }

    private void MarkReleased()
    {
        if (float.IsNaN(releasedAt))
            releasedAt = Time.time;
    }

    protected override void Update()
    {
        // Won when every opponent that was placed is out. Counting against the placed ones (not the templates)
        // keeps an arena without opponents, such as the two-player one, from "winning" on its first frame.
        if (!gameOver && allAiCars.Count > 0 && diedAICars >= allAiCars.Count)
        {
            StartCoroutine(nameof(GameWin));
            gameOver = true;
        }
    }

    private IEnumerator GameWin()
    {
        SetKinematic(true);
        platform?.GetComponent<Animator>()?.SetBool("PlatformEngaged", true);
        vehicleCamera?.gameObject.SetActive(false);
        vehicleCamera2?.gameObject.SetActive(false);
        introCamera?.gameObject.SetActive(true);
        introCamera?.GetComponent<Animator>()?.SetBool("Win", true);
        yield return new WaitForSeconds(WinShotSeconds);
        SetKinematic(false);
        introCamera?.gameObject.SetActive(false);
        vehicleCamera?.gameObject.SetActive(true);
        vehicleCamera2?.gameObject.SetActive(true);
        enabled = false;
    }

    private void SetKinematic(bool frozen)
    {
        if (playerVehicle?.GetComponent<Rigidbody>() is { } body)
            body.isKinematic = frozen;
        if (playerVehicle2?.GetComponent<Rigidbody>() is { } body2)
            body2.isKinematic = frozen;
    }

    /// <summary>An opponent fell into a dead zone (its computer driver calls this once per fall).</summary>
    void IVehicleArena.OpponentOut(CarAI opponent)
    {
        diedAICars++;
        lastKnockOutAt = Time.time;
    }
}
