using System.Collections;
using System.Globalization;
using Dravimo.Engine;
using Dravimo.Vehicles;

namespace Dravimo.Game.Town;

/// <summary>
/// A rescue zone: the pickup zone inside a patient, or the drop-off zone inside the hospital marker. The ambulance
/// completes it by staying inside for 8 s (the read-out says "STOP", then counts 5 to 1); leaving early starts the
/// count again. A completed zone reports to the mission and removes itself.
/// </summary>
public sealed class Point : Behaviour
{
    public enum PointType
    {
        X = 0,
        Y = 1,
    }

    public const float StaySeconds = 8f;
    public const float KinematicDelay = 3f;

    public PointType _PointType;
    private float CountDownTimer = StaySeconds;
    public Rigidbody? _PeasantRigid;
    private bool completed;

    /// <summary>The read-out's whole numbers (formatted "0"), made once: the zone writes one every physics step.</summary>
    private static readonly string[] Whole = [.. Enumerable.Range(0, 6).Select(static n => n.ToString(CultureInfo.InvariantCulture))];

    /// <summary>Seconds of stay still needed.</summary>
    public float Remaining => CountDownTimer;

    protected override void Start()
    {
        if (_PointType == PointType.X)
            StartCoroutine(EnableKinematics());
    }

    private IEnumerator EnableKinematics()
    {
        yield return new WaitForSeconds(KinematicDelay);
        if (_PeasantRigid.IsAlive())
            _PeasantRigid.isKinematic = true;
    }

    protected override void OnTriggerStay(Collider other)
    {
        // Once complete the zone is gone for the mission, even if more staying colliders are reported before it is
        // removed at the end of the frame: a second "Medic" collider must not deliver the same patient twice.
        if (completed || !other.CompareTag(AmbulanceModel.MedicTag))
            return;
        var mission = PointToPointInit.instance;
        if (CountDownTimer < 0f)
        {
            completed = true;
            if (_PointType == PointType.X)
            {
                mission?.SetPointToHospital();
                CountDownTimer = StaySeconds;
                mission?.ResetCountDownTimerTxt();
            }
            else
            {
                mission?.ObjectiveComplete();
            }
            Destroy(gameObject);
            return;
        }
        CountDownTimer -= Time.deltaTime;
        var v = CountDownTimer;
        if (mission is null)
            return;
        if (v >= 5f)
            mission.SetCountDownTxt("STOP");
        else if (v >= 1f)
            mission.SetCountDownTxt(Whole[(int)MathF.Round(v, MidpointRounding.AwayFromZero)]);
        else if (v <= 0f)
            mission.ResetCountDownTimerTxt();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (completed || !other.CompareTag(AmbulanceModel.MedicTag))
            return;
        CountDownTimer = StaySeconds;
        PointToPointInit.instance?.ResetCountDownTimerTxt();
    }
}
