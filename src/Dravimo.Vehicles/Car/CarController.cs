using System.Numerics;
using Dravimo.Engine;

namespace Dravimo.Vehicles;

/// <summary>
/// Drives a four-wheeled car: engine with a torque curve and an automatic gearbox, reverse, brakes with ABS,
/// handbrake, steering limited at speed with steering assistance, nitrous, lamps, engine sound. Input comes from
/// player 1's or player 2's controls, from a computer driver (<see cref="CarAI"/>) or from whoever writes the
/// input fields. Put it on the object with the car's <see cref="Rigidbody"/>; the wheels are children.
/// Main thread only.
/// </summary>
[DisallowMultipleComponent]
public sealed partial class CarController : Behaviour
{
    /// <summary>Which indicators flash.</summary>
    public enum IndicatorsOn
    {
        Off,
        Right,
        Left,
        /// <summary>Hazard lights: both sides together.</summary>
        All,
    }

    /// <summary>Which wheels the engine drives.</summary>
    public enum WheelDrive
    {
        FrontWheels,
        RearWheels,
        AllWheels,
    }

    /// <summary>Where a player-driven car takes its input from.</summary>
    public enum InputSource
    {
        /// <summary>Keyboard and gamepads through the input axes and buttons.</summary>
        Keyboard,
        /// <summary>Something else (on-screen controls, a script) writes the input fields.</summary>
        External,
    }

    public WheelCollider? frontLeftWheelCollider;
    public WheelCollider? frontRightWheelCollider;
    public WheelCollider? rearLeftWheelCollider;
    public WheelCollider? rearRightWheelCollider;

    /// <summary>Models turned and placed by the wheels (optional).</summary>
    public Transform? frontLeftWheelTransform;
    public Transform? frontRightWheelTransform;
    public Transform? rearLeftWheelTransform;
    public Transform? rearRightWheelTransform;

    /// <summary>Optional: where the centre of mass goes (else <see cref="centerOfMassOffset"/>).</summary>
    public Transform? centerOfMassMarker;

    /// <summary>Without <see cref="centerOfMassMarker"/>: how far the centre of mass is moved from where the colliders put it, metres (local).</summary>
    public Vector3 centerOfMassOffset = new(0f, -0.25f, 0f);

    public WheelDrive wheelDrive = WheelDrive.AllWheels;

    public TorqueCurve engineTorqueCurve = TorqueCurve.Car();
    public float[] gearRatios = [3.3f, 2.15f, 1.55f, 1.2f, 0.95f, 0.78f];
    public float reverseGearRatio = 3.2f;
    public float finalDriveRatio = 3.6f;
    public float minEngineRpm = 800f;
    public float maxEngineRpm = 7200f;
    public float shiftUpRpm = 6400f;
    public float shiftDownRpm = 3200f;

    /// <summary>Seconds a gear change interrupts the drive.</summary>
    public float shiftTime = 0.18f;

    /// <summary>Top speed, km/h: the engine stops pulling above it (nitrous adds <see cref="nosSpeedBonus"/>).</summary>
    public float maxSpeed = 205f;

    /// <summary>Top speed in reverse, km/h.</summary>
    public float maxReverseSpeed = 45f;

    /// <summary>Brake torque per wheel at a full pedal, N·m.</summary>
    public float brakeTorque = 3000f;

    /// <summary>Share of the braking on the front wheels (the rest on the rear), 0..1.</summary>
    public float brakeBalance = 0.62f;

    /// <summary>Handbrake torque on each rear wheel, N·m.</summary>
    public float handbrakeTorque = 5000f;

    /// <summary>Rear sideways grip while the handbrake is on, as a share of normal grip.</summary>
    public float handbrakeRearGrip = 0.4f;

    /// <summary>Anti-lock brakes: brake torque is eased off a wheel that starts to lock.</summary>
    public bool antiLockBrakes = true;

    /// <summary>Traction control: drive torque is eased off a wheel that spins up.</summary>
    public bool tractionControl = true;

    /// <summary>Steering lock at low speed, degrees.</summary>
    public float steerAngle = 36f;

    /// <summary>Steering lock at and above <see cref="highSpeedSteerAngleAtSpeed"/>, degrees.</summary>
    public float highSpeedSteerAngle = 8f;

    /// <summary>Speed, km/h, at which the high-speed steering limit applies in full.</summary>
    public float highSpeedSteerAngleAtSpeed = 140f;

    /// <summary>How fast the front wheels turn towards the wanted angle, degrees per second.</summary>
    public float steeringSpeed = 160f;

    /// <summary>Steering assistance 0..1: turns the car's velocity towards its heading (less sliding).</summary>
    public float steerHelperLinearVelStrength = 0.35f;

    /// <summary>Steering assistance 0..1: pulls the yaw rate towards what the front wheels ask for (less spinning).</summary>
    public float steerHelperAngularVelStrength = 0.35f;

    /// <summary>Air drag area (drag coefficient × frontal area), m².</summary>
    public float dragArea = 0.72f;

    /// <summary>Downforce, newtons per (m/s)².</summary>
    public float downforce = 1.2f;

    /// <summary>Anti-roll bar stiffness per axle, newtons per metre of difference in suspension travel.</summary>
    public float antiRollStiffness = 9000f;

    public bool useNitrous = true;

    /// <summary>Nitrous reserve, 0..100: boosting drains it, it refills when not boosting.</summary>
    public float nitrous = 100f;


    /// <summary>Extra engine torque while boosting, as a share of the normal torque.</summary>
    public float nosTorqueBonus = 0.7f;

    /// <summary>Extra top speed while boosting, km/h.</summary>
    public float nosSpeedBonus = 25f;

    /// <summary>While false no input drives the car: it holds its brakes and its inputs read 0.</summary>
    public bool canControl = true;

    /// <summary>False once the engine was stopped ("DisableEngine"): no drive and no engine sound.</summary>
    public bool engineRunning = true;

    /// <summary>True when a <see cref="CarAI"/> drives this car.</summary>
    public bool aiDriven;

    /// <summary>0 for player 1's controls, 1 for player 2's (after "Enable2P").</summary>
    public int playerIndex;

    /// <summary>Tilt steering: steer from the tilt input (right stick or mouse) instead of the steering axis.</summary>
    public bool useAccelerometerForSteering;

    /// <summary>Where a player-driven car's input comes from.</summary>
    public InputSource inputSource = InputSource.Keyboard;

    public bool lowBeamHeadLightsOn;
    public bool highBeamHeadLightsOn;
    public IndicatorsOn indicatorsOn = IndicatorsOn.Off;

    /// <summary>The engine loop; its pitch follows the revs. When unset, <see cref="VehicleSounds.EngineLoop"/> is asked.</summary>
    public AudioClip? engineClip;

    /// <summary>Played once when the engine is cut ("DisableEngine"). When unset, <see cref="VehicleSounds.LowBattery"/> is asked.</summary>
    public AudioClip? lowBatteryClip;

    public float minEngineSoundPitch = 0.65f;
    public float maxEngineSoundPitch = 1.85f;
    public float engineSoundVolume = 0.55f;

    // Inputs of this frame (0..1, steering -1..1). Written by the controls, a computer driver or a script.
    [NonSerializedField] public float throttleInput;
    [NonSerializedField] public float brakeInput;
    [NonSerializedField] public float steerInput;
    [NonSerializedField] public float handbrakeInput;
    [NonSerializedField] public float boostInput;

    private Rigidbody? rigid;
    private Drivetrain? drivetrain;
    private readonly FlipRule flipRule = new();
    private bool hazardsFromDisable;
    private bool highwayPresent;
    private bool straightenOnRoad;
    private float nosIdleTime;
    private float indicatorClock;
    private IndicatorsOn indicatorsShown;
    private float currentSteerAngle;
    private float wheelbase = 2.6f;
    private WheelFrictionCurve rearLeftSideways;
    private WheelFrictionCurve rearRightSideways;

    /// <summary>Speed, km/h (the body's speed in any direction).</summary>
    public float speed => rigid is null ? 0f : rigid.velocity.Length() * 3.6f;

    /// <summary>Speed along the car's nose, km/h (negative while reversing).</summary>
    public float forwardSpeed => rigid is null ? 0f : Vector3.Dot(rigid.velocity, transform.forward) * 3.6f;

    /// <summary>The car's body.</summary>
    public Rigidbody? Rigid => rigid;

    /// <summary>Engine speed, rpm.</summary>
    public float engineRPM => drivetrain?.EngineRpm ?? 0f;

    /// <summary>Engaged gear: -1 reverse, 1.. forward.</summary>
    public int currentGear => drivetrain?.Gear ?? 1;

    /// <summary>True while nitrous pushes the car this step.</summary>
    public bool boosting { get; private set; }

    /// <summary>Front wheel angle this step, degrees (positive right).</summary>
    public float currentSteeringAngle => currentSteerAngle;

    /// <summary>Brake lamps: lit while the car brakes (pedal or handbrake) or, engine running, may not be driven.</summary>
    public bool brakeLightsOn { get; private set; }

    /// <summary>Reversing lamps: lit while reverse is engaged.</summary>
    public bool reverseLightsOn => drivetrain?.InReverse ?? false;

    /// <summary>Whether the left indicator lamps are lit at this moment (they flash).</summary>
    public bool leftIndicatorLit { get; private set; }

    /// <summary>Whether the right indicator lamps are lit at this moment.</summary>
    public bool rightIndicatorLit { get; private set; }

    /// <summary>The flip rule's timer, s (see <see cref="FlipRule"/>).</summary>
    public float flipTimer => flipRule.Timer;

    /// <summary>Whether this car applies the highway rule (decided when it was created).</summary>
    public bool highwayRuleActive => highwayPresent;

    protected override void Awake()
    {
        rigid = GetComponent<Rigidbody>();
        if (rigid is null)
            Log.Warning($"CarController on '{name}' has no Rigidbody on its object; it cannot drive.");
        drivetrain = new Drivetrain(engineTorqueCurve, gearRatios, reverseGearRatio, finalDriveRatio, minEngineRpm, maxEngineRpm, shiftUpRpm, shiftDownRpm, shiftTime);
        useAccelerometerForSteering = ControllerTypeSetting.TiltSelected;
        highwayPresent = VehicleRoad.IsHighwayPresent();
        if (frontLeftWheelCollider.IsAlive() && rearLeftWheelCollider.IsAlive())
        {
            var fl = transform.InverseTransformPoint(frontLeftWheelCollider.transform.TransformPoint(frontLeftWheelCollider.center));
            var rl = transform.InverseTransformPoint(rearLeftWheelCollider.transform.TransformPoint(rearLeftWheelCollider.center));
            wheelbase = MathF.Max(0.5f, MathF.Abs(fl.Z - rl.Z));
        }
        if (rearLeftWheelCollider.IsAlive())
            rearLeftSideways = rearLeftWheelCollider.sidewaysFriction;
        if (rearRightWheelCollider.IsAlive())
            rearRightSideways = rearRightWheelCollider.sidewaysFriction;
        AwakeSound();
        AwakeLamps();
    }

    protected override void Start()
    {
        // Every collider of the car is in place by now, so the computed centre of mass is complete.
        if (rigid is not null)
            rigid.centerOfMass = centerOfMassMarker.IsAlive() ? transform.InverseTransformPoint(centerOfMassMarker.position) : rigid.centerOfMass + centerOfMassOffset;
    }

    protected override void OnDisable()
    {
        StopSound();
    }

    protected override void Update()
    {
        if (canControl && !aiDriven && inputSource == InputSource.Keyboard)
            ReadPlayerInput();
        if (!canControl)
        {
            throttleInput = 0f;
            brakeInput = 0f;
            steerInput = 0f;
            handbrakeInput = 0f;
            boostInput = 0f;
        }
        UpdateLampState(Time.deltaTime);
        UpdateWheelModels();
        if (rigid is not null)
        {
            if (!aiDriven)
                ApplyFlipRule();
            ApplyHighwayRule();
            straightenOnRoad = !aiDriven && HighwayRule.Applies(highwayPresent, VehicleMatch.Current, Time.timeSinceLevelLoad, rigid.isKinematic);
        }
        UpdateSound();
        UpdateLamps();
    }

    private void ApplyFlipRule()
    {
        var roll = transform.eulerAngles.Z;
        if (flipRule.Tick(speed, rigid!.isKinematic, roll, Time.deltaTime))
            VehicleMatch.Current?.CarFlipCallGameOver(gameObject);
    }

    private void ApplyHighwayRule() => HighwayRule.Enforce(highwayPresent, transform, rigid!, speed);

    private void UpdateWheelModels()
    {
        PlaceModel(frontLeftWheelCollider, frontLeftWheelTransform);
        PlaceModel(frontRightWheelCollider, frontRightWheelTransform);
        PlaceModel(rearLeftWheelCollider, rearLeftWheelTransform);
        PlaceModel(rearRightWheelCollider, rearRightWheelTransform);
    }

    private static void PlaceModel(WheelCollider? wheel, Transform? model)
    {
        if (wheel is null || model is null)
            return;
        wheel.GetWorldPose(out var p, out var q);
        model.SetPositionAndRotation(p, q);
    }

    // ---- Vehicle messages -------------------------------------------------------------------------

    /// <summary>"EnableLights": switches the low-beam headlights on.</summary>
    public void EnableLights() => lowBeamHeadLightsOn = true;

    /// <summary>"Enable2P": from now on the car reads player 2's controls.</summary>
    public void Enable2P() => playerIndex = 1;

    /// <summary>"DisableController": no more input drives the car; all four indicators flash.</summary>
    public void DisableController()
    {
        canControl = false;
        hazardsFromDisable = indicatorsOn != IndicatorsOn.All;
        indicatorsOn = IndicatorsOn.All;
    }

    /// <summary>"EnableController": input drives the car again; hazards that "DisableController" put on go off.</summary>
    public void EnableController()
    {
        canControl = true;
        if (hazardsFromDisable && indicatorsOn == IndicatorsOn.All)
            indicatorsOn = IndicatorsOn.Off;
        hazardsFromDisable = false;
    }

    /// <summary>"DisableEngine": plays the low-battery sound once, stops the engine and lets go of the throttle.</summary>
    public void DisableEngine()
    {
        var clip = lowBatteryClip ?? VehicleSounds.LowBattery?.Invoke();
        if (clip is not null)
            AudioSourceFactory.Create(gameObject, clip.name, 1f, 10f, 1f, clip, false, true, true);
        engineRunning = false;
        throttleInput = 0f;
        StopSound();
    }

    /// <summary>"EnableAccelerometer": steer by tilting.</summary>
    public void EnableAccelerometer() => useAccelerometerForSteering = true;

    /// <summary>"DisableAccelerometer": steer with the steering axis.</summary>
    public void DisableAccelerometer() => useAccelerometerForSteering = false;

    /// <summary>Starts a stopped engine again.</summary>
    public void StartEngine() => engineRunning = true;
}
