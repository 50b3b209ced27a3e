using System.Numerics;
using Dravimo.Engine;

namespace Dravimo.Vehicles;

/// <summary>
/// Drives a tank: two tracks (rows of wheels) with skid steering, a turret that turns, a horn, and its own
/// upright reset instead of a flip report. Tilt steering is on exactly while the stored "ControllerType" is not
/// 0 (read every frame). Put it on the object with the tank's <see cref="Rigidbody"/>. Main thread only.
/// </summary>
[DisallowMultipleComponent]
public sealed class TankController : Behaviour
{
    /// <summary>Wheels of the left track.</summary>
    public WheelCollider[] leftWheels = [];

    /// <summary>Wheels of the right track.</summary>
    public WheelCollider[] rightWheels = [];

    /// <summary>Models turned with the left and right wheels (optional, same order).</summary>
    public Transform[] leftWheelModels = [];
    public Transform[] rightWheelModels = [];

    /// <summary>Turned about its local y axis by the turret controls (optional).</summary>
    public Transform? turret;

    /// <summary>While false no input drives the tank.</summary>
    public bool canControl = true;

    /// <summary>0 for player 1's controls, 1 for player 2's (after "Enable2P").</summary>
    public int playerIndex;

    /// <summary>Tilt steering; set every frame from the stored "ControllerType".</summary>
    public bool useAccelerometerForSteering;

    public bool engineRunning = true;

    /// <summary>Headlamps on.</summary>
    public bool lowBeamHeadLightsOn;

    /// <summary>Drive torque per wheel at full throttle, N·m.</summary>
    public float trackTorque = 2600f;

    /// <summary>Brake torque per wheel when no drive is asked for, N·m.</summary>
    public float idleBrakeTorque = 1500f;

    /// <summary>Top speed, km/h.</summary>
    public float maxSpeed = 60f;

    /// <summary>Turn rate at full steering, degrees per second.</summary>
    public float turnRate = 55f;

    /// <summary>Turret speed, degrees per second.</summary>
    public float turretSpeed = 60f;

    /// <summary>Seconds on its side or roof, nearly still, before the tank puts itself back on its tracks.</summary>
    public float uprightAfter = 3f;

    public AudioClip? engineClip;
    public AudioClip? hornClip;
    public float engineSoundVolume = 0.6f;

    [NonSerializedField] public float throttleInput;
    [NonSerializedField] public float steerInput;
    [NonSerializedField] public float turretInput;

    private Rigidbody? rigid;
    private AudioSource? engineSound;
    private AudioSource? hornSource;
    private bool highwayPresent;
    private float tippedTime;
    private VehicleLamp[] lamps = [];
    private WheelFrictionCurve[] leftGrip = [];
    private WheelFrictionCurve[] rightGrip = [];

    /// <summary>Speed, km/h.</summary>
    public float speed => rigid is null ? 0f : rigid.velocity.Length() * 3.6f;

    /// <summary>Speed along the hull, km/h (negative backwards).</summary>
    public float forwardSpeed => rigid is null ? 0f : Vector3.Dot(rigid.velocity, transform.forward) * 3.6f;

    /// <summary>The horn's source (null without a clip).</summary>
    public AudioSource? HornSource => hornSource;

    /// <summary>How many times the horn sounded.</summary>
    public int hornCount { get; private set; }

    protected override void Awake()
    {
        rigid = GetComponent<Rigidbody>();
        if (rigid is null)
            Log.Warning($"TankController on '{name}' has no Rigidbody on its object; it cannot drive.");
        highwayPresent = VehicleRoad.IsHighwayPresent();
        lamps = GetComponentsInChildren<VehicleLamp>(true);
        leftGrip = GripOf(leftWheels);
        rightGrip = GripOf(rightWheels);
        var clip = engineClip ?? VehicleSounds.EngineLoop?.Invoke();
        if (clip is not null)
            engineSound = AudioSourceFactory.Reuse(gameObject, "Engine Sound") ?? AudioSourceFactory.Create(gameObject, "Engine Sound", 4f, 120f, 0f, clip, true, false, false);
        var horn = hornClip ?? VehicleSounds.Horn?.Invoke();
        if (horn is not null)
            hornSource = AudioSourceFactory.Reuse(gameObject, "Horn") ?? AudioSourceFactory.Create(gameObject, "Horn", 3f, 150f, 1f, horn, false, false, false);
    }

    protected override void OnDisable()
    {
        if (engineSound.IsAlive())
            engineSound.Stop();
    }

    protected override void Update()
    {
        useAccelerometerForSteering = ControllerTypeSetting.TiltSelected;
        if (canControl)
        {
            DriverControls.Pedals(playerIndex, out var forward, out var back);
            throttleInput = forward - back;
            steerInput = useAccelerometerForSteering ? TiltInput.Read(playerIndex) : DriverControls.Steering(playerIndex);
            turretInput = TurretControl();
        }
        else
        {
            throttleInput = 0f;
            steerInput = 0f;
            turretInput = 0f;
        }
        var dt = Time.deltaTime;
        if (turret is not null && turretInput != 0f)
            turret.Rotate(0f, turretInput * turretSpeed * dt, 0f);
        PlaceModels(leftWheels, leftWheelModels);
        PlaceModels(rightWheels, rightWheelModels);
        if (rigid is not null)
        {
            KeepUpright(dt);
            ApplyHighwayRule();
        }
        for (var i = 0; i < lamps.Length; i++)
        {
            if (lamps[i].role == LampRole.LowBeam)
                lamps[i].level = lowBeamHeadLightsOn ? 1f : 0f;
        }
        UpdateSound();
    }

    /// <summary>Q and E (or the right stick) for player 1, keypad 4 and 6 (or the second pad's right stick) for player 2.</summary>
    private float TurretControl()
    {
        var pad = Input.GetGamepad(playerIndex);
        if (pad.IsConnected && MathF.Abs(pad.Axis(GamepadAxis.RightX)) > TiltInput.StickDeadZone && !useAccelerometerForSteering)
            return Math.Clamp(pad.Axis(GamepadAxis.RightX), -1f, 1f);
        var left = playerIndex == 1 ? KeyCode.Keypad4 : KeyCode.Q;
        var right = playerIndex == 1 ? KeyCode.Keypad6 : KeyCode.E;
        return (Input.GetKey(right) ? 1f : 0f) - (Input.GetKey(left) ? 1f : 0f);
    }

    protected override void FixedUpdate()
    {
        var rb = rigid;
        if (rb is null || rb.isKinematic)
            return;
        var drive = engineRunning ? Math.Clamp(throttleInput, -1f, 1f) : 0f;
        var steer = engineRunning ? Math.Clamp(steerInput, -1f, 1f) : 0f;
        var fwd = forwardSpeed;
        if (MathF.Abs(fwd) >= maxSpeed && MathF.Sign(fwd) == MathF.Sign(drive))
            drive = 0f;
        // Skid steering: one track pulls harder than the other; on the spot they run in opposite directions.
        var left = Math.Clamp(drive + steer * 0.6f, -1f, 1f);
        var right = Math.Clamp(drive - steer * 0.6f, -1f, 1f);
        DriveTrack(leftWheels, left, drive, steer);
        DriveTrack(rightWheels, right, drive, steer);
        // Turning tracks scrub sideways: let them slide more the harder they turn.
        var grip = 1f - 0.65f * MathF.Abs(steer);
        SetSideGrip(leftWheels, leftGrip, grip);
        SetSideGrip(rightWheels, rightGrip, grip);

        // Tracks slide sideways when turning; help the hull round at the wanted rate.
        var grounded = AnyGrounded(leftWheels) || AnyGrounded(rightWheels);
        if (grounded)
        {
            var up = transform.up;
            var wanted = steer * turnRate * Mathf.Deg2Rad * (fwd < -1f ? -1f : 1f);
            var yaw = Vector3.Dot(rb.angularVelocity, up);
            rb.AddTorque(up * ((wanted - yaw) * 8f), ForceMode.Acceleration);
        }
    }

    private void DriveTrack(WheelCollider[] wheels, float share, float drive, float steer)
    {
        var idle = MathF.Abs(drive) < 0.05f && MathF.Abs(steer) < 0.05f;
        for (var i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            if (w is null)
                continue;
            w.motorTorque = share * trackTorque;
            w.brakeTorque = idle || !canControl ? idleBrakeTorque : 0f;
        }
    }

    private static void SetSideGrip(WheelCollider[] wheels, WheelFrictionCurve[] normal, float share)
    {
        for (var i = 0; i < wheels.Length && i < normal.Length; i++)
        {
            var w = wheels[i];
            if (w is null)
                continue;
            var c = normal[i];
            c.stiffness *= share;
            if (MathF.Abs(w.sidewaysFriction.stiffness - c.stiffness) > 1e-4f)
                w.sidewaysFriction = c;
        }
    }

    private static WheelFrictionCurve[] GripOf(WheelCollider[] wheels)
    {
        var curves = new WheelFrictionCurve[wheels.Length];
        for (var i = 0; i < wheels.Length; i++)
            curves[i] = wheels[i] is null ? default : wheels[i].sidewaysFriction;
        return curves;
    }

    private static bool AnyGrounded(WheelCollider[] wheels)
    {
        for (var i = 0; i < wheels.Length; i++)
        {
            if (wheels[i] is { isGrounded: true })
                return true;
        }
        return false;
    }

    private static void PlaceModels(WheelCollider[] wheels, Transform[] models)
    {
        var n = Math.Min(wheels.Length, models.Length);
        for (var i = 0; i < n; i++)
        {
            if (wheels[i] is null || models[i] is null)
                continue;
            wheels[i].GetWorldPose(out var p, out var q);
            models[i].SetPositionAndRotation(p, q);
        }
    }

    /// <summary>The tank's own reset: lying on its side or roof, nearly still, for a while puts it back on its tracks.</summary>
    private void KeepUpright(float dt)
    {
        var e = transform.eulerAngles;
        var tipped = FlipRule.IsRolledOver(e.Z) || Vector3.Dot(transform.up, Vector3.UnitY) < 0.35f;
        if (!tipped || speed >= FlipRule.MaxSpeedKmh || rigid!.isKinematic)
        {
            tippedTime = 0f;
            return;
        }
        tippedTime += dt;
        if (tippedTime < uprightAfter)
            return;
        tippedTime = 0f;
        transform.SetPositionAndRotation(transform.position + Vector3.UnitY * 1.5f, Quaternion.Euler(0f, e.Y, 0f));
        rigid.velocity = Vector3.Zero;
        rigid.angularVelocity = Vector3.Zero;
    }

    /// <summary>The highway keeps a stalled or strayed tank on the road, as it does a car (see <see cref="HighwayRule"/>).</summary>
    private void ApplyHighwayRule() => HighwayRule.Enforce(highwayPresent, transform, rigid!, speed);

    private void UpdateSound()
    {
        if (!EngineLoop.Follow(engineSound, engineRunning))
            return;
        var load = MathF.Max(MathF.Abs(throttleInput), MathF.Abs(steerInput));
        engineSound.pitch = 0.55f + 0.5f * Mathf.Clamp01(MathF.Abs(forwardSpeed) / maxSpeed) + 0.15f * load;
        engineSound.volume = engineSoundVolume * (0.5f + 0.5f * load);
    }

    // ---- Vehicle messages -------------------------------------------------------------------------

    /// <summary>"Horn": sounds the horn.</summary>
    public void Horn()
    {
        hornCount++;
        if (hornSource is not null && hornSource.IsAlive())
            hornSource.Play();
    }

    /// <summary>"EnableLights": switches the headlamps on.</summary>
    public void EnableLights() => lowBeamHeadLightsOn = true;

    /// <summary>"DisableController": no more input drives the tank.</summary>
    public void DisableController() => canControl = false;

    /// <summary>"EnableController": input drives the tank again.</summary>
    public void EnableController() => canControl = true;

    /// <summary>"Enable2P": from now on the tank reads player 2's controls.</summary>
    public void Enable2P() => playerIndex = 1;

    /// <summary>"DisableEngine": stops the engine.</summary>
    public void DisableEngine()
    {
        engineRunning = false;
        throttleInput = 0f;
    }
}
