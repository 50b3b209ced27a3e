using System.Numerics;
using Dravimo.Engine;
using Dravimo.Game.Match;
using Dravimo.Vehicles;

namespace Dravimo.Game.UI;

/// <summary>
/// The chase camera of a match: follows its vehicle from behind, swings to the front when reversing, leans
/// with sideways speed and widens its field of view with speed and acceleration.
/// </summary>
public sealed class ZRK_VehicleCamera : Behaviour
{
    public Camera? _cam;
    public Transform? playerCar;
    private Rigidbody? playerRigid;
    public float distance = 10f;
    public float height = 5f;
    public float heightOffset = 0.75f;
    public float rotationDamping = 3f;
    public float minimumFOV = 50f;
    public float maximumFOV = 70f;
    public float maximumTilt = 15f;
    public float tiltAngle;
    public bool reverseCam = true;
    public bool highwayCam;

    /// <summary>Highway mode: the distance behind the car this view uses (the match controller applies it at spawn).</summary>
    public float highwayDistance = 6.5f;

    /// <summary>Highway mode: the height above the car this view uses (the match controller applies it at spawn).</summary>
    public float highwayHeight = 7.5f;
    public ParticleSystem? trails;
    private float currentVelocity;
    private float lastVelocity;
    private float diffVelocity;

    /// <summary>The followed vehicle; writing it adopts the vehicle as <see cref="SetPlayerCar"/> does.</summary>
    public Transform? _playerCar
    {
        get => playerCar;
        set
        {
            playerCar = value;
            Adopt();
        }
    }

    protected override void Awake()
    {
        _cam = GetComponentInChildren<Camera>();
        if (PlayerPrefs.GetInt(StoredKeys.LensFlares, 1) == 0)
        {
            var flare = GetComponentInChildren<FlareLayer>();
            if (flare is not null)
                flare.enabled = false;
        }
    }

    protected override void Start()
    {
        if (playerCar.IsAlive())
            playerRigid = playerCar.GetComponent<Rigidbody>();
    }

    /// <summary>Frames the highway for this view: rides on the centre line at the framing's distance, height, pitch and fields of view.</summary>
    public void UseHighwayFraming(HighwayFraming framing)
    {
        highwayCam = true;
        highwayDistance = framing.Distance;
        highwayHeight = framing.Height;
        minimumFOV = framing.MinimumFov;
        maximumFOV = framing.MaximumFov;
        transform.rotation = Quaternion.Euler(framing.Pitch, 0f, 0f);
        if (_cam is not null)
            _cam.fieldOfView = framing.MinimumFov;
    }

    /// <summary>Makes the camera follow <paramref name="vehicle"/>.</summary>
    public void SetPlayerCar(GameObject? vehicle)
    {
        playerCar = vehicle.IsAlive() ? vehicle.transform : null;
        Adopt();
    }

    private void Adopt()
    {
        if (!playerCar.IsAlive())
            return;
        playerRigid = playerCar.GetComponent<Rigidbody>();
        transform.position = playerCar.position;
        if (!highwayCam)
            transform.rotation = playerCar.rotation * Quaternion.Euler(10f, 0f, 0f);
        var config = playerCar.GetComponent<VehicleCameraConfig>();
        if (config is not null)
        {
            distance = config.distance;
            height = config.height;
        }
    }

    protected override void Update()
    {
        if (!playerCar.IsAlive())
            return;
        var body = playerCar.GetComponent<Rigidbody>();
        if (playerRigid != body)
            playerRigid = body;
        if (!playerRigid.IsAlive())
            return;
        var dt = Time.deltaTime;
        var forward = ForwardSpeed();
        var side = playerCar.InverseTransformDirection(playerRigid.velocity).X;
        tiltAngle = Mathf.Lerp(tiltAngle, Mathf.Clamp(2f * side, -maximumTilt, maximumTilt), 3f * dt);
        var t = Mathf.Clamp01((diffVelocity + 3.6f * forward) / 150f);
        if (_cam is not null)
        {
            var target = minimumFOV + t * (maximumFOV - minimumFOV);
            _cam.fieldOfView = Mathf.Lerp(_cam.fieldOfView, target, dt);
        }
        if (trails is not null)
        {
            var e = transform.eulerAngles;
            trails.transform.rotation = Quaternion.Euler(0f, e.Y + 180f, e.Z);
            if (!trails.emission.enabled)
                trails.emission.enabled = true;
            trails.emission.rateOverTime = (int)(-25f + 50f * t);
        }
        lastVelocity = currentVelocity;
        currentVelocity = ForwardSpeed();
        diffVelocity = MathF.Max(0f, 200f * currentVelocity - 200f * lastVelocity);
    }

    /// <summary>The z component of the body's velocity in the body's own axes, m/s.</summary>
    private float ForwardSpeed() => playerRigid!.transform.InverseTransformDirection(playerRigid.velocity).Z;

    protected override void LateUpdate()
    {
        if (!playerCar.IsAlive() || !playerRigid.IsAlive())
            return;
        // Follow the car where it is drawn (between physics steps), so it does not judder against the view.
        var carPosition = playerCar.position;
        var carRotation = playerCar.rotation;
        if (playerRigid.transform == playerCar && EngineHost.Current is { } host)
            playerRigid.TryGetInterpolatedPose(host.Interpolation, out carPosition, out carRotation);
        var wantedYaw = carRotation.ToEulerAngles().Y;
        if (3.6f * ForwardSpeed() < -10f && reverseCam)
            wantedYaw += 180f;
        var currentYaw = Mathf.LerpAngle(transform.eulerAngles.Y, wantedYaw, rotationDamping * Time.deltaTime);
        var yaw = Quaternion.Euler(0f, currentYaw, 0f);
        var position = carPosition - Vector3.Transform(Vector3.UnitZ, yaw) * distance;
        position.Y = carPosition.Y + height;
        if (highwayCam)
        {
            position.X = 0f;
            transform.position = position;
            return;
        }
        transform.position = position;
        transform.LookAt(carPosition + new Vector3(0f, heightOffset, 0f));
        var e = transform.eulerAngles;
        transform.eulerAngles = new Vector3(e.X, e.Y, Mathf.Clamp(tiltAngle, -10f, 10f));
    }
}
