/*
 * Drives one pooled highway car, with Rigidbody physics for movement and per-frame code for lamps
 * and wheels. ZRK_TrafficPooling places the car, writes its lane index and then sends OnReAligned,
 * which clears any crash and draws a new top speed. Between placements, the sensing trigger and a
 * repeating timer both write the gap to the car ahead, and FixedUpdate turns that gap into speed
 * and brake state. A second timer only requests a lane change; the physics step carries it out,
 * using the pool's lane positions. A collision leaves the car coasting until its next placement.
 */
using System.Numerics;
using Dravimo.Engine;
using Dravimo.Game.Match;

namespace Dravimo.Game.Highway;

/// <summary>
/// A traffic car's driver: drives along +z at its own speed, brakes for the car ahead, changes lanes now
/// and then with blinking indicators, and coasts to a stop with hazard lights after a crash.
/// </summary>
public sealed class ZRK_TrafficCarController : Behaviour
{
    public enum ChangingLines
    {
        Straight = 0,
        Right = 1,
        Left = 2,
    }

    public enum SignalsOn
    {
        Off = 0,
        Right = 1,
        Left = 2,
        All = 3,
    }

    public const string TriggerVolumeName = "TriggerVolume";
    public const string TriggerVolumeLayer = "TrafficCarVolume";

    private Rigidbody? rigid;
    /// <summary>
    /// Set by a crash and cleared only by OnReAligned, so a wrecked car stays wrecked until the
    /// pool places it again.
    /// </summary>
    private bool immobilized;
    public BoxCollider? bodyCollider;
    public BoxCollider? triggerCollider;
    public ChangingLines changingLines;
    /// <summary>
    /// Index into the pool's lanes, written by the pool at each placement. Steering left lowers it,
    /// so the lanes must be ordered by rising x.
    /// </summary>
    internal int currentLine;
    public float maximumSpeed = 10f;
    /// <summary>
    /// The speed set for the car, kept apart because OnReAligned overwrites maximumSpeed. Drawing
    /// from this base stops the increases from compounding over repeated placements.
    /// </summary>
    private float _maximumSpeed;
    private float desiredSpeed;
    /// <summary>
    /// Gap to the car ahead in metres, where 50 stands for a free road. Awake overwrites a value
    /// set in the scene.
    /// </summary>
    public float distance = 50f;
    /// <summary>
    /// Heading the whole body turns towards, as a world rotation; it is not a wheel angle.
    /// </summary>
    private Quaternion steeringAngle = Quaternion.Identity;
    public Transform[] wheelModels = [];
    private float wheelRotation;
    public Light[] headLights = [];
    public Light[] brakeLights = [];
    public Light[] signalLights = [];
    private bool headlightsOn;
    private bool brakingOn;
    public SignalsOn signalsOn;
    private float signalTimer;
    /// <summary>
    /// Seconds since the last placement, counted up in Update; crashes are ignored until it reaches
    /// 0.5.
    /// </summary>
    private float spawnProtection;
    public AudioClip? engineSound;
    private AudioSource? engineSoundSource;

    public bool Immobilized => immobilized;

    public bool BrakingOn => brakingOn;

    public float DesiredSpeed => desiredSpeed;

    public int CurrentLine => currentLine;

    protected override void Awake()
    {
        rigid = GetComponent<Rigidbody>();
        if (rigid is not null)
        {
            rigid.drag = 1f;
            rigid.angularDrag = 4f;
            rigid.maxAngularVelocity = 2.5f;
        }
        foreach (var light in GetComponentsInChildren<Light>(includeInactive: true))
        {
            light.renderMode = LightRenderMode.ForceVertex;
            // An empty mask leaves these lamps lighting no layer, so they add no light to the road
            // or other cars.
            light.cullingMask = 0;
        }
        distance = 50f;
        // Must come before the volume is built, since the volume takes its size and pose from this
        // collider.
        bodyCollider ??= GetComponentInChildren<BoxCollider>(includeInactive: true);
        if (triggerCollider is null && bodyCollider is not null)
            BuildTriggerVolume(bodyCollider);
        // Read once, so a later change of day type does not reach this car. Without a gameplay
        // handler it counts as day.
        headlightsOn = ZRK_GameplayHandler.Instance is { } match && match._dayType == ZRK_GameplayHandler.DayType.Night;
        if (engineSound is not null)
        {
            engineSoundSource = Vehicles.AudioSourceFactory.Create(gameObject, "Engine Sound", 2f, 5f, 1f, engineSound, true, true, false);
            engineSoundSource.transform.localPosition = Vector3.Zero;
            engineSoundSource.pitch = 1.5f;
        }
        // The body can only slide in the horizontal plane and yaw, so it neither falls nor tips
        // over, even in a crash.
        if (rigid is not null)
            rigid.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        _maximumSpeed = maximumSpeed;
        var layer = LayerMask.NameToLayer(ZRK_Properties.Instance?.trafficCarsLayer ?? "");
        if (layer >= 0)
            SetLayerRecursively(transform, layer);
        // Has to follow the recursive layer change, which would otherwise put a child sensing
        // volume back on the cars' layer.
        if (triggerCollider is not null)
        {
            var volumeLayer = LayerMask.NameToLayer(TriggerVolumeLayer);
            if (volumeLayer >= 0)
                triggerCollider.gameObject.layer = volumeLayer;
            triggerCollider.isTrigger = true;
        }
    }

    /// <summary>The forward sensing volume: from the body's rear to three body lengths ahead of its front.</summary>
    private void BuildTriggerVolume(BoxCollider body)
    {
        var volume = new GameObject(TriggerVolumeName);
        volume.transform.position = body.bounds.center;
        volume.transform.rotation = body.transform.rotation;
        volume.transform.localScale = body.transform.lossyScale;
        volume.transform.SetParent(transform, true);
        var box = volume.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = body.size;
        box.center = body.center;
        // For a body 4 m long, the box is 16 m long and its centre moves 6 m forward, so it spans
        // from 2 m behind the body's centre to 14 m ahead. The slightly reduced width keeps it
        // inside the car's sides.
        box.size = new Vector3(0.98f * body.size.X, body.size.Y, 4f * body.size.Z);
        box.center = new Vector3(body.center.X, 0f, body.center.Z + 1.5f * body.size.Z);
        triggerCollider = box;
    }

    private static void SetLayerRecursively(Transform t, int layer)
    {
        t.gameObject.layer = layer;
        for (var i = 0; i < t.childCount; i++)
            SetLayerRecursively(t.GetChild(i), layer);
    }

    protected override void Start()
    {
        InvokeRepeating(nameof(SpeedUp), 4f, 4f);
        // Both draws are whole seconds from 15 to 44, made once per car, so cars do not change
        // lanes in step but each keeps its own fixed interval.
        InvokeRepeating(nameof(ChangeLines), Random.Range(15, 45), Random.Range(15, 45));
        foreach (var l in headLights)
            l.renderMode = LightRenderMode.ForceVertex;
        foreach (var l in brakeLights)
            l.renderMode = LightRenderMode.ForceVertex;
        foreach (var l in signalLights)
            l.renderMode = LightRenderMode.ForceVertex;
    }

    protected override void Update()
    {
        var dt = Time.deltaTime;
        spawnProtection += dt;
        Lights(dt);
        for (var i = 0; i < wheelModels.Length; i++)
        {
            // A turn about the axle alone: one sine and cosine instead of a full Euler rotation's three; the angle
            // stays within a turn so that a long drive does not make the wheels stutter.
            wheelRotation = (wheelRotation + desiredSpeed * 20f * dt) % 360f;
            // A quaternion stores half the turn, hence the factor 0.5: a 90 degree angle gives
            // sine and cosine of 45 degrees, about 0.707 each.
            var (sin, cos) = MathF.SinCos(wheelRotation * Mathf.Deg2Rad * 0.5f);
            wheelModels[i].localRotation = new Quaternion(sin, 0f, 0f, cos);
        }
    }

    private void Lights(float dt)
    {
        signalTimer += dt;
        // One blink cycle lasts a second, lit for the first half.
        var blinkOn = signalTimer < 0.5f;
        for (var i = 0; i < signalLights.Length; i++)
        {
            var lamp = signalLights[i];
            // The sign of the lamp's local x decides its side, so a lamp at exactly 0 blinks only
            // with the hazards.
            var x = lamp.transform.localPosition.X;
            var lit = signalsOn switch
            {
                SignalsOn.Left => x < 0f && blinkOn,
                SignalsOn.Right => x > 0f && blinkOn,
                SignalsOn.All => blinkOn,
                _ => false,
            };
            lamp.intensity = lit ? 1f : 0f;
        }
        if (signalTimer >= 1f)
            signalTimer = 0f;
        // Share of the remaining difference closed this frame: at 0.02 s it is 0.2, so lamps fade
        // instead of switching.
        var k = dt * 10f;
        for (var i = 0; i < headLights.Length; i++)
            headLights[i].intensity = Mathf.Lerp(headLights[i].intensity, headlightsOn ? 0.5f : 0f, k);
        // At night the brake lamps double as dim tail lamps when the car is not braking.
        var idle = headlightsOn ? 0.3f : 0f;
        for (var i = 0; i < brakeLights.Length; i++)
            brakeLights[i].intensity = Mathf.Lerp(brakeLights[i].intensity, brakingOn ? 1f : idle, k);
    }

    protected override void FixedUpdate()
    {
        if (rigid is null)
            return;
        var dt = Time.fixedDeltaTime;
        // The gap scales speed linearly: 50 m gives 0.8 of maximumSpeed, 30 m gives 0.4, and 10 m
        // or less gives a standstill. A crashed car ignores the gap and loses about 2% of its
        // speed per 0.02 s step.
        desiredSpeed = immobilized
            ? Mathf.Lerp(desiredSpeed, 0f, dt)
            : maximumSpeed * Mathf.Clamp01((distance - 10f) / 50f);
        brakingOn = distance < 50f;
        // Turning comes before the velocity blend, which reads transform.forward and so follows
        // the new heading. The target heading was set by LaneChange in the previous step.
        transform.rotation = Quaternion.Lerp(transform.rotation, steeringAngle, dt * 3f);
        rigid.velocity = Vector3.Slerp(rigid.velocity, transform.forward * desiredSpeed, dt * 3f);
        rigid.angularVelocity = Vector3.Slerp(rigid.angularVelocity, Vector3.Zero, dt * 10f);
        LaneChange();
    }

    /// <summary>
    /// Runs one step of a pending lane change. The lane index changes only on arrival, and the
    /// default case straightens the car one step later.
    /// </summary>
    private void LaneChange()
    {
        var pool = ZRK_TrafficPooling.Instance;
        switch (changingLines)
        {
            case ChangingLines.Left:
                // No lane lies further left, or there is no pool to ask, so the request is
                // dropped.
                if (currentLine == 0 || pool is null)
                {
                    changingLines = ChangingLines.Straight;
                    break;
                }
                // Steering ends half a metre short of the lane centre, because the car still
                // drifts sideways while it straightens. For a lane at x = -3 it ends at -2.5.
                if (transform.position.X > pool.LaneX(currentLine - 1) + 0.5f)
                {
                    steeringAngle = Quaternion.Euler(0f, -5f, 0f);
                    signalsOn = SignalsOn.Left;
                }
                else
                {
                    signalsOn = SignalsOn.Off;
                    currentLine--;
                    changingLines = ChangingLines.Straight;
                }
                break;
            case ChangingLines.Right:
                if (pool is null || currentLine >= pool.LaneCount - 1)
                {
                    changingLines = ChangingLines.Straight;
                    break;
                }
                if (transform.position.X < pool.LaneX(currentLine + 1) - 0.5f)
                {
                    steeringAngle = Quaternion.Euler(0f, 5f, 0f);
                    signalsOn = SignalsOn.Right;
                }
                else
                {
                    signalsOn = SignalsOn.Off;
                    currentLine++;
                    changingLines = ChangingLines.Straight;
                }
                break;
            default:
                steeringAngle = Quaternion.Identity;
                break;
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        // This name must match the layer that Awake takes from the settings, or no car ahead is
        // noticed. The distance runs between the two objects' origins, not bumper to bumper.
        if (other.gameObject.layer == LayerMask.NameToLayer("TrafficCar"))
            distance = Vector3.Distance(transform.position, other.transform.position);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (immobilized || spawnProtection < 0.5f)
            return;
        immobilized = true;
        signalsOn = SignalsOn.All;
    }

    /// <summary>
    /// Nothing else reports that the car ahead has gone, so the gap is reset every 4 s; a car still
    /// in the volume overwrites it again.
    /// </summary>
    private void SpeedUp() => distance = 50f;

    private void ChangeLines()
    {
        // A change in progress is left alone. A draw towards a missing lane is cancelled by
        // LaneChange, so cars in the outer lanes change less often.
        if (changingLines == ChangingLines.Straight)
            changingLines = Random.Range(0, 2) == 0 ? ChangingLines.Left : ChangingLines.Right;
    }

    /// <summary>
    /// Called by name through the pool's SendMessage, so renaming it here alone would silently stop
    /// the reset.
    /// </summary>
    private void OnReAligned()
    {
        immobilized = false;
        spawnProtection = 0f;
        if (rigid is not null)
        {
            rigid.velocity = Vector3.Zero;
            rigid.angularVelocity = Vector3.Zero;
        }
        signalsOn = SignalsOn.Off;
        changingLines = ChangingLines.Straight;
        // A base speed of 10 gives 10 to 15, which is 8 to 12 on a free road after the 0.8 factor.
        maximumSpeed = Random.Range(_maximumSpeed, 1.5f * _maximumSpeed);
        distance = 50f;
    }
}
