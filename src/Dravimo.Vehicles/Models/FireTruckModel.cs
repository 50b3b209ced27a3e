/*
 * Assembles the fire truck template from one set of measurements: Design feeds the physical
 * chassis and wheels through CarModels.Chassis, and Build reads the same record to size the
 * visible shell. The shell's primitives collect in one ModelBuilder, which merges them into a
 * single "Body" mesh under the visual transform. The light bar, the lamps and the water cannon are
 * separate objects, because they change or turn independently of the shell. Many small offsets are
 * literals tuned to this design, so a change to Design calls for a look at them too.
 */
using System.Numerics;
using Dravimo.Engine;

namespace Dravimo.Vehicles;

/// <summary>
/// The fire truck: long and red with a white band, a crew cab, silver equipment lockers, a ladder on the roof,
/// a light bar, and a water cannon on a turntable ("Hose") whose nozzle carries the water jets (particle
/// systems, emission off until the game's water weapon turns them on).
/// </summary>
public static class FireTruckModel
{
    /// <summary>
    /// CabinLength 7.2 at offset -0.1 runs from z -3.7 to 3.5, so one cabin box spans both the crew
    /// cab and the equipment body. Build reads CabinHeight alone of the cabin values; a new cabin
    /// length, width or offset leaves the shell it draws unchanged.
    /// </summary>
    public static readonly ChassisDesign Design = new()
    {
        Mass = 5200f,
        BodyLength = 7.4f,
        BodyWidth = 2.35f,
        BodyHeight = 0.8f,
        BodyBottom = 0.55f,
        CabinLength = 7.2f,
        CabinHeight = 1.45f,
        CabinOffset = -0.1f,
        CabinWidth = 2.35f,
        WheelBase = 4.3f,
        Track = 1.95f,
        WheelRadius = 0.5f,
        WheelWidth = 0.34f,
        SuspensionDistance = 0.26f,
        Spring = 200000f,
        Damper = 22000f,
        CenterOfMassHeight = 0.95f,
        MaxSpeed = 186f,
        TorqueScale = 3.2f,
        Grip = 1.05f,
    };

    public static readonly Color Red = new(0.78f, 0.06f, 0.05f);
    public static readonly Color Locker = new(0.72f, 0.74f, 0.76f);
    public static readonly Color Water = new(0.75f, 0.88f, 1f, 0.75f);

    /// <summary>
    /// The chassis comes first because the later parts hang from its Visual or Root transform. The
    /// player flag decides whether the root is marked as a player's vehicle; the shape is the same
    /// either way.
    /// </summary>
    public static GameObject Build(string name = VehicleNames.FireTruck, bool player = true)
    {
        var s = Design;
        var parts = CarModels.Chassis(name, s, VehiclePalette.Rim, player);
        var b = new ModelBuilder();
        var w = s.BodyWidth;
        var bottom = s.BodyBottom;
        var top = bottom + s.BodyHeight;
        var half = s.BodyLength * 0.5f;
        var roof = top + s.CabinHeight;
        // The cab takes the front 2.1 m: with half at 3.7 it runs from z 1.6 to 3.7. The heights
        // here come to bottom 0.55, top 1.35 and roof 2.8.
        var cabRear = half - 2.1f;
        var white = new Color(0.95f, 0.95f, 0.93f);

        b.Box(new Vector3(0f, (bottom + top) * 0.5f, 0f), new Vector3(w, top - bottom, s.BodyLength), Red);
        // Crew cab in front, slightly lower than the body.
        var cabRoof = roof - 0.15f;
        b.Box(new Vector3(0f, (top + cabRoof) * 0.5f, (half + cabRear) * 0.5f), new Vector3(w, cabRoof - top, half - cabRear), Red);
        // Centred 0.005 beyond the cab's front and 0.02 thick, the pane stands 0.015 proud of the
        // paint; coplanar faces would flicker.
        b.Box(new Vector3(0f, top + (cabRoof - top) * 0.6f, half + 0.005f), new Vector3(w - 0.2f, (cabRoof - top) * 0.55f, 0.02f), VehiclePalette.Glass);
        // Equipment body behind it.
        var bodyFront = cabRear - 0.08f;
        // Spans z -3.7 to 1.52, hence length bodyFront + half = 5.22 and middle (bodyFront - half)
        // / 2 = -1.09. The 0.08 left in front of it shows as a gap behind the cab, above the lower
        // body.
        b.Box(new Vector3(0f, (top + roof) * 0.5f, (bodyFront - half) * 0.5f), new Vector3(w, roof - top, bodyFront + half), Red);
        for (var side = -1; side <= 1; side += 2)
        {
            var x = side * (w * 0.5f + 0.004f);
            b.Box(new Vector3(x, top + (cabRoof - top) * 0.6f, (half + cabRear) * 0.5f + 0.2f), new Vector3(0.012f, (cabRoof - top) * 0.45f, (half - cabRear) * 0.55f), VehiclePalette.Glass);
            b.Box(new Vector3(side * (w * 0.5f + 0.12f), top + 0.5f, half - 0.15f), new Vector3(0.18f, 0.3f, 0.06f), VehiclePalette.Trim);
            // White band, lockers with handles, wheel arches.
            b.Box(new Vector3(x, top - 0.1f, 0f), new Vector3(0.014f, 0.14f, s.BodyLength - 0.05f), white);
            var lockers = 4;
            var span = bodyFront + half - 0.3f;
            for (var i = 0; i < lockers; i++)
            {
                // The span of 4.92 leaves 0.15 free at each end of the equipment body. Each of the
                // four lockers gets 1.23 of it, so the centres are -2.935, -1.705, -0.475 and
                // 0.755; a panel is 0.08 shorter than its share, which makes the gaps.
                var z = -half + 0.15f + span * (i + 0.5f) / lockers;
                b.Box(new Vector3(side * (w * 0.5f + 0.008f), top + 0.72f, z), new Vector3(0.014f, 1.05f, span / lockers - 0.08f), Locker);
                b.Box(new Vector3(side * (w * 0.5f + 0.02f), top + 0.5f, z), new Vector3(0.02f, 0.04f, 0.3f), VehiclePalette.Trim);
            }
            CarModels.WheelArches(b, s, side, 0.006f, 0.02f, 0.12f, 0.3f);
            // The ladder's rails.
            b.Box(new Vector3(side * 0.42f, roof + 0.2f, -0.9f), new Vector3(0.07f, 0.1f, 5.2f), Locker);
            b.Box(new Vector3(side * 0.42f, roof + 0.08f, 1.2f), new Vector3(0.08f, 0.16f, 0.08f), VehiclePalette.Trim);
            b.Box(new Vector3(side * 0.42f, roof + 0.08f, -3f), new Vector3(0.08f, 0.16f, 0.08f), VehiclePalette.Trim);
        }
        // Fourteen rungs run from z -3.4 to 1.54, inside the rails' -3.5 to 1.7. Their width of
        // 0.84 is twice the rail offset of 0.42, so they end at the rails' centre lines.
        for (var i = 0; i < 14; i++)
            b.Box(new Vector3(0f, roof + 0.2f, -3.4f + i * 0.38f), new Vector3(0.84f, 0.04f, 0.05f), Locker);
        // Hose reel at the back.
        b.Cylinder(new Vector3(0f, top + 0.75f, -half - 0.18f), 0.42f, 0.9f, Vector3.UnitX, new Color(0.85f, 0.75f, 0.2f));
        b.Box(new Vector3(0f, top + 0.75f, -half - 0.05f), new Vector3(1.1f, 0.12f, 0.1f), VehiclePalette.Trim);
        CarModels.Bumpers(b, s, half);
        b.Box(new Vector3(0f, bottom + 0.38f, half + 0.008f), new Vector3(w * 0.55f, 0.28f, 0.02f), VehiclePalette.Chrome);
        // Building empties the builder, so the shell's primitives must all be added before this
        // call.
        b.BuildOnto(parts.Visual, "Body", default, b.Paint);

        // Stands on the cab's roof at 2.65, which is 0.15 below the equipment body's.
        EmergencyKit.LightBar(parts.Visual, new Vector3(0f, cabRoof, half - 0.6f), 1.7f);
        // Hangs from the root and not from the visual transform. At z 1.05 it sits on the front
        // end of the equipment body, which ends at 1.52.
        Hose(parts.Root.transform, new Vector3(0f, roof, cabRear - 0.55f));
        VehicleLooks.CarLamps(parts.Visual, w * 0.5f, half + 0.01f, -half - 0.01f, bottom + 0.45f, top + 0.2f, roof - 0.1f, -half - 0.02f);
        return parts.Root;
    }

    /// <summary>The water cannon: a turntable that turns, a barrel and its nozzle with the water jets.</summary>
    private static void Hose(Transform root, Vector3 at)
    {
        // The object's origin is the turntable's axis at roof height, so turning it about y swings
        // the barrel, the nozzle and the jets together.
        var hose = new GameObject(VehicleNames.HosePart);
        hose.transform.SetParent(root, false);
        hose.transform.localPosition = at;
        var b = new ModelBuilder();
        b.Cylinder(new Vector3(0f, 0.1f, 0f), 0.32f, 0.2f, Vector3.UnitY, VehiclePalette.Chrome);
        b.Box(new Vector3(0f, 0.32f, 0f), new Vector3(0.3f, 0.3f, 0.3f), Red);
        // The barrel's underside is 0.32 above the roof and the ladder's rails top out at 0.25, so
        // it can swing across them.
        b.Cylinder(new Vector3(0f, 0.4f, 0.55f), 0.08f, 1.1f, Vector3.UnitZ, VehiclePalette.Chrome);
        b.Cone(new Vector3(0f, 0.4f, 1.15f), 0.1f, 0.2f, Vector3.UnitZ, new Color(0.85f, 0.7f, 0.2f));
        b.BuildOnto(hose);
        var nozzle = new GameObject("Nozzle");
        nozzle.transform.SetParent(hose.transform, false);
        nozzle.transform.localPosition = new Vector3(0f, 0.4f, 1.25f);
        for (var i = 0; i < 2; i++)
        {
            var jet = new GameObject(i == 0 ? "Water Jet" : "Water Spray");
            jet.transform.SetParent(nozzle.transform, false);
            // Particle cones emit along their local +z, the nozzle's forward; aim a little upwards.
            jet.transform.localRotation = Quaternion.Euler(-8f, 0f, 0f);
            var ps = jet.AddComponent<ParticleSystem>();
            ps.main.startSpeed = 5f;
            ps.main.startLifetime = i == 0 ? 1.4f : 0.9f;
            ps.main.startSize = i == 0 ? 0.28f : 0.5f;
            ps.main.startColor = Water;
            ps.main.gravityModifier = 0.6f;
            // Well above what either system needs: 90 a second living 1.4 s is about 126 particles
            // at once, and 35 a second living 0.9 s about 32.
            ps.main.maxParticles = 300;
            ps.emission.enabled = false;
            ps.emission.rateOverTime = i == 0 ? 90f : 35f;
            ps.shape.angle = i == 0 ? 3f : 9f;
            ps.shape.radius = 0.05f;
            ps.sizeOverLifetime.enabled = true;
            ps.sizeOverLifetime.endSize = i == 0 ? 0.8f : 1.4f;
            ps.colorOverLifetime.enabled = true;
        }
    }
}
