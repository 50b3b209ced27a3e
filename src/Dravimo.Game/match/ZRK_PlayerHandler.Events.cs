/*
 * Turns physics contacts into the static player events that the match controller subscribes to
 * while enabled. Enabling a vehicle first sets it on the ground and then announces it. From then
 * on trigger volumes refill the battery, hold its drain or end the run, and a hard hit on highway
 * traffic pays out the overspeed coins before ending it. Contacts made while a live controller has
 * not started the match, or has ended it, change nothing.
 */
using System.Numerics;
using Dravimo.Engine;
using Dravimo.Vehicles;

namespace Dravimo.Game.Match;

public sealed partial class ZRK_PlayerHandler
{
    public const float CrashSpeed = 10f;
    public const float GroundProbeDistance = 10f;

    public delegate void onPlayerSpawned(ZRK_PlayerHandler player);

    public delegate void onPlayerOver(ZRK_PlayerHandler player, ZRK_GameplayHandler.GameOverState gameOverType);

    public delegate void onCoinsTaken(int coins, Transform player);

    public delegate void onNearMissTaken(int nearMisses, Transform player);

    /// <summary>A vehicle was spawned and placed on the ground (raised inside its instantiation).</summary>
    public static event onPlayerSpawned? OnPlayerSpawned;

    /// <summary>A vehicle is out: battery empty, dead zone, crash into traffic.</summary>
    public static event onPlayerOver? OnPlayerOver;

    /// <summary>Overspeed coins were paid out.</summary>
    public static event onCoinsTaken? OnCoinsTaken;

    /// <summary>A near miss, with the current combo count.</summary>
    public static event onNearMissTaken? OnNearMissTaken;

    /// <summary>
    /// Static events outlive the scene objects subscribed to them, so clearing them drops handlers
    /// left from an earlier run.
    /// </summary>
    [EngineReset]
    private static void ResetEvents()
    {
        OnPlayerSpawned = null;
        OnPlayerOver = null;
        OnCoinsTaken = null;
        OnNearMissTaken = null;
    }

    internal static void RaisePlayerSpawned(ZRK_PlayerHandler player) => OnPlayerSpawned?.Invoke(player);

    internal static void RaisePlayerOver(ZRK_PlayerHandler player, ZRK_GameplayHandler.GameOverState state) => OnPlayerOver?.Invoke(player, state);

    internal static void RaiseCoinsTaken(int coins, Transform player) => OnCoinsTaken?.Invoke(coins, player);

    internal static void RaiseNearMissTaken(int count, Transform player) => OnNearMissTaken?.Invoke(count, player);

    /// <summary>Ends this vehicle's run as a game over (for scene bindings).</summary>
    public void CallOnPlayerOver() => RaisePlayerOver(this, ZRK_GameplayHandler.GameOverState.GameOver);

    protected override void OnEnable()
    {
        // Placement comes first so that subscribers see the vehicle at its final height.
        PlaceOnGround();
        RaisePlayerSpawned(this);
    }

    /// <summary>Puts the vehicle on whatever lies within 10 m below its first wheel; stays put when nothing does.</summary>
    private void PlaceOnGround()
    {
        var wheel = GetComponentInChildren<WheelCollider>();
        if (wheel is null)
            return;
        var root = transform;
        var wheelPos = wheel.transform.position;
        // With the root at 1.0, the wheel at 0.6 and ground at 0, a radius of 0.35 and suspension
        // of 0.2 give 0 + 0.4 + 0.35 + 0.1 = 0.85, which leaves the wheel centre at 0.45.
        var gap = MathF.Abs(root.position.Y - wheelPos.Y);
        if (!Physics.Raycast(wheelPos, -Vector3.UnitY, out var hit, GroundProbeDistance, LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal))
            return;
        var p = root.position;
        root.position = new Vector3(p.X, hit.point.Y + gap + wheel.radius + 0.5f * wheel.suspensionDistance, p.Z);
    }

    /// <summary>
    /// Without a live controller this is false, so triggers still work in a scene that has no
    /// match.
    /// </summary>
    private static bool ContactsIgnored()
    {
        var match = ZRK_GameplayHandler.Instance;
        return match.IsAlive() && !match.gameStarted;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (ContactsIgnored())
            return;
        if (other.CompareTag("Battery"))
        {
            totalEnergy = 100f;
            batteriesPickedUp++;
            other.gameObject.SetActive(false);
            var buzz = ZRK_Properties.Instance?.energyBuzz;
            if (buzz is not null)
                AudioSourceFactory.Create(gameObject, buzz.name, 1f, 500f, 1f, buzz, false, true, true);
        }
        // While this is set, EnergyConsumption returns at once, skipping both the drain and the
        // empty-battery check.
        if (other.CompareTag("Objective"))
            StopEnergyConsumption = true;
        if (other.CompareTag("DeadZone"))
            RaisePlayerOver(this, ZRK_GameplayHandler.GameOverState.GameOver);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (ContactsIgnored())
            return;
        if (other.CompareTag("Objective"))
            StopEnergyConsumption = false;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        // This is closing speed in m/s, unlike the km/h of speed: 20 m/s into a car doing 12 m/s
        // the same way gives 8 and is ignored.
        if (collision.relativeVelocity.Length() < CrashSpeed)
            return;
        var match = ZRK_GameplayHandler.Instance;
        if (!match.IsAlive() || !match.gameStarted || match._gameType != ZRK_GameplayHandler.GameType.HighwayMode)
            return;
        var body = collision.rigidbody;
        // The collider hit may sit on a child, so the layer is read from the object holding the
        // body when there is one.
        var otherObject = body.IsAlive() ? body.gameObject : collision.gameObject;
        if (otherObject.layer != LayerMask.NameToLayer("TrafficCar"))
            return;
        RaiseCoinsTaken(overSpeedCoins, transform);
        // Both counters are cleared, because Overspeed recomputes the whole coins from the float
        // and would bring paid coins back.
        overSpeedCoins = 0;
        overSpeedCoinsFloat = 0f;
        RaisePlayerOver(this, ZRK_GameplayHandler.GameOverState.GameOver);
    }
}
