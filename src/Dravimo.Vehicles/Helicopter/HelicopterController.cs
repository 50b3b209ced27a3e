using System.Numerics;
using Dravimo.Engine;

namespace Dravimo.Vehicles;

/// <summary>
/// Flies a helicopter: the rotor spins up while it may be flown and carries its weight; the vertical axis tips
/// the nose (forward flight), the horizontal axis turns and banks, the handbrake button climbs and the boost
/// button descends. It levels itself when let go and never reports a flip. Put it on the object with the
/// helicopter's <see cref="Rigidbody"/>. Main thread only.
/// </summary>
[DisallowMultipleComponent]
public sealed class HelicopterController : Behaviour
{
    /// <summary>Spun about its local y axis (optional).</summary>
    public Transform? mainRotor;

    /// <summary>Spun about its local x axis (optional).</summary>
    public Transform? tailRotor;

    /// <summary>While false no input flies the helicopter: it settles slowly towards the ground and stays there.</summary>
    public bool canControl = true;

    /// <summary>0 for player 1's controls, 1 for player 2's (after "Enable2P").</summary>
    public int playerIndex;

    /// <summary>Tilt steering: bank and turn from the tilt input instead of the horizontal axis.</summary>
    public bool useAccelerometerForSteering;

    /// <summary>Climb and descent speed at a full control, m/s.</summary>
    public float climbRate = 6f;

    /// <summary>Nose-down angle at full forward control, degrees.</summary>
    public float maxPitch = 25f;

    /// <summary>Bank angle at full turning control, degrees.</summary>
    public float maxRoll = 22f;

    /// <summary>Turn rate at full turning control, degrees per second.</summary>
    public float yawRate = 75f;

    /// <summary>Seconds the rotor takes to spin up from rest.</summary>
    public float spinUpTime = 2.5f;

    /// <summary>Air drag on horizontal motion, 1/s (sets the top speed with the tilt).</summary>
    public float horizontalDrag = 0.12f;

    /// <summary>Main rotor speed at full spin, degrees per second.</summary>
    public float rotorDegreesPerSecond = 1400f;

    public AudioClip? engineClip;
    public float engineSoundVolume = 0.6f;

    // Inputs of this frame: pitch -1..1 (forward positive), turn -1..1 (right positive), collective -1..1 (up positive).
    [NonSerializedField] public float pitchInput;
    [NonSerializedField] public float turnInput;
    [NonSerializedField] public float collectiveInput;

    private Rigidbody? rigid;
    private WheelCollider[] skids = [];
    private AudioSource? engineSound;
    private float rotor;

    /// <summary>Rotor speed 0 (stopped) .. 1 (flying speed).</summary>
    public float rotorSpeed => rotor;

    /// <summary>Speed, km/h.</summary>
    public float speed => rigid is null ? 0f : rigid.velocity.Length() * 3.6f;

    /// <summary>Whether any skid touches the ground.</summary>
    public bool onGround
    {
        get
        {
            for (var i = 0; i < skids.Length; i++)
            {
                if (skids[i].isGrounded)
                    return true;
            }
            return false;
        }
    }

    protected override void Awake()
    {
        rigid = GetComponent<Rigidbody>();
        if (rigid is null)
            Log.Warning($"HelicopterController on '{name}' has no Rigidbody on its object; it cannot fly.");
        skids = GetComponentsInChildren<WheelCollider>(true);
        useAccelerometerForSteering = ControllerTypeSetting.TiltSelected;
        var clip = engineClip ?? VehicleSounds.EngineLoop?.Invoke();
        if (clip is not null)
            engineSound = AudioSourceFactory.Reuse(gameObject, "Rotor Sound") ?? AudioSourceFactory.Create(gameObject, "Rotor Sound", 5f, 150f, 0f, clip, true, false, false);
    }

    protected override void OnDisable()
    {
        if (engineSound.IsAlive())
            engineSound.Stop();
    }

    protected override void Update()
    {
        if (canControl)
        {
            DriverControls.Pedals(playerIndex, out var forward, out var back);
            pitchInput = forward - back;
            turnInput = useAccelerometerForSteering ? TiltInput.Read(playerIndex) : DriverControls.Steering(playerIndex);
            var up = DriverControls.Handbrake(playerIndex) > 0f ? 1f : 0f;
            var down = DriverControls.Boost(playerIndex) > 0f ? 1f : 0f;
            collectiveInput = up - down;
        }
        else
        {
            pitchInput = 0f;
            turnInput = 0f;
            collectiveInput = -0.4f;
        }

        var dt = Time.deltaTime;
        var spinning = canControl || !onGround;
        rotor = Mathf.MoveTowards(rotor, spinning ? 1f : 0f, dt / MathF.Max(0.1f, spinUpTime));
        if (mainRotor is not null)
            mainRotor.Rotate(0f, rotor * rotorDegreesPerSecond * dt, 0f);
        if (tailRotor is not null)
            tailRotor.Rotate(rotor * rotorDegreesPerSecond * 1.6f * dt, 0f, 0f);
        UpdateSound();
    }

    protected override void FixedUpdate()
    {
        var rb = rigid;
        if (rb is null || rb.isKinematic)
            return;
        var dt = Time.deltaTime;
        if (dt <= 0f)
            return;
        var g = 9.81f;
        var v = rb.velocity;
        var grounded = onGround;

        // Lift along the rotor axis, holding the wanted climb rate; the rotor carries at most 2.2 g.
        var wantedClimb = Math.Clamp(collectiveInput, -1f, 1f) * climbRate;
        var vertical = g + (wantedClimb - v.Y) * 2.5f;
        if (grounded && collectiveInput <= 0f)
            vertical = g * 0.85f;
        var upDot = MathF.Max(0.3f, Vector3.Dot(transform.up, Vector3.UnitY));
        var lift = Math.Clamp(vertical / upDot, 0f, 2.2f * g) * rotor;
        rb.AddForce(transform.up * lift, ForceMode.Acceleration);

        // Air drag on horizontal motion.
        var flat = new Vector3(v.X, 0f, v.Z);
        rb.AddForce(-flat * horizontalDrag, ForceMode.Acceleration);

        // Attitude: pitch and bank towards the controls (level when let go), turn at the wanted rate.
        if (rotor > 0.2f && !(grounded && collectiveInput <= 0f && flat.Length() < 1f))
        {
            var e = transform.eulerAngles;
            var pitch = Mathf.DeltaAngle(0f, e.X);
            var roll = Mathf.DeltaAngle(0f, e.Z);
            var wantedPitch = Math.Clamp(pitchInput, -1f, 1f) * maxPitch;
            var wantedRoll = -Math.Clamp(turnInput, -1f, 1f) * maxRoll;
            var local = transform.InverseTransformDirection(rb.angularVelocity);
            var wantedYaw = Math.Clamp(turnInput, -1f, 1f) * yawRate * Mathf.Deg2Rad;
            var torque = new Vector3(
                (wantedPitch - pitch) * Mathf.Deg2Rad * 14f - local.X * 6f,
                (wantedYaw - local.Y) * 4f,
                (wantedRoll - roll) * Mathf.Deg2Rad * 14f - local.Z * 6f);
            rb.AddTorque(transform.TransformDirection(torque * rotor), ForceMode.Acceleration);
        }
    }

    private void UpdateSound()
    {
        if (engineSound is null || !engineSound.IsAlive())
            return;
        if (rotor <= 0.01f)
        {
            if (engineSound.isPlaying)
                engineSound.Stop();
            return;
        }
        if (!engineSound.isPlaying)
            engineSound.Play();
        engineSound.pitch = 0.5f + 0.7f * rotor + 0.15f * MathF.Abs(collectiveInput);
        engineSound.volume = engineSoundVolume * rotor;
    }

    // ---- Vehicle messages -------------------------------------------------------------------------

    /// <summary>"DisableController": no more input flies the helicopter.</summary>
    public void DisableController() => canControl = false;

    /// <summary>"EnableController": input flies the helicopter again.</summary>
    public void EnableController() => canControl = true;

    /// <summary>"Enable2P": from now on the helicopter reads player 2's controls.</summary>
    public void Enable2P() => playerIndex = 1;

    /// <summary>"EnableAccelerometer": bank and turn by tilting.</summary>
    public void EnableAccelerometer() => useAccelerometerForSteering = true;

    /// <summary>"DisableAccelerometer": bank and turn with the horizontal axis.</summary>
    public void DisableAccelerometer() => useAccelerometerForSteering = false;
}
