/*
 * Builds the town's people, markers and batteries in code from a few shared meshes and materials,
 * and gives the ambulance its siren. Register ties each template name to a builder in the
 * catalogue and attaches FitSiren to the ambulance's entry. Pedestrians and patients both start
 * from BuildPerson, which assembles a body through Part and Limb; the limb names it sets are also
 * the paths that the animation curves and the patient's raised arm look up. Most materials are
 * static, so changing one affects each object that uses it.
 */
using System.Numerics;
using Dravimo.Engine;
using Dravimo.Game.Highway;
using Dravimo.Game.Town;

namespace Dravimo.Game.Content;

/// <summary>
/// The town's templates: patients waiting at the kerb (each with its pickup zone), the hospital's drop-off marker,
/// pedestrians with "walk" and "stand" clips, and battery pickups.
/// </summary>
public static class TownContent
{
    public const string HospitalMarker = "Town Hospital Marker";
    public const string Pedestrian = "Town Pedestrian";
    public const string Battery = "Town Battery";
    /// <summary>
    /// The position of a name in this list also selects the patient's shirt in Register, so
    /// reordering the names changes the colours.
    /// </summary>
    public static readonly string[] PatientTemplates = ["Town Patient Red", "Town Patient Green", "Town Patient Blue"];

    /// <summary>Side of the square pickup zone around a patient: it reaches the near lane of the street.</summary>
    public const float PickupZoneSize = 11f;

    /// <summary>Side of the square drop-off zone of the hospital marker.</summary>
    public const float DropOffZoneSize = 12f;

    /// <summary>
    /// The three meshes are one unit across, the round ones through their radius of 0.5, so the
    /// scale passed to Part reads directly as a size in metres.
    /// </summary>
    private static readonly Mesh UnitBox = Mesh.CreateBox();
    private static readonly Mesh Head = Mesh.CreateSphere(0.5f, 10, 8);
    private static readonly Mesh Disc = Mesh.CreateCylinder(0.5f, 1f, 24);

    /// <summary>
    /// Order matters: Register takes entry 0 for the pedestrian template and every second entry for
    /// the patients.
    /// </summary>
    public static readonly Color[] Shirts =
    [
        new(0.85f, 0.25f, 0.22f), new(0.22f, 0.5f, 0.85f), new(0.3f, 0.68f, 0.36f), new(0.95f, 0.75f, 0.2f),
        new(0.6f, 0.35f, 0.75f), new(0.95f, 0.55f, 0.25f), new(0.2f, 0.65f, 0.7f),
    ];

    private static readonly Material Skin = new(new Color(0.93f, 0.76f, 0.62f), "Skin");
    private static readonly Material Trousers = new(new Color(0.2f, 0.24f, 0.35f), "Trousers");
    private static readonly Material Hair = new(new Color(0.25f, 0.17f, 0.1f), "Hair");
    private static readonly Material Beacon = new(new Color(1f, 0.2f, 0.2f), "Patient Beacon") { emission = new Color(0.9f, 0.12f, 0.1f) };
    private static readonly Material CrossWhite = new(new Color(1f, 1f, 1f), "Cross White") { emission = new Color(0.5f, 0.5f, 0.5f) };
    private static readonly Material MarkerBlue = new(new Color(0.15f, 0.45f, 1f), "Hospital Marker") { emission = new Color(0.08f, 0.3f, 0.9f) };
    private static readonly Material BeaconRing = new(new Color(1f, 0.25f, 0.2f, 0.45f), "Patient Zone Ring") { emission = new Color(0.5f, 0.08f, 0.06f) };
    private static readonly Material MarkerRing = new(new Color(0.2f, 0.5f, 1f, 0.5f), "Hospital Zone Ring") { emission = new Color(0.05f, 0.2f, 0.6f) };
    internal static readonly Material BatteryBody = new(new Color(0.2f, 0.75f, 0.35f), "Town Battery Body") { emission = new Color(0.05f, 0.3f, 0.08f) };
    private static readonly Material BatteryCap = new(new Color(0.95f, 0.95f, 0.95f), "Town Battery Cap");

    public static void Register(ContentCatalogue content)
    {
        for (var i = 0; i < PatientTemplates.Length; i++)
        {
            // Name and shirt are locals of the loop body so that each builder captures its own
            // pair. A lambda that used i directly would see its final value, 3, when run after the
            // loop.
            var name = PatientTemplates[i];
            // Stepping by two gives indices 0, 2 and 4 for the three patients, and the remainder
            // keeps the index inside the list if more names are added.
            var shirt = Shirts[i * 2 % Shirts.Length];
            content.Register(name, () => BuildPatient(name, shirt));
        }
        content.Register(HospitalMarker, BuildHospitalMarker);
        content.Register(Pedestrian, () => BuildPedestrian(Pedestrian, Shirts[0]));
        content.Register(Battery, BuildBattery);
        content.Decorate(Vehicles.VehicleNames.Ambulance, FitSiren);
    }

    /// <summary>
    /// Gives the ambulance its siren: red and blue lights above the roof bar that strobe in turn, two flashers in the
    /// grille as its head lights, and the siren sound, all switched by <see cref="ZRK_LightsSiren"/>.
    /// </summary>
    public static void FitSiren(GameObject ambulance)
    {
        // The search includes inactive children, so a light bar that is switched off is still
        // found. Without a bar the lights hang from the ambulance itself, and their offsets then
        // count from its origin.
        var bar = ambulance.GetComponentInChildren<Vehicles.LightBar>(true);
        var mount = bar is not null ? bar.transform : ambulance.transform;
        var siren = ambulance.AddComponent<ZRK_LightsSiren>();
        siren.lightGroup1 = [SirenLight(mount, "Siren Light Red", new Vector3(-0.5f, 0.3f, 0f), new Color(1f, 0.1f, 0.08f))];
        siren.lightGroup2 = [SirenLight(mount, "Siren Light Blue", new Vector3(0.5f, 0.3f, 0f), new Color(0.15f, 0.35f, 1f))];
        siren.headLights =
        [
            SirenLight(ambulance.transform, "Grille Flasher L", new Vector3(-0.6f, 0.9f, 2.9f), new Color(1f, 0.95f, 0.85f)),
            SirenLight(ambulance.transform, "Grille Flasher R", new Vector3(0.6f, 0.9f, 2.9f), new Color(1f, 0.95f, 0.85f)),
        ];
        // The sound sits on its own child object because the siren component is handed a whole
        // object, not an AudioSource. It is left inactive, so the ambulance starts silent; with
        // playOnAwake and loop set, activating the object starts the sound and keeps it repeating.
        var sound = new GameObject("Siren Sound");
        sound.transform.SetParent(ambulance.transform, false);
        sound.transform.localPosition = new Vector3(0f, 1.8f, 1f);
        var source = sound.AddComponent<AudioSource>();
        source.clip = SoundLibrary.Get(SoundNames.Siren);
        source.loop = true;
        source.playOnAwake = true;
        source.volume = 0.45f;
        // A blend of 1 makes the sound fully positional: full volume within 6 m, fading with
        // distance up to 120 m.
        source.spatialBlend = 1f;
        source.minDistance = 6f;
        source.maxDistance = 120f;
        sound.SetActive(false);
        siren.SirenSrc = sound;
    }

    /// <summary>
    /// Makes one point light at an offset local to its parent. Intensity starts at zero, so the
    /// light stays dark until the siren component raises it.
    /// </summary>
    private static Light SirenLight(Transform parent, string name, Vector3 at, Color color)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        var light = go.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = color;
        light.range = 14f;
        light.intensity = 0f;
        return light;
    }

    /// <summary>A person of about 1.75 m whose feet are at the object's origin, limbs on pivots the clips turn.</summary>
    public static GameObject BuildPerson(string name, Color shirt)
    {
        var root = new GameObject(name);
        // Each person gets a new shirt material, shared by torso and arms, so recolouring one
        // person leaves the others alone. Skin, hair and trousers are shared between all people.
        var shirtMaterial = new Material(shirt, name + " Shirt");
        Part(root.transform, "Torso", UnitBox, new Vector3(0f, 1.2f, 0f), new Vector3(0.46f, 0.6f, 0.26f), shirtMaterial);
        Part(root.transform, "Head", Head, new Vector3(0f, 1.63f, 0f), new Vector3(0.26f, 0.28f, 0.26f), Skin);
        Part(root.transform, "Hair", Head, new Vector3(0f, 1.7f, -0.02f), new Vector3(0.27f, 0.17f, 0.27f), Hair);
        // These limb names are curve paths in AddClips, and BuildPatient finds "Arm R" by name, so
        // a rename must be made in all three places.
        Limb(root.transform, "Leg L", new Vector3(-0.12f, 0.9f, 0f), 0.86f, 0.17f, Trousers);
        Limb(root.transform, "Leg R", new Vector3(0.12f, 0.9f, 0f), 0.86f, 0.17f, Trousers);
        Limb(root.transform, "Arm L", new Vector3(-0.3f, 1.47f, 0f), 0.62f, 0.12f, shirtMaterial);
        Limb(root.transform, "Arm R", new Vector3(0.3f, 1.47f, 0f), 0.62f, 0.12f, shirtMaterial);
        return root;
    }

    /// <summary>
    /// Puts an unscaled joint at the hip or shoulder and hangs the mesh half its length below, so
    /// turning the joint swings the limb from its top end. A leg pivots at 0.9 m and is 0.86 m
    /// long, so its mesh is centred at 0.47 m and ends at 0.04 m.
    /// </summary>
    private static void Limb(Transform parent, string name, Vector3 pivot, float length, float thickness, Material material)
    {
        var joint = new GameObject(name);
        joint.transform.SetParent(parent, false);
        joint.transform.localPosition = pivot;
        Part(joint.transform, name + " Mesh", UnitBox, new Vector3(0f, -length * 0.5f, 0f), new Vector3(thickness, length, thickness), material);
    }

    /// <summary>
    /// Position and scale are local to the parent. The material is assigned as shared, so parts
    /// keep pointing at the same object, and no collider is added: builders that need one add it
    /// themselves.
    /// </summary>
    private static GameObject Part(Transform parent, string name, Mesh mesh, Vector3 at, Vector3 scale, Material material)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        go.transform.localScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
        return go;
    }

    /// <summary>"walk": legs and arms swing in turn; "stand": a still pose with a slow sway of the arms.</summary>
    public static void AddClips(Animation anim)
    {
        // Seconds for one full cycle, in which each leg swings forward and back once.
        const float Stride = 0.9f;
        var walk = new AnimationClip(AIMovement.WalkClip) { wrapMode = WrapMode.Loop, length = Stride };
        // A phase of 0.5 is half a cycle, so the legs oppose each other and each arm moves with
        // the opposite leg, as in a natural walk.
        Swing(walk, "Leg L", 28f, Stride, 0f);
        Swing(walk, "Leg R", 28f, Stride, 0.5f);
        Swing(walk, "Arm L", 22f, Stride, 0.5f);
        Swing(walk, "Arm R", 22f, Stride, 0f);
        var stand = new AnimationClip(AIMovement.StandClip) { wrapMode = WrapMode.Loop, length = 3f };
        // The flat curves hold the legs straight while standing. Without them this clip would not
        // drive the legs, which could stay at the angle where the walk stopped.
        foreach (var limb in new[] { "Leg L", "Leg R" })
            stand.SetCurve(limb, AnimatedProperty.LocalRotationX, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(3f, 0f)));
        // The arms sway about z, mirrored left and right, and the first and last keys match so the
        // loop has no jump.
        stand.SetCurve("Arm L", AnimatedProperty.LocalRotationZ, new AnimationCurve(new Keyframe(0f, -4f), new Keyframe(1.5f, -8f), new Keyframe(3f, -4f)));
        stand.SetCurve("Arm R", AnimatedProperty.LocalRotationZ, new AnimationCurve(new Keyframe(0f, 4f), new Keyframe(1.5f, 8f), new Keyframe(3f, 4f)));
        anim.AddClip(walk, walk.name);
        anim.AddClip(stand, stand.name);
        anim.clip = stand;
        anim.playAutomatically = false;
    }

    /// <summary>
    /// Samples one sine cycle at five keys, a quarter period apart. For 28 degrees, 0.9 s and phase
    /// 0, the keys at 0, 0.225, 0.45, 0.675 and 0.9 s are 0, 28, 0, -28 and 0; phase 0.5 flips the
    /// signs. The last key repeats the first so the loop closes.
    /// </summary>
    private static void Swing(AnimationClip clip, string path, float degrees, float period, float phase)
    {
        var keys = new Keyframe[5];
        for (var k = 0; k < 5; k++)
        {
            var t = period * k / 4f;
            keys[k] = new Keyframe(t, degrees * MathF.Sin((k / 4f + phase) * MathF.Tau));
        }
        clip.SetCurve(path, AnimatedProperty.LocalRotationX, new AnimationCurve(keys));
    }

    public static GameObject BuildPedestrian(string name, Color shirt)
    {
        var person = BuildPerson(name, shirt);
        var agent = person.AddComponent<NavMeshAgent>();
        agent.speed = 1.4f;
        agent.acceleration = 3f;
        agent.angularSpeed = 360f;
        var anim = person.AddComponent<Animation>();
        AddClips(anim);
        // AddClips names the clips with AIMovement's own constants, so the component finds them
        // under the names it uses.
        var walker = person.AddComponent<AIMovement>();
        walker.anim = anim;
        return person;
    }

    /// <summary>A patient waving at the kerb under a red beacon, inside a pickup zone tagged "Objective".</summary>
    public static GameObject BuildPatient(string name, Color shirt)
    {
        var patient = BuildPerson(name, shirt);
        // Turns the hanging arm 150 degrees about the shoulder, so it points up and outward with
        // the hand about 2 m high. No Animation is added to patients here, so nothing in this
        // builder moves the arm again.
        patient.transform.Find("Arm R")!.localRotation = Quaternion.Euler(0f, 0f, 150f);
        var body = patient.AddComponent<Rigidbody>();
        body.mass = 70f;
        // Frozen rotation keeps the upright capsule from toppling when it is pushed.
        body.constraints = RigidbodyConstraints.FreezeRotation;
        var capsule = patient.AddComponent<CapsuleCollider>();
        // A centre at half the height puts the capsule's bottom at the feet, spanning 0 to 1.8 m.
        capsule.center = new Vector3(0f, 0.9f, 0f);
        capsule.radius = 0.3f;
        capsule.height = 1.8f;

        var beacon = new GameObject("Beacon");
        beacon.transform.SetParent(patient.transform, false);
        beacon.transform.localPosition = new Vector3(0f, 3f, 0f);
        Part(beacon.transform, "Cross Bar", UnitBox, Vector3.Zero, new Vector3(0.9f, 0.3f, 0.12f), Beacon);
        Part(beacon.transform, "Cross Post", UnitBox, Vector3.Zero, new Vector3(0.3f, 0.9f, 0.12f), Beacon);
        // The bars are 0.12 deep, so their front is at 0.06; the white face spans 0.06 to 0.08 and
        // lies on top of it instead of being hidden inside.
        Part(beacon.transform, "Cross Face", UnitBox, new Vector3(0f, 0f, 0.07f), new Vector3(0.16f, 0.5f, 0.02f), CrossWhite);
        beacon.AddComponent<PickupSpin>().degreesPerSecond = 120f;

        // The zone is a child with its own tag and trigger, which leaves the patient's capsule as
        // a solid collider. The Point below is given the patient's rigidbody, linking the zone to
        // the person it belongs to.
        var zone = new GameObject("Pickup Zone") { tag = "Objective" };
        zone.transform.SetParent(patient.transform, false);
        // The visible ring is 7.7 m across, smaller than the 11 m trigger, so a vehicle is already
        // inside the zone before it reaches the ring.
        Part(zone.transform, "Zone Ring", Disc, new Vector3(0f, 0.03f, 0f), new Vector3(PickupZoneSize * 0.7f, 0.02f, PickupZoneSize * 0.7f), BeaconRing);
        var box = zone.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0f, 1.5f, 0f);
        // Reaches 5.5 m to each side and from the ground to 3 m. For a patient on
        // TownMap.WalkLine, 6.7 m from the road's centre, it extends to 1.2 m from the centre
        // line, past the lane's middle at 2.5 m.
        box.size = new Vector3(PickupZoneSize, 3f, PickupZoneSize);
        var point = zone.AddComponent<Point>();
        point._PointType = Point.PointType.X;
        point._PeasantRigid = body;
        return patient;
    }

    /// <summary>The hospital's drop-off marker: a blue ring on the street with a floating cross; the marker is the drop-off zone.</summary>
    public static GameObject BuildHospitalMarker()
    {
        var marker = new GameObject(HospitalMarker);
        // The ring is 9.6 m across inside a 12 m trigger, so here too the zone begins outside the
        // visible edge.
        Part(marker.transform, "Marker Ring", Disc, new Vector3(0f, 0.04f, 0f), new Vector3(DropOffZoneSize * 0.8f, 0.02f, DropOffZoneSize * 0.8f), MarkerRing);
        var beacon = new GameObject("Beacon");
        beacon.transform.SetParent(marker.transform, false);
        beacon.transform.localPosition = new Vector3(0f, 4.5f, 0f);
        Part(beacon.transform, "Cross Bar", UnitBox, Vector3.Zero, new Vector3(1.6f, 0.5f, 0.2f), MarkerBlue);
        Part(beacon.transform, "Cross Post", UnitBox, Vector3.Zero, new Vector3(0.5f, 1.6f, 0.2f), MarkerBlue);
        beacon.AddComponent<PickupSpin>().degreesPerSecond = 90f;
        // The marker is the drop-off zone itself: when the zone completes it removes itself, and the marker with it
        // (a zone on a child left the ring and the cross behind at the hospital after every delivery).
        marker.tag = "Objective";
        var box = marker.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0f, 1.5f, 0f);
        box.size = new Vector3(DropOffZoneSize, 3f, DropOffZoneSize);
        marker.AddComponent<Point>()._PointType = Point.PointType.Y;
        return marker;
    }

    /// <summary>A spinning battery that refills the battery of the vehicle that drives through it.</summary>
    public static GameObject BuildBattery()
    {
        var battery = new GameObject(Battery) { tag = "Battery" };
        // The visible battery is a child so that the spin turns only the look, while the trigger
        // on the root keeps still.
        var look = new GameObject("Look");
        look.transform.SetParent(battery.transform, false);
        look.transform.localPosition = new Vector3(0f, 1.1f, 0f);
        // Collects the boxes first and builds them under the look in one step, so each box must be
        // added before Build is called.
        var prop = new MergedProp();
        prop.Box(Vector3.Zero, new Vector3(0.9f, 1.3f, 0.6f), BatteryBody);
        prop.Box(new Vector3(0f, 0.72f, 0f), new Vector3(0.4f, 0.16f, 0.3f), BatteryCap);
        // Two thin crossed boxes form a plus sign. They span z -0.32 to -0.30, just proud of the
        // body's face at -0.30.
        prop.Box(new Vector3(0f, 0.1f, -0.31f), new Vector3(0.12f, 0.5f, 0.02f), BatteryCap);
        prop.Box(new Vector3(0f, 0.1f, -0.31f), new Vector3(0.5f, 0.12f, 0.02f), BatteryCap);
        prop.Build(look.transform);
        look.AddComponent<PickupSpin>();
        var trigger = battery.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.center = new Vector3(0f, 1.1f, 0f);
        // Much larger than the 0.9 m wide body, so a vehicle needs only to pass close; it spans
        // -0.2 to 2.4 m in height, reaching below the ground.
        trigger.size = new Vector3(2.6f, 2.6f, 2.6f);
        return battery;
    }
}
