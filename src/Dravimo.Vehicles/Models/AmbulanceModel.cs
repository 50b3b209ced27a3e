using System.Numerics;
using Dravimo.Engine;

namespace Dravimo.Vehicles;

/// <summary>
/// The ambulance: a white van with a tall patient box, red stripes along its sides and back, red crosses and a
/// light bar on the cab roof. Its body collider is tagged "Medic" (the rescue zones know it by that).
/// </summary>
public static class AmbulanceModel
{
    public const string MedicTag = "Medic";

    public static readonly ChassisDesign Design = new()
    {
        Mass = 2600f,
        BodyLength = 5.5f,
        BodyWidth = 2.04f,
        BodyHeight = 0.56f,
        BodyBottom = 0.44f,
        CabinLength = 4.5f,
        CabinHeight = 1.5f,
        CabinOffset = -0.5f,
        CabinWidth = 2.04f,
        WheelBase = 3.45f,
        Track = 1.74f,
        WheelRadius = 0.38f,
        WheelWidth = 0.26f,
        SuspensionDistance = 0.24f,
        Spring = 95000f,
        Damper = 9000f,
        CenterOfMassHeight = 0.72f,
        MaxSpeed = 188f,
        TorqueScale = 1.55f,
    };

    public static readonly Color White = new(0.95f, 0.95f, 0.93f);
    public static readonly Color Red = new(0.85f, 0.07f, 0.08f);

    public static GameObject Build(string name = VehicleNames.Ambulance, bool player = true)
    {
        var s = Design;
        var parts = CarModels.Chassis(name, s, VehiclePalette.Rim, player);
        parts.BodyCollider.tag = MedicTag;
        var b = new ModelBuilder();
        var w = s.BodyWidth;
        var bottom = s.BodyBottom;
        var top = bottom + s.BodyHeight;
        var half = s.BodyLength * 0.5f;
        var roof = top + s.CabinHeight;
        var boxFront = 0.55f;            // where the patient box ends and the cab begins
        var cabFront = s.CabinOffset + s.CabinLength * 0.5f;

        // Lower body, bonnet, patient box and cab.
        b.Box(new Vector3(0f, (bottom + top) * 0.5f, 0f), new Vector3(w, top - bottom, s.BodyLength), White);
        b.Box(new Vector3(0f, (top + roof) * 0.5f, (-half + boxFront) * 0.5f), new Vector3(w, roof - top, boxFront + half), White);
        var cabRoof = roof - 0.22f;
        b.Box(new Vector3(0f, (top + cabRoof) * 0.5f, (boxFront + cabFront) * 0.5f), new Vector3(w - 0.06f, cabRoof - top, cabFront - boxFront), White);
        b.Box(new Vector3(0f, top + (cabRoof - top) * 0.62f, cabFront - 0.02f), new Vector3(w - 0.16f, (cabRoof - top) * 0.6f, 0.06f), VehiclePalette.Glass);
        for (var side = -1; side <= 1; side += 2)
        {
            var x = side * (w * 0.5f - 0.02f);
            // Cab door window and mirror.
            b.Box(new Vector3(x, top + (cabRoof - top) * 0.62f, (boxFront + cabFront) * 0.5f + 0.05f), new Vector3(0.06f, (cabRoof - top) * 0.52f, (cabFront - boxFront) * 0.7f), VehiclePalette.Glass);
            b.Box(new Vector3(side * (w * 0.5f + 0.1f), top + 0.45f, cabFront - 0.1f), new Vector3(0.16f, 0.22f, 0.06f), VehiclePalette.Trim);
            // Red stripes along the sides and a red cross on the box.
            var sx = side * (w * 0.5f + 0.006f);
            b.Box(new Vector3(sx, top + 0.1f, 0f), new Vector3(0.012f, 0.18f, s.BodyLength - 0.1f), Red);
            b.Box(new Vector3(sx, roof - 0.16f, (-half + boxFront) * 0.5f), new Vector3(0.012f, 0.1f, boxFront + half - 0.1f), Red);
            var crossZ = -half + 1.6f;
            b.Box(new Vector3(sx, top + 0.85f, crossZ), new Vector3(0.014f, 0.6f, 0.2f), Red);
            b.Box(new Vector3(sx, top + 0.85f, crossZ), new Vector3(0.014f, 0.2f, 0.6f), Red);
            // Side window of the patient box.
            b.Box(new Vector3(side * (w * 0.5f + 0.004f), top + 0.9f, boxFront - 0.5f), new Vector3(0.012f, 0.36f, 0.6f), VehiclePalette.Glass);
            CarModels.WheelArches(b, s, side, 0.006f, 0.02f, 0.11f, 0.26f);
        }
        // The back: stripes, cross, door windows and the split between the doors.
        b.Box(new Vector3(0f, top + 0.1f, -half - 0.006f), new Vector3(w - 0.1f, 0.18f, 0.012f), Red);
        b.Box(new Vector3(0f, top + 1.05f, -half - 0.008f), new Vector3(0.5f, 0.16f, 0.014f), Red);
        b.Box(new Vector3(0f, top + 1.05f, -half - 0.008f), new Vector3(0.16f, 0.5f, 0.014f), Red);
        for (var side = -1; side <= 1; side += 2)
            b.Box(new Vector3(side * 0.5f, top + 1.05f, -half - 0.004f), new Vector3(0.5f, 0.4f, 0.012f), VehiclePalette.Glass);
        b.Box(new Vector3(0f, (top + roof) * 0.5f, -half - 0.005f), new Vector3(0.02f, roof - top - 0.05f, 0.012f), VehiclePalette.Trim);
        // A cross on the roof, seen from above.
        b.Box(new Vector3(0f, roof + 0.006f, -half * 0.35f), new Vector3(0.9f, 0.012f, 0.3f), Red);
        b.Box(new Vector3(0f, roof + 0.006f, -half * 0.35f), new Vector3(0.3f, 0.012f, 0.9f), Red);
        CarModels.Bumpers(b, s, half);
        b.Box(new Vector3(0f, bottom + 0.32f, half + 0.005f), new Vector3(w * 0.5f, 0.16f, 0.02f), VehiclePalette.Trim);
        b.BuildOnto(parts.Visual, "Body", default, b.Paint);

        EmergencyKit.LightBar(parts.Visual, new Vector3(0f, cabRoof, (boxFront + cabFront) * 0.5f - 0.05f), 1.5f);
        VehicleLooks.CarLamps(parts.Visual, w * 0.5f, half + 0.01f, -half - 0.01f, bottom + 0.42f, top + 0.35f, roof - 0.06f, -half - 0.02f);
        return parts.Root;
    }
}
