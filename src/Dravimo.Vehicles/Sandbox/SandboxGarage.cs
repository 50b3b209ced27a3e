using System.Numerics;
using Dravimo.Engine;

namespace Dravimo.Vehicles;

/// <summary>Keeps one vehicle of the sandbox on the road and swaps it for the next on a key.</summary>
public sealed class SandboxGarage : Behaviour
{
    public List<string> vehicleNames = [];
    public Vector3 start;
    public float heading;
    public SandboxChaseCamera? chaseCamera;
    public SandboxHelp? help;
    public bool addSceneryColliders = true;

    /// <summary>How many of the vehicles after the first stand parked beside the start.</summary>
    public int parked = 2;

    /// <summary>Where the first parked vehicle stands, in the start's own axes (metres: left of it, a little ahead: the other lane).</summary>
    public Vector3 parkingSlot = new(-5.2f, 0f, 3f);

    /// <summary>How far ahead of each other the parked vehicles stand, metres.</summary>
    public float parkingGap = 9f;

    private GameObject? current;
    private int index = -1;
    private bool? wasDark;

    /// <summary>Below this brightness of the ambient sky the driven vehicle's headlights come on by themselves.</summary>
    public const float DarkAmbient = 0.3f;

    /// <summary>The vehicle being driven.</summary>
    public GameObject? Current => current;

    /// <summary>Index into <see cref="vehicleNames"/> of the vehicle being driven.</summary>
    public int CurrentIndex => index;

    protected override void Start()
    {
        if (addSceneryColliders)
            SceneryColliders.AddMissing();
        DisableOtherMainCameras();
        var facing = Quaternion.Euler(0f, heading, 0f);
        Park(facing);
        Select(0, start, facing);
    }

    /// <summary>Parks the next few vehicles in a column beside the start, engines off and brakes on.</summary>
    private void Park(Quaternion facing)
    {
        for (var i = 1; i <= parked && i < vehicleNames.Count; i++)
        {
            var template = Content.TryGet(vehicleNames[i]);
            if (template is null)
                continue;
            var slot = parkingSlot + new Vector3(0f, 0.1f, parkingGap * (i - 1));
            var v = Instantiate(template, start + Vector3.Transform(slot, facing), facing);
            v.name = vehicleNames[i] + " (parked)";
            if (v.GetComponent<CarController>() is { } car)
            {
                car.canControl = false;
                car.engineRunning = false;
            }
            if (v.GetComponent<TankController>() is { } tank)
            {
                tank.canControl = false;
                tank.engineRunning = false;
            }
            if (v.GetComponent<HelicopterController>() is { } heli)
                heli.canControl = false;
        }
    }

    /// <summary>Only our chase camera draws as the main view; the sandbox's own orbit camera is switched off.</summary>
    private void DisableOtherMainCameras()
    {
        foreach (var cam in FindObjectsOfType<Camera>())
        {
            if (chaseCamera is not null && cam.gameObject != chaseCamera.gameObject && cam.CompareTag(Tags.MainCamera))
                cam.gameObject.SetActive(false);
        }
    }

    protected override void Update()
    {
        // While the game is paused the keys belong to the pause panel (Tab moves its focus).
        if (Time.timeScale == 0f)
            return;
        if (Input.GetKeyDown(KeyCode.Tab) || Input.GetKeyDown(KeyCode.JoystickButton3))
            Next(1);
        else if (Input.GetKeyDown(KeyCode.Backspace))
            Next(-1);
        if (!current.IsAlive())
            return;
        if (Input.GetKeyDown(KeyCode.R) || Input.GetKeyDown(KeyCode.JoystickButton6))
            PutBackOnWheels();
        var car = current.GetComponent<CarController>();
        var tank = current.GetComponent<TankController>();
        // Headlights follow the dusk (until the driver switches them); L switches them by hand.
        var dark = RenderSettings.ambientSkyColor.grayscale < DarkAmbient;
        if (dark != wasDark)
        {
            wasDark = dark;
            if (car is not null)
                car.lowBeamHeadLightsOn = dark;
            if (tank is not null)
                tank.lowBeamHeadLightsOn = dark;
        }
        if (Input.GetKeyDown(KeyCode.L))
        {
            if (car is not null)
                car.lowBeamHeadLightsOn = !car.lowBeamHeadLightsOn;
            if (tank is not null)
                tank.lowBeamHeadLightsOn = !tank.lowBeamHeadLightsOn;
        }
        if (Input.GetKeyDown(KeyCode.H))
            current.SendMessage("Horn", SendMessageOptions.DontRequireReceiver);
        if (car is not null)
        {
            if (Input.GetKeyDown(KeyCode.Z))
                car.indicatorsOn = car.indicatorsOn == CarController.IndicatorsOn.Left ? CarController.IndicatorsOn.Off : CarController.IndicatorsOn.Left;
            if (Input.GetKeyDown(KeyCode.X))
                car.indicatorsOn = car.indicatorsOn == CarController.IndicatorsOn.Right ? CarController.IndicatorsOn.Off : CarController.IndicatorsOn.Right;
            if (Input.GetKeyDown(KeyCode.C))
                car.indicatorsOn = car.indicatorsOn == CarController.IndicatorsOn.All ? CarController.IndicatorsOn.Off : CarController.IndicatorsOn.All;
        }
        help?.Show(vehicleNames[index], car, tank, current.GetComponent<HelicopterController>());
    }

    /// <summary>Swaps to the vehicle <paramref name="step"/> places on, where the current one stands.</summary>
    public void Next(int step)
    {
        if (vehicleNames.Count == 0)
            return;
        var pos = start;
        var rot = Quaternion.Euler(0f, heading, 0f);
        if (current.IsAlive())
        {
            pos = current.transform.position + Vector3.UnitY * 0.3f;
            rot = Quaternion.Euler(0f, current.transform.eulerAngles.Y, 0f);
        }
        Select(((index + step) % vehicleNames.Count + vehicleNames.Count) % vehicleNames.Count, pos, rot);
    }

    private void Select(int wanted, Vector3 pos, Quaternion rot)
    {
        for (var tries = 0; tries < vehicleNames.Count; tries++)
        {
            var i = (wanted + tries) % vehicleNames.Count;
            var template = Content.TryGet(vehicleNames[i]);
            if (template is null)
            {
                Log.Warning($"Test Drive: no vehicle template named '{vehicleNames[i]}'; skipped.");
                continue;
            }
            if (current.IsAlive())
                Destroy(current);
            current = Instantiate(template, pos, rot);
            index = i;
            wasDark = null;
            if (chaseCamera is not null)
                chaseCamera.Follow(current);
            return;
        }
    }

    /// <summary>Stands the vehicle upright where it is, a little above the ground, at rest.</summary>
    public void PutBackOnWheels()
    {
        if (!current.IsAlive())
            return;
        var t = current.transform;
        t.SetPositionAndRotation(t.position + Vector3.UnitY * 1f, Quaternion.Euler(0f, t.eulerAngles.Y, 0f));
        if (current.GetComponent<Rigidbody>() is { } rb)
        {
            rb.velocity = Vector3.Zero;
            rb.angularVelocity = Vector3.Zero;
        }
    }
}
