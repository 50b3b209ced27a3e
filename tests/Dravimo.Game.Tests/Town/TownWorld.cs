using System.Numerics;
using Dravimo.Engine;
using Dravimo.Engine.UI;
using Dravimo.Game.Match;
using Dravimo.Game.Tests.Match;
using Dravimo.Game.Town;
using static Dravimo.Game.Match.ZRK_GameplayHandler;

namespace Dravimo.Game.Tests.Town;

/// <summary>
/// A small town for mission tests: the match scene of <see cref="MatchWorld"/> in free roam with a mission
/// controller, its texts and panel, a countdown, a pointer with its arrow, a siren on a stand, patient templates
/// (each with a pickup zone), a hospital marker (with a drop-off zone) and pickup groups far apart on a line.
/// </summary>
internal sealed class TownWorld : IDisposable
{
    public const string HospitalTemplate = "Test Hospital Marker";
    public static readonly Vector3 DropOff = new(0f, 0f, -400f);

    public readonly MatchWorld World;
    public PointToPointInit Mission = null!;
    public ASCountDownTimer Countdown = null!;
    public CameraLookingAt Pointer = null!;
    public ZRK_LightsSiren Siren = null!;
    public GameObject Panel = null!;
    public GameObject SlowDown = null!;
    public Text CountDownText = null!;
    public Text PatientCountText = null!;
    public readonly List<Transform[]> Groups = [];
    public readonly List<string> Events = [];

    /// <param name="templates">How many patient templates ("Patient 0", "Patient 1", ...).</param>
    /// <param name="groups">How many pickup groups, two points each, 200 m apart.</param>
    /// <param name="medic">Tag player 1's collider "Medic" (the ambulance).</param>
    /// <param name="startDrain">Player 1's drain rate.</param>
    /// <param name="mode">One player or two.</param>
    /// <param name="extra">More scene objects.</param>
    /// <param name="siren">Whether the town has siren lights.</param>
    public TownWorld(int templates = 1, int groups = 3, bool medic = true, float startDrain = 1.5f, Mode mode = Mode.SinglePlayer,
        Action<TownWorld, Scene>? extra = null, bool siren = true)
    {
        World = new MatchWorld(mode, GameType.FreeRoamMode, extra: scene => Build(scene, templates, groups, siren, extra));
        for (var i = 0; i < templates; i++)
        {
            var name = "Patient " + i;
            World.Host.Content.Register(name, () => BuildPatient(name));
        }
        World.Host.Content.Register(HospitalTemplate, BuildHospital);
        World.Host.Step();
        Mission.Patients = [.. Enumerable.Range(0, templates).Select(i => Engine.Content.Get("Patient " + i))];
        Mission.ObjectY = Engine.Content.Get(HospitalTemplate);
        if (medic)
            Player1.GetComponent<Collider>()!.gameObject.tag = "Medic";
        Player1.energyConsumption = startDrain;
        PointToPointInit.PatientSpawned += _ => Events.Add("spawned");
        PointToPointInit.PatientPickedUp += _ => Events.Add("picked up");
        PointToPointInit.PatientDelivered += _ => Events.Add("delivered");
    }

    private void Build(Scene scene, int templates, int groups, bool withSiren, Action<TownWorld, Scene>? extra)
    {
        var canvas = UiFactory.CreateCanvas("Mission UI");
        Text NewText(string name) => UiFactory.CreateText(canvas.transform, name, name, 20, Color.white);
        Panel = new GameObject("Objective Complete");
        SlowDown = new GameObject("Slow Down");
        CountDownText = NewText("Count Down");
        CountDownText.text = "";
        PatientCountText = NewText("Patient Count");
        Countdown = new GameObject("Countdown").AddComponent<ASCountDownTimer>();
        Countdown.StartCountDownSpeed = 1f;

        var pointer = new GameObject("Pointer");
        new GameObject("Arrow").transform.SetParent(pointer.transform, false);
        Pointer = pointer.AddComponent<CameraLookingAt>();

        if (withSiren)
        {
            var sirenObject = new GameObject("Siren");
            Siren = sirenObject.AddComponent<ZRK_LightsSiren>();
            Siren.SirenSrc = new GameObject("Siren Sound");
            Siren.SirenSrc.transform.SetParent(sirenObject.transform, false);
            Siren.lightGroup1 = [NewLight(sirenObject, "Red")];
            Siren.lightGroup2 = [NewLight(sirenObject, "Blue")];
            Siren.headLights = [NewLight(sirenObject, "Head")];
        }

        var hospital = new GameObject("Drop Off").transform;
        hospital.position = DropOff;
        var mission = new GameObject("Mission");
        Mission = mission.AddComponent<PointToPointInit>();
        Mission.PointY = [hospital];
        Mission.ObjectiveCompleteUI = Panel;
        Mission.SlowDownTxt = SlowDown;
        Mission.CountDownTxt = CountDownText;
        Mission.WellDoneTxt = NewText("Well Done");
        Mission.NewObjectiveSpawnedTxt = NewText("New Objective");
        Mission.BringPatientTxt = NewText("Bring Patient");
        Mission.PatientCountTxt = PatientCountText;
        for (var g = 0; g < groups; g++)
        {
            var points = new Transform[2];
            for (var k = 0; k < 2; k++)
            {
                points[k] = new GameObject($"Point {g}.{k}").transform;
                points[k].position = new Vector3(200f * (g + 1), 0f, 30f * k);
            }
            Groups.Add(points);
        }
        Mission._PointXLists = [.. Groups.Select(p => new PointXLists { PointX = p })];
        extra?.Invoke(this, scene);
    }

    private static Light NewLight(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var light = go.AddComponent<Light>();
        light.type = LightType.Point;
        light.intensity = 0f;
        return light;
    }

    /// <summary>A patient: a body at the kerb with a 6 m pickup zone around it tagged "Objective".</summary>
    public static GameObject BuildPatient(string name)
    {
        var patient = new GameObject(name);
        var body = patient.AddComponent<Rigidbody>();
        body.useGravity = false;
        patient.AddComponent<CapsuleCollider>();
        var zone = new GameObject("Pickup Zone") { tag = "Objective" };
        zone.transform.SetParent(patient.transform, false);
        var box = zone.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(8f, 4f, 8f);
        var point = zone.AddComponent<Point>();
        point._PointType = Point.PointType.X;
        point._PeasantRigid = body;
        return patient;
    }

    public static GameObject BuildHospital()
    {
        var marker = new GameObject(HospitalTemplate);
        var zone = new GameObject("Drop Off Zone") { tag = "Objective" };
        zone.transform.SetParent(marker.transform, false);
        var box = zone.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(8f, 4f, 8f);
        zone.AddComponent<Point>()._PointType = Point.PointType.Y;
        return marker;
    }

    public EngineHost Host => World.Host;

    public ZRK_PlayerHandler Player1 => World.Player1;

    public void StepGame(float seconds) => World.StepGame(seconds);

    /// <summary>Puts player 1 at <paramref name="position"/> at rest.</summary>
    public void Park(Vector3 position) => Park(Player1, position);

    public static void Park(ZRK_PlayerHandler player, Vector3 position)
    {
        var body = player.GetComponent<Rigidbody>()!;
        body.position = position;
        player.transform.position = position;
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
    }

    /// <summary>The patient's position once one is placed (after the 4 s wait).</summary>
    public Vector3 PatientAt => Mission.CurrentPatientObject!.transform.position;

    /// <summary>Waits for the patient, parks on it until the pickup, then at the hospital until the delivery.</summary>
    public void Deliver()
    {
        Assert.True(Host.StepUntil(() => Mission.CurrentPatientObject is not null, 10), "no patient was placed");
        Park(PatientAt + new Vector3(0f, 1f, 0f));
        var picked = Events.Count(e => e == "picked up");
        Assert.True(Host.StepUntil(() => Events.Count(e => e == "picked up") > picked, 12), "no pickup");
        var delivered = Mission.DeliveredCount;
        Park(DropOff + new Vector3(0f, 1f, 0f));
        Assert.True(Host.StepUntil(() => Mission.DeliveredCount > delivered, 12), "no delivery");
        Park(new Vector3(0f, 1f, 0f));
    }

    public void Dispose() => World.Dispose();
}
