using System.Collections;
using System.Globalization;
using Dravimo.Engine;
using Dravimo.Engine.UI;
using Dravimo.Game.Ads;
using Dravimo.Game.Match;
using Dravimo.Vehicles;

namespace Dravimo.Game.Town;

/// <summary>
/// The town's rescue mission: places a patient at a random pickup point, points the driver at it, turns the run
/// into a hospital run when the pickup zone reports the ambulance stopped there long enough, counts deliveries,
/// makes each next patient more urgent, opens the objective-complete panel and starts the next patient when the
/// player closes it. The patient's remaining time is the ambulance's battery, which the vehicle monitor drains
/// while <see cref="GetObjectiveActivate"/> is true.
/// </summary>
public sealed class PointToPointInit : Behaviour, IRescueObjective
{
    public const float SpawnDelay = 4f;
    public const float CacheDelay = 2f;
    public const float FullBattery = 100f;
    public const float DrainStep = 0.2f;
    public const float DrainCeiling = 2f;

    /// <summary>How often the vehicle and siren are looked for again while the town has none yet, seconds.</summary>
    public const float CacheRetry = 0.5f;

    private static readonly SingleInstance<PointToPointInit> _instance = new();

    public GameObject[] Patients = [];
    public GameObject? ObjectY;
    public PointXLists[] _PointXLists = [];
    public Transform[] PointY = [];
    public GameObject? ObjectiveCompleteUI;
    public GameObject? SlowDownTxt;
    public Text? CountDownTxt;
    public Text? WellDoneTxt;
    public Text? NewObjectiveSpawnedTxt;
    public Text? BringPatientTxt;
    public Text? PatientCountTxt;
    public ASObjectiveImageChanger? _ImageChanger;
    private int PatientCount;
    private int index;
    private bool ObjectiveActivated;
    private bool ObjectivePickedUp;
    private Transform? CurrentPointX;
    private GameObject? CurrentPatient;
    private ZRK_PlayerHandler? _playerhandler;
    private ZRK_LightsSiren? _Siren;
    private bool reportedEmpty;

    /// <summary>The scene's mission controller, registered when it is created.</summary>
    public static PointToPointInit? instance
    {
        get => _instance.Live;
        set => _instance.Set(value);
    }

    public bool GetObjectiveActivate => ObjectiveActivated;

    public bool SetObjectivePickedUp { set => ObjectivePickedUp = value; }

    public bool GetObjectivePickUp => ObjectivePickedUp;

    /// <summary>Patients delivered since the scene was loaded.</summary>
    public int DeliveredCount => PatientCount;

    /// <summary>The pickup-point group in use.</summary>
    public int GroupIndex => index;

    /// <summary>The current patient copy, while one waits or rides.</summary>
    public GameObject? CurrentPatientObject => CurrentPatient.IsAlive() ? CurrentPatient : null;

    /// <summary>The pickup point of the current patient.</summary>
    public Transform? CurrentPickupPoint => CurrentPointX;

    /// <summary>The vehicle monitor the mission follows (found 2 s after start).</summary>
    public ZRK_PlayerHandler? FollowedVehicle => _playerhandler.IsAlive() ? _playerhandler : null;

    /// <summary>The siren the mission switches.</summary>
    public ZRK_LightsSiren? Siren => _Siren.IsAlive() ? _Siren : null;

    /// <summary>Raised when a patient is placed, picked up and delivered (for the run report and the driver bot).</summary>
    public static event Action<PointToPointInit>? PatientSpawned;

    public static event Action<PointToPointInit>? PatientPickedUp;

    public static event Action<PointToPointInit>? PatientDelivered;

    [EngineReset]
    private static void ResetEvents()
    {
        PatientSpawned = null;
        PatientPickedUp = null;
        PatientDelivered = null;
    }

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        Hide(WellDoneTxt);
        Hide(NewObjectiveSpawnedTxt);
        Hide(BringPatientTxt);
        ObjectiveCompleteUI?.SetActive(false);
        SlowDownTxt?.SetActive(false);
        _ImageChanger?.ChangeSpritePatient();
        StartCoroutine(SpawnPatient());
        StartCoroutine(CacheComponents());
    }

    private static void Hide(Text? text) => text?.gameObject.SetActive(false);

    private static void Flash(Text? text)
    {
        if (text is null)
            return;
        text.gameObject.SetActive(false);
        text.gameObject.SetActive(true);
    }

    private IEnumerator CacheComponents()
    {
        yield return new WaitForSeconds(CacheDelay);
        // A vehicle spawned late (or a siren on it) is still picked up: keep looking until both are there.
        while (!FindVehicle())
            yield return new WaitForSeconds(CacheRetry);
    }

    /// <summary>
    /// Follows the vehicle that can complete zones (one with a collider tagged "Medic"), so with two players the
    /// mission refills and switches the ambulance whichever player drives it; without one, the first monitor found.
    /// The siren is the followed vehicle's own, else the first in the scene. True once both are found.
    /// </summary>
    private bool FindVehicle()
    {
        if (!_playerhandler.IsAlive())
        {
            ZRK_PlayerHandler? first = null;
            foreach (var monitor in FindObjectsOfType<ZRK_PlayerHandler>())
            {
                first ??= monitor;
                if (CarriesMedic(monitor))
                {
                    _playerhandler = monitor;
                    break;
                }
            }
            if (!_playerhandler.IsAlive())
                _playerhandler = first;
        }
        if (!_Siren.IsAlive())
            _Siren = _playerhandler.IsAlive() ? _playerhandler.GetComponentInChildren<ZRK_LightsSiren>() : null;
        if (!_Siren.IsAlive())
            _Siren = FindObjectOfType<ZRK_LightsSiren>();
        return _playerhandler.IsAlive() && _Siren.IsAlive();
    }

    private static bool CarriesMedic(ZRK_PlayerHandler monitor)
    {
        foreach (var c in monitor.GetComponentsInChildren<Collider>())
        {
            if (c.CompareTag(AmbulanceModel.MedicTag))
                return true;
        }
        return false;
    }

    private IEnumerator SpawnPatient()
    {
        yield return new WaitForSeconds(SpawnDelay);
        SetCurrentPointX(index);
        var template = CurrentPointX is null ? null : ChooseTemplate();
        if (template is null || CurrentPointX is null)
        {
            if (!reportedEmpty)
                Log.Error("The rescue mission has no patient template or no pickup point; no patient can be placed.");
            reportedEmpty = true;
            yield break;
        }
        _ImageChanger?.ChangeSpritePatient();
        ObjectiveActivated = true;
        Flash(NewObjectiveSpawnedTxt);
        CurrentPatient = Instantiate(template, CurrentPointX.position, System.Numerics.Quaternion.Identity);
        CameraLookingAt.instance?.SetObjectToLookAt = CurrentPatient;
        PatientSpawned?.Invoke(this);
    }

    /// <summary>Any of the patient templates, each as likely.</summary>
    private GameObject? ChooseTemplate()
        => Patients.Length == 0 ? null : Patients[Engine.Random.Range(0, Patients.Length)];

    /// <summary>Chooses the pickup point from group <paramref name="group"/>; none when the group is missing or empty.</summary>
    public void SetCurrentPointX(int group)
    {
        CurrentPointX = null;
        if (group < 0 || group >= _PointXLists.Length || _PointXLists[group]?.PointX is not { Length: > 0 } points)
            return;
        CurrentPointX = points[Engine.Random.Range(0, points.Length)];
    }

    /// <summary>The ambulance stopped at the patient long enough: refill, and point at the hospital.</summary>
    public void SetPointToHospital()
    {
        var buzz = ZRK_Properties.Instance?.energyBuzz;
        if (buzz is not null)
            AudioSourceFactory.Create(gameObject, buzz.name, 0f, 0f, 1f, buzz, false, true, true);
        FindVehicle();
        if (_playerhandler.IsAlive())
        {
            _playerhandler.totalEnergy = FullBattery;
            _playerhandler.SetStopEnergyConsumption = false;
        }
        Flash(BringPatientTxt);
        _ImageChanger?.ChangeSpriteHospital();
        if (ObjectY is not null && PointY.Length > 0 && PointY[0] is { } dropOff)
        {
            var marker = Instantiate(ObjectY, dropOff.position, System.Numerics.Quaternion.Identity);
            CameraLookingAt.instance?.SetObjectToLookAt = marker;
        }
        PatientPickedUp?.Invoke(this);
    }

    /// <summary>The ambulance stopped at the hospital long enough: count, refill, raise the urgency, open the panel.</summary>
    public void ObjectiveComplete()
    {
        if (CurrentPatient is not null)
            Destroy(CurrentPatient);
        CurrentPointX = null;
        CurrentPatient = null;
        PatientCount++;
        if (PatientCountTxt is not null)
            PatientCountTxt.text = PatientCount.ToString(CultureInfo.InvariantCulture);
        CameraLookingAt.instance?.SetObjectToLookAt = null;
        ResetCountDownTimerTxt();
        if (index != _PointXLists.Length - 1 && _PointXLists.Length > 0)
            index++;
        ObjectiveActivated = false;
        FindVehicle();
        if (_playerhandler.IsAlive())
        {
            _playerhandler.totalEnergy = FullBattery;
            if (_playerhandler.GetEnergyConsumption < DrainCeiling)
                _playerhandler.IncreaseEnergyConsumption = DrainStep;
            _playerhandler.SetStopEnergyConsumption = false;
        }
        OpenObjectiveCompleteUI();
        PatientDelivered?.Invoke(this);
    }

    public void ResetCountDownTimerTxt() => SetCountDownTxt("");

    public void SetCountDownTxt(string message)
    {
        // The zones write every physics step; an unchanged read-out is left alone.
        if (CountDownTxt is not null && !string.Equals(CountDownTxt.text, message, StringComparison.Ordinal))
            CountDownTxt.text = message;
    }

    public void ShowSlowDownText(bool status) => SlowDownTxt?.SetActive(status);

    /// <summary>Whether the objective-complete panel is open.</summary>
    public bool ObjectiveCompleteOpen => ObjectiveCompleteUI is not null && ObjectiveCompleteUI.activeSelf;

    public void OpenObjectiveCompleteUI()
    {
        ObjectiveCompleteUI?.SetActive(true);
        if (_Siren.IsAlive())
            _Siren.ActivateSiren(false);
    }

    /// <summary>
    /// The panel's close button: siren on, panel shut, an interstitial asked for, and the next patient in 4 s. A
    /// second press while the panel is already shut does nothing, so a double click cannot place two patients.
    /// </summary>
    public void CloseObjectiveCompleteUI()
    {
        if (ObjectiveCompleteUI is not null && !ObjectiveCompleteUI.activeSelf)
            return;
        if (_Siren.IsAlive())
            _Siren.ActivateSiren(true);
        ObjectiveCompleteUI?.SetActive(false);
        TestAdShow.instance?.ShowInsterstitial();
        StartCoroutine(SpawnPatient());
    }
}
