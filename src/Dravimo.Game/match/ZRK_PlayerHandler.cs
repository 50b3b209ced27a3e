using System.Numerics;
using Dravimo.Engine;
using Dravimo.Vehicles;

namespace Dravimo.Game.Match;

/// <summary>
/// The monitor on every player vehicle: measures speed, pays out overspeed coins, counts near misses and
/// combos on the highway, drains the battery during rescue runs, and raises the four player events.
/// </summary>
public sealed partial class ZRK_PlayerHandler : Behaviour
{
    public const float NearMissRayLength = 1.25f;
    public const float ComboWindowSeconds = 2f;
    public const float OverspeedAchievementSeconds = 12f;
    public const int NearMissAchievementCount = 10;

    private Rigidbody? rigid;
    internal bool disabled;
    public float totalEnergy = 100f;
    public int overSpeedCoins;
    private float overSpeedCoinsFloat;
    public float energyConsumption = 1f;
    private string currentTrafficCarNameLeft = "";
    private string currentTrafficCarNameRight = "";
    internal float speed;
    internal int nearMisses;
    internal int combo;
    internal int maxCombo;
    private float comboTime;
    private float overspeedTimer;
    private bool StopEnergyConsumption;
    private int batteriesPickedUp;
    private float batteryUsed;

    /// <summary>Adds to the battery drain rate (rescue missions raise it as they go).</summary>
    public float IncreaseEnergyConsumption { set => energyConsumption += value; }

    public float GetEnergyConsumption => energyConsumption;

    public bool SetStopEnergyConsumption { set => StopEnergyConsumption = value; }

    /// <summary>Whether the match controller has taken this vehicle out of the match.</summary>
    public bool Disabled => disabled;

    public float Speed => speed;

    public int NearMisses => nearMisses;

    public int Combo => combo;

    public int MaxCombo => maxCombo;

    public bool EnergyConsumptionStopped => StopEnergyConsumption;

    /// <summary>Battery pickups this vehicle drove through.</summary>
    public int BatteriesPickedUp => batteriesPickedUp;

    /// <summary>Battery charge drained so far, in battery units (100 is one full battery).</summary>
    public float BatteryUsed => batteryUsed;

    protected override void Awake() => rigid = GetComponent<Rigidbody>();

    /// <summary>Battery buzzes that can overlap (two batteries driven through in quick succession) without a new sound object mid-run.</summary>
    public const int BatteryBuzzesAtOnce = 2;

    /// <summary>Makes the battery pickup's buzzes while the match starts, so that batteries driven through create no sound object mid-run.</summary>
    protected override void Start()
    {
        if (ZRK_Properties.Instance?.energyBuzz is { } buzz)
            AudioSourceFactory.Prepare(gameObject, buzz.name, BatteryBuzzesAtOnce);
    }

    protected override void Update()
    {
        var match = ZRK_GameplayHandler.Instance;
        if (!match.IsAlive() || !match.gameStarted || disabled)
            return;
        // Metres per second to km/h, the unit of the overspeed threshold: 20 m/s becomes 72.
        speed = rigid.IsAlive() ? rigid.velocity.Length() * 3.6f : 0f;
        switch (match._gameType)
        {
            case ZRK_GameplayHandler.GameType.HighwayMode:
                EnergyConsumption();
                CheckNearMiss();
                Overspeed(freeRoam: false);
                ComboTimer();
                break;
            case ZRK_GameplayHandler.GameType.FreeRoamMode:
                EnergyConsumption();
                Overspeed(freeRoam: true);
                break;
        }
    }

    private static float Threshold => ZRK_Properties.Instance?.minimumSpeedForOverSpeed ?? 60f;

    private void Overspeed(bool freeRoam)
    {
        if (speed >= Threshold)
        {
            overSpeedCoinsFloat += Time.deltaTime * 10f;
            // Ten coins a second, rounded up, so the first frame over the threshold already shows
            // 1 coin and 3.05 s give 31. They stay pending until speed drops below the threshold.
            overSpeedCoins = (int)MathF.Ceiling(overSpeedCoinsFloat);
            if (freeRoam)
                overspeedTimer += Time.deltaTime;
            return;
        }
        if (overSpeedCoins == 0)
            return;
        RaiseCoinsTaken(overSpeedCoins, transform);
        overSpeedCoins = 0;
        overSpeedCoinsFloat = 0f;
        // Tested only at a payout. The timer is not cleared there, so stretches add up: 7 s and
        // then 6 s make 13 and unlock it.
        if (freeRoam && overspeedTimer >= OverspeedAchievementSeconds)
            Achievements.Unlock(Achievements.Overspeed);
    }

    private void ComboTimer()
    {
        // CheckNearMiss sets this to zero and runs earlier in the frame, so the combo lasts while
        // misses come less than 2 s apart. Misses at 0 s and 1.5 s give a combo of 2; one at 4 s
        // starts again at 1.
        comboTime += Time.deltaTime;
        if (comboTime >= ComboWindowSeconds)
            combo = 0;
    }

    /// <summary>Counts a near miss when a side ray stops touching the traffic car it touched, above the threshold speed.</summary>
    private void CheckNearMiss()
    {
        var origin = rigid.IsAlive() ? rigid.worldCenterOfMass : transform.position;
        var right = transform.right;
        CheckSide(origin, -right, ref currentTrafficCarNameLeft);
        CheckSide(origin, right, ref currentTrafficCarNameRight);
        if (nearMisses >= NearMissAchievementCount)
            Achievements.Unlock(Achievements.NearMiss);
    }

    private void CheckSide(Vector3 origin, Vector3 direction, ref string current)
    {
        var hitSomething = Physics.Raycast(origin, direction, out var hit, NearMissRayLength, LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.Collide);
        if (hitSomething && !hit.collider.isTrigger)
        {
            var body = hit.rigidbody;
            var hitObject = body.IsAlive() ? body.gameObject : hit.collider.gameObject;
            var trafficLayer = LayerMask.NameToLayer(ZRK_Properties.Instance?.trafficCarsLayer ?? "");
            // Only the name is remembered while the ray stays on something solid. Passing straight
            // from one traffic car to the next swaps the name, and one miss is counted when the
            // ray comes free.
            if (trafficLayer >= 0 && hitObject.layer == trafficLayer)
                current = hitObject.name;
            return;
        }
        // Reached when the ray hits nothing or just a trigger. At or below the threshold the name
        // is dropped uncounted, so speeding up afterwards earns nothing for that car.
        if (current.Length > 0 && speed > Threshold)
        {
            comboTime = 0f;
            nearMisses++;
            combo++;
            maxCombo = Math.Max(maxCombo, combo);
            RaiseNearMissTaken(combo, transform);
        }
        current = "";
    }

    private void EnergyConsumption()
    {
        if (StopEnergyConsumption)
            return;
        var mission = RescueLink.Objective;
        var countdown = RescueLink.Countdown;
        if (mission is not null && mission.GetObjectiveActivate && countdown is not null)
        {
            var before = Mathf.Clamp(totalEnergy, 0f, 100f);
            totalEnergy -= Time.deltaTime * energyConsumption * Mathf.Clamp01(countdown.GetTimeCountDownSpeed);
            batteryUsed += MathF.Max(0f, before - MathF.Max(totalEnergy, 0f));
        }
        if (totalEnergy < 0f)
        {
            overSpeedCoins = 0;
            overSpeedCoinsFloat = 0f;
            RaisePlayerOver(this, ZRK_GameplayHandler.GameOverState.OutOfBattery);
        }
        totalEnergy = Mathf.Clamp(totalEnergy, 0f, 100f);
    }
}
