/*
 * Builds three complete weapon cars and the cannon's shell from primitive shapes, in code. Each
 * car starts from a sedan or pickup design adjusted with a `with` expression, which Chassis turns
 * into a root and a visual. The body shapes go on the visual, while the weapon is a separate
 * object under the root, so it can turn without the body mesh. The player flag reaches only
 * Chassis, so the body and weapon built here are the same for either value. Weapon offsets are
 * measured from the weapon's own origin, which is its pivot, so mesh, collider and muzzle offsets
 * must be changed together.
 */
using System.Numerics;
using Dravimo.Engine;

namespace Dravimo.Vehicles;

/// <summary>
/// The three cars with special weapons. Each weapon part is a child of the car's root named for its role, with
/// colliders on the car's body so that it pushes what it meets: the ram (tilts about its local x, resting at
/// 6 degrees), the plough (yaws about its local y) and the cannon (its "Muzzle" child is where shells leave).
/// The game puts its weapon behaviours on these parts.
/// </summary>
public static class WeaponCarModels
{
    /// <summary>
    /// Also colours the bar along the ram's top edge, so body and ram stay matched.
    /// </summary>
    public static readonly Color RamPaint = new(0.95f, 0.5f, 0.08f);
    /// <summary>
    /// Covers the body only; the blade has its own yellow inside PloughCar.
    /// </summary>
    public static readonly Color PloughPaint = new(0.78f, 0.9f, 0.97f);
    /// <summary>
    /// Shared by the body and the gun housing on the roof.
    /// </summary>
    public static readonly Color CannonPaint = new(0.36f, 0.42f, 0.22f);
    /// <summary>
    /// Shared by the ram's plate and brackets and by the plough's bottom edge.
    /// </summary>
    public static readonly Color Steel = new(0.5f, 0.52f, 0.55f);
    public static readonly Color Horn = new(0.92f, 0.88f, 0.78f);

    /// <summary>A muscle car with a heavy ram and two horns on a hinge across its nose.</summary>
    public static GameObject RamCar(string name = VehicleNames.RamCar, bool player = true)
    {
        // The copy leaves the shared sedan design untouched. Values not listed, such as BodyLength
        // and BodyBottom, still come from the sedan, so a change there also moves the nose and the
        // ram.
        var s = SedanModel.Design with { Mass = 1700f, BodyHeight = 0.6f, CabinLength = 2.0f, CabinOffset = -0.45f, TorqueScale = 1.2f, WheelRadius = 0.36f, WheelWidth = 0.28f, Track = 1.6f, Drive = CarController.WheelDrive.RearWheels };
        var parts = CarModels.Chassis(name, s, new Color(0.2f, 0.2f, 0.22f), player);
        var b = new ModelBuilder();
        CarModels.SaloonBody(b, s, RamPaint, bonnet: 1.35f, boot: 0.7f, roofLength: 1.45f);
        var top = s.BodyBottom + s.BodyHeight;
        // Positions along z count from the car's middle, so +half is the nose and -half the tail.
        var half = s.BodyLength * 0.5f;
        // Black bonnet stripes and a bonnet scoop.
        b.Box(new Vector3(0f, top - 0.06f, half - 0.7f), new Vector3(0.7f, 0.012f, 1.3f), VehiclePalette.Trim);
        // Centred 1 cm below the body top and 10 cm high, the scoop stands 4 cm above it.
        b.Box(new Vector3(0f, top - 0.01f, half - 0.8f), new Vector3(0.5f, 0.1f, 0.6f), VehiclePalette.Trim);
        b.BuildOnto(parts.Visual, "Body", default, b.Paint);
        // The lamps sit 1 cm beyond nose and tail, and the last argument lies 2 cm behind the
        // cabin's rear end, so they are not buried in the bodywork.
        VehicleLooks.CarLamps(parts.Visual, s.BodyWidth * 0.5f, half + 0.01f, -half - 0.01f, s.BodyBottom + 0.44f, top - 0.14f, top + s.CabinHeight - 0.1f, s.CabinOffset - s.CabinLength * 0.5f - 0.02f);

        // The ram hangs in front of the bumper from a hinge at its top edge.
        var ram = new GameObject(VehicleNames.RamPart);
        ram.transform.SetParent(parts.Root.transform, false);
        // This point is the hinge. The plate is 0.56 high and centred at y = -0.28, so its top
        // edge is at the pivot and the whole plate hangs below it.
        ram.transform.localPosition = new Vector3(0f, s.BodyBottom + 0.5f, half + 0.2f);
        ram.transform.localRotation = Quaternion.Euler(6f, 0f, 0f);
        var rb = new ModelBuilder();
        rb.Box(new Vector3(0f, -0.28f, 0.12f), new Vector3(2.0f, 0.56f, 0.14f), Steel);
        // Five upright ribs, from x = -0.8 to 0.8 in steps of 0.4.
        for (var i = -2; i <= 2; i++)
            rb.Box(new Vector3(i * 0.4f, -0.28f, 0.2f), new Vector3(0.06f, 0.5f, 0.04f), VehiclePalette.Trim);
        rb.Box(new Vector3(0f, -0.02f, 0.1f), new Vector3(2.04f, 0.06f, 0.18f), RamPaint);
        for (var side = -1; side <= 1; side += 2)
        {
            // Multiplying x by side mirrors the horns and splays both outwards. The direction is
            // normalised because (0.35, 0.25, 1) is about 1.09 long.
            rb.Cone(new Vector3(side * 0.85f, -0.2f, 0.45f), 0.11f, 0.5f, Vector3.Normalize(new Vector3(side * 0.35f, 0.25f, 1f)), Horn);
            // The brackets run from z = 0.075 back to -0.275; with the hinge 0.2 ahead of the
            // nose, they reach into the body.
            rb.Box(new Vector3(side * 0.6f, -0.05f, -0.1f), new Vector3(0.08f, 0.1f, 0.35f), Steel);
        }
        rb.BuildOnto(ram);
        var plate = new GameObject("Ram Collider");
        plate.transform.SetParent(ram.transform, false);
        plate.transform.localPosition = new Vector3(0f, -0.28f, 0.14f);
        // Spans z = 0.04 to 0.24, enough for the plate and its ribs. The horns reach further
        // forward and have no collider.
        plate.AddComponent<BoxCollider>().size = new Vector3(2.0f, 0.56f, 0.2f);
        return parts.Root;
    }

    /// <summary>A pickup with a wide curved plough blade on a swivel in front.</summary>
    public static GameObject PloughCar(string name = VehicleNames.PloughCar, bool player = true)
    {
        var s = PickupModel.Design with { Mass = 2200f };
        var parts = CarModels.Chassis(name, s, VehiclePalette.Chrome, player);
        var b = new ModelBuilder();
        PickupModel.Body(b, s, PloughPaint);
        var top = s.BodyBottom + s.BodyHeight;
        var half = s.BodyLength * 0.5f;
        // Orange beacons on the cab and a blue stripe.
        for (var side = -1; side <= 1; side += 2)
        {
            // The 0.006 is half the stripe's thickness, which puts its inner face flush with the
            // body side.
            b.Box(new Vector3(side * (s.BodyWidth * 0.5f + 0.006f), top - 0.2f, 0f), new Vector3(0.012f, 0.1f, s.BodyLength - 0.2f), new Color(0.1f, 0.3f, 0.65f));
            b.Cylinder(new Vector3(side * 0.6f, top + s.CabinHeight + 0.08f, s.CabinOffset), 0.09f, 0.14f, Vector3.UnitY, new Color(1f, 0.55f, 0.05f));
        }
        b.BuildOnto(parts.Visual, "Body", default, b.Paint);
        VehicleLooks.CarLamps(parts.Visual, s.BodyWidth * 0.5f, half + 0.01f, -half - 0.01f, s.BodyBottom + 0.42f, top - 0.02f, top + s.CabinHeight - 0.08f, s.CabinOffset - s.CabinLength * 0.5f - 0.02f);

        var plough = new GameObject(VehicleNames.PloughPart);
        plough.transform.SetParent(parts.Root.transform, false);
        // The origin is the swivel axis, and the blade sits about half a metre ahead of it, so
        // yawing the part swings the blade sideways as well as turning it.
        plough.transform.localPosition = new Vector3(0f, s.BodyBottom + 0.1f, half + 0.35f);
        var pb = new ModelBuilder();
        var blade = new Color(0.98f, 0.72f, 0.1f);
        // A blade of five slats bent into a curve, on a frame to the bumper.
        for (var i = 0; i < 5; i++)
        {
            var y = 0.05f + i * 0.16f;
            // Zero at the end slats and 0.1 at the middle one, so z goes 0.55, 0.48, 0.45, 0.48,
            // 0.55. The 4f matters: integer division would flatten the curve.
            var bow = 0.1f * MathF.Sin(i / 4f * MathF.PI);
            // Slats are 0.17 high but 0.16 apart, so neighbours overlap slightly and leave no
            // gaps. The tilt rises from -10 to 30 degrees.
            pb.Box(new Vector3(0f, y, 0.55f - bow), new Vector3(2.8f, 0.17f, 0.08f), blade, -10f + i * 10f);
        }
        pb.Box(new Vector3(0f, 0.86f, 0.44f), new Vector3(2.82f, 0.05f, 0.12f), VehiclePalette.Trim);
        pb.Box(new Vector3(0f, 0.0f, 0.6f), new Vector3(2.82f, 0.05f, 0.1f), Steel);
        for (var side = -1; side <= 1; side += 2)
            pb.Box(new Vector3(side * 0.5f, 0.3f, 0.2f), new Vector3(0.1f, 0.1f, 0.55f), VehiclePalette.Trim);
        pb.Cylinder(new Vector3(0f, 0.3f, 0f), 0.12f, 0.3f, Vector3.UnitY, VehiclePalette.Trim);
        pb.BuildOnto(plough);
        var bladeCollider = new GameObject("Plough Collider");
        bladeCollider.transform.SetParent(plough.transform, false);
        bladeCollider.transform.localPosition = new Vector3(0f, 0.42f, 0.52f);
        // One straight box stands in for the curved blade, covering y = 0.02 to 0.82 and the full
        // 2.8 width.
        bladeCollider.AddComponent<BoxCollider>().size = new Vector3(2.8f, 0.8f, 0.25f);
        return parts.Root;
    }

    /// <summary>An olive off-roader with a roof-mounted cannon; shells leave from its "Muzzle".</summary>
    public static GameObject CannonCar(string name = VehicleNames.CannonCar, bool player = true)
    {
        // Body and cabin sizes are set here, giving top = 1.18, half = 2.15 and a roof at 1.73.
        // Anything unlisted, such as Drive, follows the sedan.
        var s = SedanModel.Design with
        {
            Mass = 1900f, BodyLength = 4.3f, BodyWidth = 1.92f, BodyHeight = 0.7f, BodyBottom = 0.48f,
            CabinLength = 2.1f, CabinHeight = 0.55f, CabinOffset = -0.35f, CabinWidth = 1.82f,
            WheelBase = 2.65f, Track = 1.66f, WheelRadius = 0.42f, WheelWidth = 0.32f, SuspensionDistance = 0.26f,
            Spring = 80000f, Damper = 7000f, CenterOfMassHeight = 0.62f, MaxSpeed = 185f, TorqueScale = 1.35f,
        };
        var parts = CarModels.Chassis(name, s, new Color(0.25f, 0.27f, 0.2f), player);
        var b = new ModelBuilder();
        CarModels.SaloonBody(b, s, CannonPaint, bonnet: 1.0f, boot: 0.3f, roofLength: 2.0f);
        var top = s.BodyBottom + s.BodyHeight;
        var half = s.BodyLength * 0.5f;
        var camo = new Color(0.27f, 0.3f, 0.17f);
        var sand = new Color(0.55f, 0.5f, 0.32f);
        b.Box(new Vector3(-0.4f, top + 0.001f - 0.05f, half - 0.5f), new Vector3(0.6f, 0.012f, 0.4f), camo);
        b.Box(new Vector3(0.45f, top - 0.06f + 0.012f, half - 0.8f), new Vector3(0.5f, 0.012f, 0.35f), sand);
        for (var side = -1; side <= 1; side += 2)
        {
            b.Box(new Vector3(side * (s.BodyWidth * 0.5f + 0.006f), top - 0.25f, -0.6f), new Vector3(0.012f, 0.25f, 0.9f), camo);
            b.Box(new Vector3(side * (s.BodyWidth * 0.5f + 0.006f), top - 0.4f, 1.1f), new Vector3(0.012f, 0.18f, 0.5f), sand);
        }
        // Spare wheel on the back, bull bar on the front.
        b.Cylinder(new Vector3(0f, top - 0.1f, -half - 0.15f), 0.38f, 0.24f, Vector3.UnitZ, VehiclePalette.Tyre);
        b.Box(new Vector3(0f, s.BodyBottom + 0.35f, half + 0.16f), new Vector3(1.5f, 0.06f, 0.06f), VehiclePalette.Trim);
        for (var side = -1; side <= 1; side += 2)
            b.Box(new Vector3(side * 0.55f, s.BodyBottom + 0.25f, half + 0.16f), new Vector3(0.06f, 0.45f, 0.06f), VehiclePalette.Trim);
        b.BuildOnto(parts.Visual, "Body", default, b.Paint);
        VehicleLooks.CarLamps(parts.Visual, s.BodyWidth * 0.5f, half + 0.01f, -half - 0.01f, s.BodyBottom + 0.5f, top - 0.2f, top + s.CabinHeight - 0.1f, s.CabinOffset - s.CabinLength * 0.5f - 0.02f);

        var roof = top + s.CabinHeight;
        var cannon = new GameObject(VehicleNames.CannonPart);
        cannon.transform.SetParent(parts.Root.transform, false);
        // The pivot lies on the roof, so the mount's shapes start at y = 0 and rise from there.
        cannon.transform.localPosition = new Vector3(0f, roof, s.CabinOffset - 0.1f);
        var cb = new ModelBuilder();
        cb.Cylinder(new Vector3(0f, 0.08f, 0f), 0.42f, 0.16f, Vector3.UnitY, VehiclePalette.Trim);
        cb.Box(new Vector3(0f, 0.32f, 0f), new Vector3(0.7f, 0.36f, 0.8f), CannonPaint);
        cb.Box(new Vector3(0f, 0.52f, -0.1f), new Vector3(0.5f, 0.06f, 0.4f), camo);
        // The barrel runs from z = 0.2, inside the housing, to 1.7, where the muzzle ring takes
        // over.
        cb.Cylinder(new Vector3(0f, 0.34f, 0.95f), 0.09f, 1.5f, Vector3.UnitZ, new Color(0.22f, 0.24f, 0.18f));
        cb.Cylinder(new Vector3(0f, 0.34f, 1.72f), 0.13f, 0.16f, Vector3.UnitZ, VehiclePalette.Trim);
        cb.BuildOnto(cannon);
        var muzzle = new GameObject(VehicleNames.MuzzlePart);
        muzzle.transform.SetParent(cannon.transform, false);
        // Same height as the barrel's axis and 0.1 past the ring's front face at 1.8. Being a
        // child of the cannon, it follows when the cannon turns; a longer barrel needs it moved
        // too.
        muzzle.transform.localPosition = new Vector3(0f, 0.34f, 1.9f);
        var mount = new GameObject("Cannon Collider");
        mount.transform.SetParent(cannon.transform, false);
        mount.transform.localPosition = new Vector3(0f, 0.3f, 0f);
        // Encloses the housing only, ending at z = 0.4. The barrel has no collider, so a shell of
        // radius 0.15 placed at the muzzle does not overlap this box.
        mount.AddComponent<BoxCollider>().size = new Vector3(0.7f, 0.44f, 0.8f);
        return parts.Root;
    }

    /// <summary>The cannon's shell: a heavy ball with a body and a collider, that removes itself after a while.</summary>
    public static GameObject CannonShell()
    {
        // Has no parent, position or velocity yet; the caller places and launches it.
        var go = new GameObject(VehicleNames.CannonShell);
        var b = new ModelBuilder();
        b.Sphere(Vector3.Zero, new Vector3(0.3f), new Color(0.2f, 0.2f, 0.2f));
        b.Sphere(new Vector3(0f, 0.06f, 0.04f), new Vector3(0.12f), new Color(0.9f, 0.55f, 0.1f));
        b.BuildOnto(go);
        // Half the ball's 0.3 size, so it collides where it is seen; change both together.
        go.AddComponent<SphereCollider>().radius = 0.15f;
        var rb = go.AddComponent<Rigidbody>();
        // About 2% of the cannon car's own 1900.
        rb.mass = 40f;
        go.AddComponent<Despawn>().lifetime = 8f;
        return go;
    }
}
