using System.Numerics;
using Dravimo.Engine;

namespace Dravimo.Vehicles;

/// <summary>
/// A computer driver for the <see cref="CarController"/> on the same object: it chases the waypoint
/// container's target (or drives its waypoints), backs up and tries again when stuck, rights itself when it
/// has lain on its side for a while, and stands still while its car's can-control switch is off.
/// An opponent that enters a trigger tagged "DeadZone" is out: the arena (if any) counts it, and it is
/// deactivated.
/// </summary>
[DisallowMultipleComponent]
public sealed class CarAI : Behaviour
{
    /// <summary>The container whose target is chased; found in the scene when not set.</summary>
    public AIWaypointsContainer? waypointsContainer;

    /// <summary>Seconds on its side (nearly still) before the driver puts its car back on its wheels.</summary>
    public float uprightAfter = 3f;

    /// <summary>Whether the driver may use nitrous on long straights towards the target.</summary>
    public bool useBoost = true;

    private CarController? car;
    private readonly StuckWatch stuck = new();
    private readonly ObstacleSensor sensor = new();
    private float bumper = 2.2f;
    private int waypointIndex;
    private float flippedTime;
    private bool out_;

    /// <summary>The car this driver drives.</summary>
    public CarController? Car => car;

    /// <summary>True while backing up to get free.</summary>
    public bool Reversing => stuck.Reversing;

    /// <summary>How many times the driver has backed up to get free.</summary>
    public int Retries => stuck.Retries;

    /// <summary>True once the opponent fell into a dead zone.</summary>
    public bool IsOut => out_;

    protected override void Awake()
    {
        car = GetComponent<CarController>();
        if (car is null)
        {
            Log.Warning($"CarAI on '{name}' needs a CarController on the same object; it does nothing.");
            return;
        }
        car.aiDriven = true;
    }

    protected override void OnEnable() => out_ = false;

    protected override void Start()
    {
        if (!waypointsContainer.IsAlive())
            waypointsContainer = FindObjectOfType<AIWaypointsContainer>();
        if (car?.frontLeftWheelCollider is { } front)
            bumper = transform.InverseTransformPoint(front.transform.position).Z + front.radius + 0.8f;
    }

    protected override void Update()
    {
        if (car is null)
            return;
        if (!car.canControl)
        {
            stuck.Clear();
            Hold();
            return;
        }
        var dt = Time.deltaTime;
        if (KeepUpright(dt))
        {
            Hold();
            return;
        }
        var target = CurrentTarget();
        if (target is null)
        {
            Hold();
            return;
        }

        var local = transform.InverseTransformPoint(target.Value);
        var forwardKmh = car.forwardSpeed;
        var command = ChaseSteering.Toward(local, forwardKmh);
        stuck.Tick(command.Throttle > 0.1f, forwardKmh, dt);
        if (stuck.Reversing)
        {
            // Back away with the wheels turned the other way, so the nose swings towards the target; with the
            // target dead ahead, swing to alternate sides on each try.
            car.throttleInput = 0f;
            car.brakeInput = 1f;
            car.steerInput = MathF.Abs(command.Steer) > 0.2f ? -command.Steer : (stuck.Retries % 2 == 1 ? 1f : -1f);
            car.handbrakeInput = 0f;
            car.boostInput = 0f;
            return;
        }
        // Keep clear of walls and parked obstacles on the way; the chased body itself is driven into.
        sensor.Sense(transform, car.Rigid, ChasedTransform(), forwardKmh, bumper);
        var steer = command.Steer;
        var brake = command.Brake;
        if (sensor.Swerve != 0f)
        {
            steer = Math.Clamp(steer + sensor.Swerve * 1.5f, -1f, 1f);
            if (sensor.Blocked && forwardKmh > 45f)
                brake = MathF.Max(brake, 0.4f);
        }
        car.throttleInput = brake > 0f ? 0f : command.Throttle;
        car.brakeInput = brake;
        car.steerInput = steer;
        car.handbrakeInput = 0f;
        car.boostInput = useBoost && command.Throttle >= 1f && MathF.Abs(command.Steer) < 0.15f && local.Z > 40f && car.nitrous > 50f ? 1f : 0f;
    }

    private Transform? ChasedTransform()
    {
        var c = waypointsContainer;
        return c.IsAlive() && c.target.IsAlive() ? c.target : null;
    }

    private Vector3? CurrentTarget()
    {
        var c = waypointsContainer;
        if (!c.IsAlive())
            return null;
        if (c.target.IsAlive() && c.target.gameObject.activeInHierarchy)
            return c.target.position;
        if (c.waypoints.Count == 0)
            return null;
        if (waypointIndex >= c.waypoints.Count)
            waypointIndex = 0;
        var wp = c.waypoints[waypointIndex];
        if (!wp.IsAlive())
            return null;
        var flat = wp.position - transform.position;
        flat.Y = 0f;
        if (flat.Length() < c.reachDistance)
        {
            waypointIndex = c.Next(waypointIndex);
            wp = c.waypoints[waypointIndex];
        }
        return wp.IsAlive() ? wp.position : null;
    }

    /// <summary>Counts time on its side; after <see cref="uprightAfter"/> s sets the car back on its wheels.</summary>
    private bool KeepUpright(float dt)
    {
        var rb = car!.Rigid;
        if (rb is null || rb.isKinematic)
            return false;
        var tipped = FlipRule.IsRolledOver(transform.eulerAngles.Z) || Vector3.Dot(transform.up, Vector3.UnitY) < 0.2f;
        if (!tipped || car.speed >= FlipRule.MaxSpeedKmh)
        {
            flippedTime = 0f;
            return false;
        }
        flippedTime += dt;
        if (flippedTime < uprightAfter)
            return true;
        flippedTime = 0f;
        var yaw = transform.eulerAngles.Y;
        transform.SetPositionAndRotation(transform.position + Vector3.UnitY * 1.2f, Quaternion.Euler(0f, yaw, 0f));
        rb.velocity = Vector3.Zero;
        rb.angularVelocity = Vector3.Zero;
        stuck.Clear();
        return true;
    }

    private void Hold()
    {
        car!.throttleInput = 0f;
        car.brakeInput = 0f;
        car.steerInput = 0f;
        car.boostInput = 0f;
        car.handbrakeInput = car.canControl ? 0f : 1f;
    }

    /// <summary>Switches the car's low-beam headlights.</summary>
    public void SetLowBeams(bool on)
    {
        if (car is not null)
            car.lowBeamHeadLightsOn = on;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (out_ || !other.gameObject.CompareTag("DeadZone"))
            return;
        // Several colliders of one car can enter the same zone in one step: count the fall once.
        out_ = true;
        VehicleArena.Current?.OpponentOut(this);
        gameObject.SetActive(false);
    }
}
