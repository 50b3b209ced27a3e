/*
 * Hands the catalogue one factory per highway template, each of which puts together a GameObject
 * tree in code. Register is the way in: its lambdas lead to Segment, TrafficCar or Pickups, which
 * leave the smaller pieces to the two Lamp methods, Battery and Coin. These gather boxes and round
 * pieces in a MergedProp, bake them into a few meshes and add colliders, bodies and behaviours
 * beside them. Materials come from the shared Palette, made on first read and dropped by Reset.
 * MergedProp.Build empties the prop, so pieces have to be added, or copied into a far form, before
 * that call.
 */
using System.Numerics;
using Dravimo.Engine;
using Dravimo.Game.Highway;

namespace Dravimo.Game.Content;

/// <summary>
/// The highway's templates: road segments (four lanes along +z, shoulders, guard rails, lamps and scenery),
/// the traffic set (cars, vans, trucks and buses with head, brake and signal lamps) and the pickup groups.
/// </summary>
public static class HighwayContent
{
    /// <summary>
    /// A segment is built around its own middle, from z = −25 to +25. The lane dashes repeat every
    /// 10 m, so their rhythm carries over a join only while this stays a multiple of 10.
    /// </summary>
    public const float SegmentLength = 50f;

    /// <summary>Metres beyond which a segment's trees are drawn in fewer facets (a crown there spans a few dozen pixels at most).</summary>
    private const float FarSceneryFrom = 100f;

    /// <summary>Metres beyond which a traffic car's wheels are drawn in fewer facets (a wheel there spans under a dozen pixels).</summary>
    private const float FarWheelFrom = 40f;

    /// <summary>Metres beyond which a traffic car is drawn as one mesh, its wheels merged into the body.</summary>
    private const float FarCarFrom = 40f;

    /// <summary>Metres beyond which a segment's paint lines and shoulders are drawn as their top faces alone.</summary>
    private const float FarMarkingsFrom = 20f;
    /// <summary>
    /// Four lanes make 14 m, so the outer lanes end at x = ±7. LaneX (1.5 × 3.5 = 5.25) and the
    /// edge lines at 7.05 are written out as numbers and have to change along with this.
    /// </summary>
    public const float LaneWidth = 3.5f;
    /// <summary>
    /// Both the middle of the drawn rail and half the width of the asphalt, and the verges start
    /// here too. The drawn rail is 0.12 thick, so its road side lies at 9.34, 4 cm behind the
    /// collider's face.
    /// </summary>
    public const float RailX = 9.4f;

    /// <summary>Distance from the centre line to the road face of the guard rails' colliders.</summary>
    public const float RailFace = 9.3f;

    /// <summary>
    /// Sets the capsule's height as well as its roundness: resting on the road, it reaches 1.3 m
    /// up.
    /// </summary>
    private const float RailRadius = 0.65f;

    /// <summary>Height of the sign gantry's crossbar; its boards hang from it, 9.6 to 11.6 m above the road.</summary>
    public const float SignTop = 11.8f;

    /// <summary>Free height under the overpass deck.</summary>
    public const float BridgeClearance = 10f;

    /// <summary>Lane centres from left to right.</summary>
    public static readonly float[] LaneX = [-5.25f, -1.75f, 1.75f, 5.25f];

    /// <summary>
    /// Register picks these by index and pairs each with its SegmentExtra, so reordering the names
    /// gives a name another segment's look.
    /// </summary>
    public static readonly string[] RoadTemplates = ["Highway Segment Lamps", "Highway Segment Sign", "Highway Segment Bridge"];

    /// <summary>
    /// Register spells these names out again instead of indexing this array, so a rename has to be
    /// made in both places.
    /// </summary>
    public static readonly (string name, int frequence)[] TrafficTemplates =
    [
        ("Traffic Sedan Red", 2), ("Traffic Sedan Blue", 2), ("Traffic Sedan White", 1), ("Traffic Sedan Silver", 1),
        ("Traffic Hatch Yellow", 2), ("Traffic Hatch Green", 1), ("Traffic Van", 2), ("Traffic Truck", 2), ("Traffic Bus", 1),
    ];

    /// <summary>
    /// The index of a name is also the layout number Register passes to Pickups.
    /// </summary>
    public static readonly string[] PickupTemplates = ["Pickups Battery Line", "Pickups Coin Arc", "Pickups Battery Pair"];

    /// <summary>
    /// These names serve twice: Pickups gives them to the ZRK_CollectableObjects on the group's
    /// root, and Battery and Coin name their objects with them. Coin also picks its size by name.
    /// </summary>
    public const string BatteryName = "Battery";
    public const string Coin25 = "Coin 25";
    public const string Coin50 = "Coin 50";
    public const string Coin100 = "Coin 100";
    public const string Coin500 = "Coin 500";

    private static HighwayPalette? palette;

    /// <summary>The running host's highway materials (one set per host).</summary>
    public static HighwayPalette Palette => palette ??= new HighwayPalette();

    /// <summary>
    /// Clears only the cached field; the next read of Palette makes a fresh set.
    /// </summary>
    [EngineReset]
    private static void Reset() => palette = null;

    public static void Register(ContentCatalogue content)
    {
        content.Register(RoadTemplates[0], () => Segment(RoadTemplates[0], SegmentExtra.Lamps, 3));
        content.Register(RoadTemplates[1], () => Segment(RoadTemplates[1], SegmentExtra.Sign, 5));
        content.Register(RoadTemplates[2], () => Segment(RoadTemplates[2], SegmentExtra.Bridge, 7));
        // Reading Palette here creates it if need be. The traffic lambdas capture this set for
        // their paints, while the building methods read Palette again when they run.
        var p = Palette;
        content.Register("Traffic Sedan Red", () => TrafficCar("Traffic Sedan Red", CarShape.Sedan, p.Paints[0], 21f));
        content.Register("Traffic Sedan Blue", () => TrafficCar("Traffic Sedan Blue", CarShape.Sedan, p.Paints[1], 22f));
        content.Register("Traffic Sedan White", () => TrafficCar("Traffic Sedan White", CarShape.Sedan, p.Paints[2], 20f));
        content.Register("Traffic Sedan Silver", () => TrafficCar("Traffic Sedan Silver", CarShape.Sedan, p.Paints[6], 21f));
        content.Register("Traffic Hatch Yellow", () => TrafficCar("Traffic Hatch Yellow", CarShape.Hatch, p.Paints[4], 19f));
        content.Register("Traffic Hatch Green", () => TrafficCar("Traffic Hatch Green", CarShape.Hatch, p.Paints[5], 19f));
        content.Register("Traffic Van", () => TrafficCar("Traffic Van", CarShape.Van, p.Paints[2], 18f));
        content.Register("Traffic Truck", () => TrafficCar("Traffic Truck", CarShape.Truck, p.Paints[1], 16f));
        content.Register("Traffic Bus", () => TrafficCar("Traffic Bus", CarShape.Bus, p.Paints[4], 16f));
        content.Register(PickupTemplates[0], () => Pickups(PickupTemplates[0], 0));
        content.Register(PickupTemplates[1], () => Pickups(PickupTemplates[1], 1));
        content.Register(PickupTemplates[2], () => Pickups(PickupTemplates[2], 2));
    }

    private enum SegmentExtra
    {
        Lamps,
        Sign,
        Bridge,
    }

    /// <summary>
    /// Builds one segment from four groups: the road slab, markings and rails (look), scenery, and
    /// the extra that tells the three templates apart. The seed fixes the scenery, so a template
    /// comes out the same each time it is built.
    /// </summary>
    private static GameObject Segment(string name, SegmentExtra extra, int seed)
    {
        var p = Palette;
        // The values are drawn in a fixed order, so an added or removed call below shifts each
        // later hill and tree of the segment.
        var rng = new System.Random(seed);
        var root = new GameObject(name);
        const float L = SegmentLength;
        var half = L * 0.5f;

        // The driving surface comes first: the road pool measures a segment by its first renderer and its asphalt.
        var surface = new MergedProp();
        // Centred 0.15 below zero and 0.3 thick, so the driving surface is exactly y = 0, the
        // height the rest of the segment is measured from.
        surface.Box(new Vector3(0f, -0.15f, 0f), new Vector3(2f * RailX, 0.3f, L), p.Asphalt);
        // The layer is also passed to Build, because a child object doesn't take its parent's
        // layer by itself.
        var road = new GameObject("Road Surface") { layer = LayerMask.NameToLayer("Road") };
        road.transform.SetParent(root.transform, false);
        surface.Build(road.transform, road.layer);
        var deck = road.AddComponent<BoxCollider>();
        deck.center = new Vector3(0f, -0.15f, 0f);
        deck.size = new Vector3(2f * RailX, 0.3f, L);

        var look = new MergedProp();
        for (var s = -1; s <= 1; s += 2)
        {
            // Spans x from 6.9 to 9.3, ending at the rail's collision face. Its top is at 0.01 and
            // the edge line's at 0.02, so the line shows where the two overlap instead of
            // flickering.
            look.Box(new Vector3(s * 8.1f, 0.005f, 0f), new Vector3(2.4f, 0.01f, L), p.Shoulder);
            look.Box(new Vector3(s * 7.05f, 0.015f, 0f), new Vector3(0.18f, 0.01f, L), p.LaneWhite);
        }
        // Three borders part the four lanes: x = −3.5, 0 and 3.5.
        for (var lane = -1; lane <= 1; lane++)
        {
            // Here z is where a dash starts: −23.5, −13.5, −3.5, 6.5 and 16.5, each 3 m long. The
            // next would start at 26.5, which is just where the following segment's first one lies
            // (50 − 23.5).
            for (var z = -half + 1.5f; z < half; z += 10f)
                look.Box(new Vector3(lane * LaneWidth, 0.015f, z + 1.5f), new Vector3(0.15f, 0.01f, 3f), p.LaneWhite);
        }
        // Guard rails with posts, solid to cars.
        for (var s = -1; s <= 1; s += 2)
        {
            look.Box(new Vector3(s * RailX, 0.62f, 0f), new Vector3(0.12f, 0.32f, L), p.Rail);
            // Posts stand behind the rail, from x = 9.46 to 9.58, so the side facing the road
            // stays smooth.
            for (var z = -half + 2f; z < half; z += 4f)
                look.Box(new Vector3(s * (RailX + 0.12f), 0.4f, z), new Vector3(0.12f, 0.8f, 0.12f), p.Post);
            // A round rail whose road face is the rail's: its ends reach into the next segment's rail, so a car
            // sliding along never catches on the join as it would on the square end of a box.
            var rail = new GameObject(s < 0 ? "Rail Left" : "Rail Right");
            rail.transform.SetParent(root.transform, false);
            var capsule = rail.AddComponent<CapsuleCollider>();
            // Axis 2 is z, along the road.
            capsule.direction = 2;
            capsule.radius = RailRadius;
            // The height includes both round caps: 50 + 1.3 = 51.3, which leaves a straight part
            // as long as the segment and lets each cap reach 0.65 m past the join.
            capsule.height = L + 2f * RailRadius;
            capsule.center = new Vector3(s * (RailFace + RailRadius), RailRadius, 0f);
            // Points from the rail to the road: +x for the left rail, −x for the right.
            rail.AddComponent<GuardRail>().inward = new Vector3(-s, 0f, 0f);
        }
        // Verges, hills and trees beside the road.
        var scenery = new MergedProp();
        for (var s = -1; s <= 1; s += 2)
        {
            // Covers x from 9.4 to 89.4 with its top level with the road.
            scenery.Box(new Vector3(s * (RailX + 40f), -0.2f, 0f), new Vector3(80f, 0.4f, L), p.Grass);
            var hillX = s * (95f + (float)rng.NextDouble() * 50f);
            // Sizes run from 60 to 110. The dome rises 0.4 × size from a middle 0.25 × size under
            // the ground, so the peak stands at 0.15 × size: 9 to 16.5 m.
            var hillSize = 60f + (float)rng.NextDouble() * 50f;
            // A hill's middle lies a quarter of its size under the verge, so its lower half never shows.
            scenery.Dome(new Vector3(hillX, -hillSize * 0.25f, (float)rng.NextDouble() * 20f - 10f), new Vector3(hillSize * 1.6f, hillSize * 0.8f, hillSize), (rng.Next(2) == 0) ? p.Hill : p.HillFar);
            for (var i = 0; i < 4; i++)
            {
                // Trees stand 13.4 to 43.4 m from the centre line, clear of the rails and posts.
                var x = s * (RailX + 4f + (float)rng.NextDouble() * 30f);
                var z = -half + (float)rng.NextDouble() * L;
                var size = 0.8f + (float)rng.NextDouble() * 0.6f;
                if (rng.Next(2) == 0)
                {
                    // The trunk ends at 2.2 × size, while the crown begins at 1.7 × size, so the
                    // trunk's open top is hidden.
                    scenery.Trunk(new Vector3(x, 1.1f * size, z), 0.35f * size, 2.2f * size, p.Trunk);
                    scenery.Sphere(new Vector3(x, 3.2f * size, z), new Vector3(3.2f, 3f, 3.2f) * size, p.Leaves);
                }
                else
                {
                    scenery.Trunk(new Vector3(x, 0.6f * size, z), 0.3f * size, 1.2f * size, p.Trunk);
                    // The height counts towards MergedProp's 6 m limit for coarser far pieces: 4.6
                    // × size passes it at a size of about 1.3, so the tallest pines keep their
                    // full facets at any distance.
                    scenery.Cone(new Vector3(x, 3f * size, z), 2.6f * size, 4.6f * size, p.Pine);
                }
            }
        }

        switch (extra)
        {
            case SegmentExtra.Lamps:
                // The lamps stand on opposite sides at z = −12.5 and +12.5, so where two such
                // segments meet the lamps go on alternating every 25 m.
                Lamp(look, root.transform, new Vector3(-RailX - 0.6f, 0f, -half * 0.5f), +1);
                Lamp(look, root.transform, new Vector3(RailX + 0.6f, 0f, half * 0.5f), -1);
                break;
            case SegmentExtra.Sign:
                // Everything over the road stands clear of the chase cameras, which ride at most 8 m above the car.
                for (var s = -1; s <= 1; s += 2)
                    look.Box(new Vector3(s * (RailX + 0.6f), SignTop / 2f, 0f), new Vector3(0.35f, SignTop, 0.35f), p.LampPole);
                look.Box(new Vector3(0f, SignTop - 0.1f, 0f), new Vector3(2f * RailX + 1.2f, 0.3f, 0.3f), p.LampPole);
                // The boards span y from 9.8 to 11.8. Their front is at z = −0.16, and the white
                // bars lie on it from −0.18 to −0.16, facing traffic that drives along +z.
                look.Box(new Vector3(-3.5f, SignTop - 1f, -0.1f), new Vector3(6f, 2f, 0.12f), p.SignBlue);
                look.Box(new Vector3(-3.5f, SignTop - 1f, -0.17f), new Vector3(4.6f, 0.25f, 0.02f), p.SignWhite);
                look.Box(new Vector3(-3.5f, SignTop - 1.4f, -0.17f), new Vector3(3.4f, 0.25f, 0.02f), p.SignWhite);
                look.Box(new Vector3(3.5f, SignTop - 1f, -0.1f), new Vector3(6f, 2f, 0.12f), p.SignBlue);
                look.Box(new Vector3(3.5f, SignTop - 0.75f, -0.17f), new Vector3(3.8f, 0.25f, 0.02f), p.SignWhite);
                look.Box(new Vector3(4.6f, SignTop - 1.35f, -0.17f), new Vector3(1.2f, 0.5f, 0.02f), p.SignWhite);
                Lamp(look, root.transform, new Vector3(RailX + 0.6f, 0f, half * 0.6f), -1);
                break;
            case SegmentExtra.Bridge:
                // The deck's underside is at exactly BridgeClearance and its top at 11.2, where
                // the two parapets below begin, flush with its edges at z = ±4.5.
                scenery.Box(new Vector3(0f, BridgeClearance + 0.6f, 0f), new Vector3(80f, 1.2f, 9f), p.Concrete);
                scenery.Box(new Vector3(0f, BridgeClearance + 1.6f, -4.3f), new Vector3(80f, 0.8f, 0.4f), p.Concrete);
                scenery.Box(new Vector3(0f, BridgeClearance + 1.6f, 4.3f), new Vector3(80f, 0.8f, 0.4f), p.Concrete);
                for (var s = -1; s <= 1; s += 2)
                {
                    // Spans x from 10.9 to 12.9, outside the rail capsule, which ends at 10.6. The
                    // same centre and size serve the drawn pier and its collider, so the two can't
                    // drift apart.
                    var pier = new Vector3(s * (RailX + 2.5f), BridgeClearance / 2f, 0f);
                    var pierSize = new Vector3(2f, BridgeClearance, 6f);
                    scenery.Box(pier, pierSize, p.Concrete);
                    var pillar = new GameObject("Bridge Pillar");
                    pillar.transform.SetParent(root.transform, false);
                    var pc = pillar.AddComponent<BoxCollider>();
                    pc.center = pier;
                    pc.size = pierSize;
                }
                break;
        }
        // Materials that ChangesAtRunTime picks out keep a mesh of their own here. The scenery
        // build passes no such test, so a plain material used there is baked into vertex colours
        // and later changes to it won't show; pieces that must change belong in look.
        look.Build(root.transform, 0, p.ChangesAtRunTime, FarMarkingsFrom);
        scenery.Build(root.transform, farFrom: FarSceneryFrom);
        // Segments are moved as the road streams; a kinematic body lets their colliders move with them.
        root.AddComponent<Rigidbody>().isKinematic = true;
        return root;
    }

    /// <summary>
    /// Draws a street lamp into look and hangs its light under the head. The sign of towardsRoad
    /// turns the arm: +1 for a lamp on the left, −1 on the right. From a foot at x = −10 the light
    /// ends up at −7.3.
    /// </summary>
    private static void Lamp(MergedProp look, Transform root, Vector3 foot, int towardsRoad)
    {
        var p = Palette;
        look.Box(foot + new Vector3(0f, 4.5f, 0f), new Vector3(0.22f, 9f, 0.22f), p.LampPole);
        look.Box(foot + new Vector3(towardsRoad * 1.4f, 8.9f, 0f), new Vector3(2.8f, 0.14f, 0.14f), p.LampPole);
        look.Box(foot + new Vector3(towardsRoad * 2.7f, 8.8f, 0f), new Vector3(0.9f, 0.18f, 0.45f), p.LampHead);
        // The segment root is never turned, so the lamp's downward spot is the same in its frame and the world's.
        var light = PropBuilder.DownLight(root, "Highway Lamp", foot + new Vector3(towardsRoad * 2.7f, 8.6f, 0f), 125f, 24f, 4.5f, new Color(1f, 0.85f, 0.62f));
        light.enabled = false;
        light.gameObject.AddComponent<NightLamp>();
    }

    private enum CarShape
    {
        Sedan,
        Hatch,
        Van,
        Truck,
        Bus,
    }

    /// <summary>
    /// Builds one car: a body box with its collider, details by shape, lamps, separate wheels and a
    /// driver. The painted body comes first because the wheels need its renderer for their far
    /// form.
    /// </summary>
    private static GameObject TrafficCar(string name, CarShape shape, Material paint, float topSpeed)
    {
        var p = Palette;
        // In order: body width, height and length, then cabin height, length and z offset. Van,
        // truck and bus are a single box, so their cabin values are 0 and add nothing to the
        // collider's height.
        var (w, h, l, cabinH, cabinL, cabinZ) = shape switch
        {
            CarShape.Sedan => (1.8f, 0.75f, 4.4f, 0.6f, 2.3f, -0.2f),
            CarShape.Hatch => (1.7f, 0.75f, 3.7f, 0.65f, 2.1f, -0.4f),
            CarShape.Van => (1.95f, 1.9f, 4.9f, 0f, 0f, 0f),
            CarShape.Truck => (2.4f, 2.8f, 8.5f, 0f, 0f, 0f),
            _ => (2.5f, 2.7f, 11f, 0f, 0f, 0f),
        };
        // Gap between the road and the underside of body and collider. A sedan's collider runs
        // from 0.3 to 1.65 (0.3 + 0.75 + 0.6).
        const float Clearance = 0.3f;
        var root = new GameObject(name);
        var body = root.AddComponent<Rigidbody>();
        body.mass = shape switch { CarShape.Truck => 9000f, CarShape.Bus => 11000f, CarShape.Van => 2200f, _ => 1300f };
        var box = root.AddComponent<BoxCollider>();
        var totalH = h + cabinH;
        box.center = new Vector3(0f, Clearance + totalH * 0.5f, 0f);
        box.size = new Vector3(w, totalH, l);

        var look = new MergedProp();
        look.Box(new Vector3(0f, Clearance + h * 0.5f, 0f), new Vector3(w, h, l), paint);
        switch (shape)
        {
            case CarShape.Sedan or CarShape.Hatch:
                look.Box(new Vector3(0f, Clearance + h + cabinH * 0.5f, cabinZ), new Vector3(w * 0.86f, cabinH, cabinL), paint);
                // Slightly wider than the cabin but lower and shorter, so the glass shows only as
                // a band on the two sides; on a sedan it stands out 1.8 cm.
                look.Box(new Vector3(0f, Clearance + h + cabinH * 0.5f, cabinZ), new Vector3(w * 0.88f, cabinH * 0.7f, cabinL * 0.92f), p.Glass);
                break;
            case CarShape.Van:
                look.Box(new Vector3(0f, Clearance + h * 0.7f, l * 0.5f - 0.02f), new Vector3(w * 0.85f, h * 0.35f, 0.06f), p.Glass);
                // The extra 0.02 of width lifts the glass 1 cm off each side, as two faces in one
                // plane would flicker. The truck and bus panels use the same trick.
                look.Box(new Vector3(0f, Clearance + h * 0.7f, 0f), new Vector3(w + 0.02f, h * 0.3f, l * 0.5f), p.Glass);
                break;
            case CarShape.Truck:
                look.Box(new Vector3(0f, Clearance + 1.7f, l * 0.5f - 1.1f), new Vector3(w + 0.02f, 0.8f, 2.2f), p.Glass);
                look.Box(new Vector3(0f, Clearance + h * 0.5f + 0.1f, -1.3f), new Vector3(w + 0.04f, h - 0.3f, l - 2.8f), p.Chrome);
                break;
            case CarShape.Bus:
                look.Box(new Vector3(0f, Clearance + h * 0.62f, 0f), new Vector3(w + 0.02f, h * 0.32f, l * 0.94f), p.Glass);
                look.Box(new Vector3(0f, Clearance + h * 0.62f, l * 0.5f - 0.01f), new Vector3(w * 0.9f, h * 0.4f, 0.04f), p.Glass);
                break;
        }
        var lampY = Clearance + h * 0.55f;
        var front = l * 0.5f;
        for (var s = -1; s <= 1; s += 2)
        {
            look.Box(new Vector3(s * (w * 0.5f - 0.3f), lampY, front + 0.02f), new Vector3(0.38f, 0.16f, 0.06f), p.HeadLamp);
            look.Box(new Vector3(s * (w * 0.5f - 0.25f), lampY, -front - 0.02f), new Vector3(0.34f, 0.16f, 0.06f), p.TailLamp);
            look.Box(new Vector3(s * (w * 0.5f - 0.04f), lampY + 0.12f, front - 0.1f), new Vector3(0.1f, 0.1f, 0.14f), p.Indicator);
            look.Box(new Vector3(s * (w * 0.5f - 0.04f), lampY + 0.12f, -front + 0.1f), new Vector3(0.1f, 0.1f, 0.14f), p.Indicator);
        }
        // Far off, one draw shows the body with its wheels standing still (a spinning wheel there spans under a dozen pixels).
        var farLook = new MergedProp();
        // Has to come before look.Build, which empties look. Pieces whose material glows are not
        // copied.
        farLook.AddPainted(look, Matrix4x4.Identity);
        // Build puts the painted mesh first in its list, so index 0 is the body as long as the
        // paint has no emission.
        var bodyLook = look.Build(root.transform)[0];

        var driver = root.AddComponent<ZRK_TrafficCarController>();
        driver.maximumSpeed = topSpeed;
        driver.engineSound = SoundLibrary.Get(SoundNames.EngineLoop);
        // Axles from front to back. The truck has one at 2.95 and a rear pair at −2.65 and −1.35.
        var wheelZ = shape switch { CarShape.Truck => new[] { l * 0.5f - 1.3f, -l * 0.5f + 1.6f, -l * 0.5f + 2.9f }, CarShape.Bus => [l * 0.5f - 2f, -l * 0.5f + 2.6f], _ => [l * 0.5f - 0.9f, -l * 0.5f + 0.9f] };
        var wheelD = shape is CarShape.Truck or CarShape.Bus ? 0.95f : 0.66f;
        var wheels = new List<Transform>();
        foreach (var z in wheelZ)
        {
            for (var s = -1; s <= 1; s += 2)
            {
                var wheel = new GameObject("Wheel");
                wheel.transform.SetParent(root.transform, false);
                // Raised by half its diameter, so the tyre just touches y = 0, and set so that its
                // outer side stands 3 cm proud of the body.
                wheel.transform.localPosition = new Vector3(s * (w * 0.5f - 0.12f), wheelD * 0.5f, z);
                var tyre = new MergedProp();
                tyre.CylinderAlongX(Vector3.Zero, wheelD, 0.3f, p.Tyre);
                // The hub reaches 0.165 from the wheel's middle and the tyre 0.15, so 1.5 cm of
                // chrome shows on the outer side only.
                tyre.CylinderAlongX(new Vector3(s * 0.155f, 0f, 0f), wheelD * 0.55f, 0.02f, p.Chrome);
                // Copied before tyre.Build empties the tyre. The offset moves the pieces from the
                // wheel's frame into the car's, where the far mesh lives.
                farLook.AddPainted(tyre, Matrix4x4.CreateTranslation(wheel.transform.localPosition));
                // Each wheel keeps its own renderers so that it can turn, and each is linked to
                // the body whose far mesh already contains it.
                foreach (var part in tyre.Build(wheel.transform, farFrom: FarWheelFrom))
                    part.drawnFarBy = bodyLook;
                wheels.Add(wheel.transform);
            }
        }
        // Made only now, when body and wheels have all been added. The body's Build got no far
        // distance and so set no far form of its own.
        bodyLook.farMesh = farLook.FarPaintedMesh(name + " Far");
        bodyLook.farMeshDistance = FarCarFrom;
        driver.wheelModels = [.. wheels];
        // Left lamp first, then right, a little outside the body. They start at intensity 0, so
        // they give no light until it is raised.
        driver.headLights = [Lamp(root.transform, new Vector3(-w * 0.3f, lampY, front + 0.3f), new Color(1f, 0.95f, 0.8f), 0f), Lamp(root.transform, new Vector3(w * 0.3f, lampY, front + 0.3f), new Color(1f, 0.95f, 0.8f), 0f)];
        driver.brakeLights = [Lamp(root.transform, new Vector3(-w * 0.35f, lampY, -front - 0.2f), new Color(1f, 0.1f, 0.05f), 0f), Lamp(root.transform, new Vector3(w * 0.35f, lampY, -front - 0.2f), new Color(1f, 0.1f, 0.05f), 0f)];
        // Order: front left, front right, rear left, rear right.
        driver.signalLights =
        [
            Lamp(root.transform, new Vector3(-w * 0.5f, lampY + 0.12f, front), new Color(1f, 0.6f, 0.1f), 0f),
            Lamp(root.transform, new Vector3(w * 0.5f, lampY + 0.12f, front), new Color(1f, 0.6f, 0.1f), 0f),
            Lamp(root.transform, new Vector3(-w * 0.5f, lampY + 0.12f, -front), new Color(1f, 0.6f, 0.1f), 0f),
            Lamp(root.transform, new Vector3(w * 0.5f, lampY + 0.12f, -front), new Color(1f, 0.6f, 0.1f), 0f),
        ];
        return root;
    }

    /// <summary>
    /// Adds only a point light and no mesh; the visible lamp boxes belong to the car's body. The
    /// street lamp is the other overload.
    /// </summary>
    private static Light Lamp(Transform parent, Vector3 localPosition, Color colour, float intensity)
    {
        var go = new GameObject("Lamp");
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        var light = go.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = colour;
        light.range = 4f;
        light.intensity = intensity;
        return light;
    }

    /// <summary>
    /// Lays out one group along +z from its root, centred on x = 0, so whoever places the root
    /// chooses the lane. A layout other than 0 or 1 gives the battery pair.
    /// </summary>
    private static GameObject Pickups(string name, int layout)
    {
        var root = new GameObject(name);
        var sorter = root.AddComponent<ZRK_CollectableObjects>();
        sorter.batteryName = BatteryName;
        sorter.twentyFiveDollarsName = Coin25;
        sorter.fiftyDollarsName = Coin50;
        sorter.hundredDollarsName = Coin100;
        sorter.fiveHundredDollarsName = Coin500;
        switch (layout)
        {
            case 0:
                // Coins at z = 0, 4, 8, 12 and 16, with the battery 8 m after the last.
                for (var i = 0; i < 5; i++)
                    Coin(root.transform, Coin25, new Vector3(0f, 1f, i * 4f));
                Battery(root.transform, new Vector3(0f, 0.9f, 24f));
                break;
            case 1:
                // Half a sine wave over seven coins: heights start at 1, peak at 3.5 for i = 3,
                // where the 100 coin sits, and return to 1 at z = 21.
                for (var i = 0; i < 7; i++)
                    Coin(root.transform, i == 3 ? Coin100 : Coin50, new Vector3(0f, 1f + MathF.Sin(i / 6f * MathF.PI) * 2.5f, i * 3.5f));
                break;
            default:
                Battery(root.transform, new Vector3(0f, 0.9f, 0f));
                Coin(root.transform, Coin500, new Vector3(0f, 1.2f, 8f));
                Battery(root.transform, new Vector3(0f, 0.9f, 16f));
                break;
        }
        return root;
    }

    private static void Battery(Transform parent, Vector3 at)
    {
        var p = Palette;
        var battery = new GameObject(BatteryName);
        battery.transform.SetParent(parent, false);
        battery.transform.localPosition = at;
        var look = new MergedProp();
        look.Box(Vector3.Zero, new Vector3(0.9f, 1.3f, 0.6f), p.BatteryBody);
        look.Box(new Vector3(0f, 0.72f, 0f), new Vector3(0.4f, 0.16f, 0.3f), p.BatteryCap);
        // This bar and the next cross into a plus sign lying on the −z face, the side a car
        // driving along +z sees.
        look.Box(new Vector3(0f, 0.1f, -0.31f), new Vector3(0.12f, 0.5f, 0.02f), p.BatteryCap);
        look.Box(new Vector3(0f, 0.1f, -0.31f), new Vector3(0.5f, 0.12f, 0.02f), p.BatteryCap);
        look.Build(battery.transform);
        var trigger = battery.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        // Much larger than the 0.9 m wide body, so a near miss still counts: a 1.8 m wide car
        // touches it with its middle up to 2.1 m to the side.
        trigger.size = new Vector3(2.4f, 2.4f, 2f);
        battery.AddComponent<PickupSpin>();
    }

    private static void Coin(Transform parent, string name, Vector3 at)
    {
        var p = Palette;
        var coin = new GameObject(name);
        coin.transform.SetParent(parent, false);
        coin.transform.localPosition = at;
        var look = new MergedProp();
        // Bigger for higher values; a name that isn't one of the three listed gets the 25 coin's
        // size.
        var size = name switch { Coin500 => 1.4f, Coin100 => 1.15f, Coin50 => 0.95f, _ => 0.8f };
        look.CylinderAlongX(Vector3.Zero, size, 0.14f, p.Gold);
        // Narrower but thicker than the disc, so it stands out 2 cm on both faces and leaves a
        // rim.
        look.CylinderAlongX(Vector3.Zero, size * 0.7f, 0.18f, p.Gold);
        look.Build(coin.transform);
        coin.AddComponent<PickupSpin>();
    }
}
