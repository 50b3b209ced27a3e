using System.Numerics;
using Dravimo.Engine;
using Dravimo.Game.Match;

namespace Dravimo.Game.Highway;

/// <summary>
/// The highway's traffic: a fixed pool of cars kept in a window around the player. A car 15 m behind or more
/// than 150 m ahead moves to a random lane 50 to 149 m ahead. On a split screen the window is around the leading
/// player still driving.
/// </summary>
public sealed class ZRK_TrafficPooling : Behaviour
{
    public const float BehindLimit = 15f;
    public const float AheadLimit = 150f;

    public static readonly SingleInstance<ZRK_TrafficPooling> instance = new();

    internal Transform? playerVehicle;
    /// <summary>
    /// One transform per lane; only its x is read here, because placement takes y from the car and
    /// z from the followed vehicle.
    /// </summary>
    public Transform[] lines = [];
    public TrafficCars[] trafficCars = [];
    /// <summary>
    /// Cars are added but not removed, so loops over the pool must skip destroyed ones with
    /// IsAlive.
    /// </summary>
    private readonly List<ZRK_TrafficCarController> _trafficCars = [];

    public static ZRK_TrafficPooling? Instance => instance.Find();

    /// <summary>The followed vehicle.</summary>
    public Transform? PlayerVehicle { get => playerVehicle; set => playerVehicle = value; }

    public IReadOnlyList<ZRK_TrafficCarController> Cars => _trafficCars;

    [Serializable]
    public sealed class TrafficCars
    {
        public GameObject? trafficCar;
        /// <summary>
        /// Copies made per CreateTraffic call; zero or less makes none.
        /// </summary>
        public int frequence = 1;
    }

    protected override void OnEnable() => ZRK_PlayerHandler.OnPlayerSpawned += GameplayHandler_OnPlayerSpawned;

    protected override void OnDisable() => ZRK_PlayerHandler.OnPlayerSpawned -= GameplayHandler_OnPlayerSpawned;

    private void GameplayHandler_OnPlayerSpawned(ZRK_PlayerHandler player)
    {
        playerVehicle = player.transform;
        CreateTraffic();
    }

    public void CreateTraffic()
    {
        var night = ZRK_GameplayHandler.Instance is { } match && match._dayType == ZRK_GameplayHandler.DayType.Night;
        foreach (var entry in trafficCars)
        {
            if (entry.trafficCar is null)
                continue;
            for (var i = 0; i < entry.frequence; i++)
            {
                var t = entry.trafficCar.transform;
                var car = Instantiate(entry.trafficCar, t.position, t.rotation);
                var driver = car.GetComponent<ZRK_TrafficCarController>();
                if (driver is not null)
                    _trafficCars.Add(driver);
                if (night)
                    car.SendMessage("EnableLights", SendMessageOptions.DontRequireReceiver);
                // The body and its shapes are built now, while the scene loads, and kept while the car is hidden.
                Physics.BuildPendingShapes();
                car.SetActive(false);
            }
        }
    }

    protected override void Update() => AnimateTraffic();

    public void AnimateTraffic()
    {
        // Replaces the vehicle stored at spawn while somebody leads; with no leader, the last one
        // followed is kept.
        if (HighwayDrivers.Leader() is { } leader)
            playerVehicle = leader;
        if (!playerVehicle.IsAlive())
            return;
        var p = playerVehicle.position.Z;
        for (var i = 0; i < _trafficCars.Count; i++)
        {
            var car = _trafficCars[i];
            if (!car.IsAlive())
                continue;
            var c = car.transform.position.Z;
            // Both tests are strict: with the player at z 1000, cars from 985 to 1150 stay and one
            // at 984 or 1151 moves. Inactive cars are tested too, which is how a hidden one gets
            // its next try.
            if (p > c + BehindLimit || p < c - AheadLimit)
                ReAlignTraffic(car);
        }
    }

    public void ReAlignTraffic(ZRK_TrafficCarController car)
    {
        if (!car.gameObject.activeSelf)
            car.gameObject.SetActive(true);
        if (lines.Length == 0 || !playerVehicle.IsAlive())
            return;
        var lane = Random.Range(0, lines.Length);
        car.currentLine = lane;
        var t = car.transform;
        // The integer range leaves out 150, so the car lands at most 149 m ahead, inside
        // AheadLimit, and is not moved again on the next frame.
        t.position = new Vector3(lines[lane].position.X, t.position.Y, playerVehicle.position.Z + Random.Range(50, 150));
        t.rotation = Quaternion.Identity;
        car.gameObject.SendMessage("OnReAligned", SendMessageOptions.DontRequireReceiver);
        // An overlap is not retried at once: a car hidden at z 1100 waits there until the player
        // passes 1115 or falls back below 950.
        if (car.triggerCollider is not null && CheckIfClipping(car.triggerCollider))
            car.gameObject.SetActive(false);
    }

    /// <summary>True when another active pooled car's sensing volume overlaps <paramref name="trigger"/>.</summary>
    public bool CheckIfClipping(BoxCollider trigger)
    {
        for (var i = 0; i < _trafficCars.Count; i++)
        {
            var k = _trafficCars[i];
            // Hidden cars do not block a place, and the car that owns the trigger is skipped
            // because it would overlap itself.
            if (!k.IsAlive() || !k.gameObject.activeInHierarchy || trigger.transform.IsChildOf(k.transform) || k.triggerCollider is null)
                continue;
            if (trigger.transform.ContainBounds(trigger.bounds, k.triggerCollider.bounds))
                return true;
        }
        return false;
    }

    /// <summary>The x of lane <paramref name="i"/>.</summary>
    internal float LaneX(int i) => lines[Math.Clamp(i, 0, lines.Length - 1)].position.X;

    internal int LaneCount => lines.Length;
}
