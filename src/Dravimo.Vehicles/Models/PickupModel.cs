/*
 * Builds the pickup template. Build gets the chassis and wheels from CarModels.Chassis, lets Body
 * add the shell's primitives to a ModelBuilder, merges them into one mesh and then places the
 * lamps from the same design values. Body only adds primitives and creates no object, so its
 * caller has to build the mesh afterwards; this is what lets another truck add parts of its own to
 * the same builder.
 */
using System.Numerics;
using Dravimo.Engine;

namespace Dravimo.Vehicles;

/// <summary>The pickup: tall, dark green, a two-door cab and an open load bed, big wheels, chrome bumpers and grille.</summary>
public static class PickupModel
{
    /// <summary>
    /// The cabin runs from z -0.425 to 1.325, which leaves 1.275 m for the bonnet and the rest
    /// behind it for the bed.
    /// </summary>
    public static readonly ChassisDesign Design = new()
    {
        Mass = 2000f,
        BodyLength = 5.2f,
        BodyWidth = 1.96f,
        BodyHeight = 0.62f,
        BodyBottom = 0.5f,
        CabinLength = 1.75f,
        CabinHeight = 0.62f,
        CabinOffset = 0.45f,
        CabinWidth = 1.84f,
        WheelBase = 3.2f,
        Track = 1.68f,
        WheelRadius = 0.4f,
        WheelWidth = 0.3f,
        SuspensionDistance = 0.26f,
        Spring = 80000f,
        Damper = 7000f,
        CenterOfMassHeight = 0.62f,
        MaxSpeed = 190f,
        TorqueScale = 1.4f,
    };

    public static readonly Color Paint = new(0.16f, 0.42f, 0.28f);

    /// <summary>
    /// A null paint falls back to the dark green; the colour affects the shell, not the chrome,
    /// trim or rims.
    /// </summary>
    public static GameObject Build(string name = VehicleNames.Pickup, bool player = true, Color? paint = null)
    {
        var s = Design;
        var colour = paint ?? Paint;
        var parts = CarModels.Chassis(name, s, VehiclePalette.Chrome, player);
        var b = new ModelBuilder();
        Body(b, s, colour);
        b.BuildOnto(parts.Visual, "Body", default, b.Paint);
        var top = s.BodyBottom + s.BodyHeight;
        var half = s.BodyLength * 0.5f;
        // The last height and z follow the cab and not the tail: 1.66 up, and -0.445, just behind
        // the cab's rear face.
        VehicleLooks.CarLamps(parts.Visual, s.BodyWidth * 0.5f, half + 0.01f, -half - 0.01f,
            s.BodyBottom + 0.42f, top - 0.02f, top + s.CabinHeight - 0.08f, s.CabinOffset - s.CabinLength * 0.5f - 0.02f);
        return parts.Root;
    }

    /// <summary>Cab, bonnet and load bed (shared with the plough truck).</summary>
    public static void Body(ModelBuilder b, ChassisDesign s, Color colour)
    {
        var w = s.BodyWidth;
        var bottom = s.BodyBottom;
        var top = bottom + s.BodyHeight;
        var half = s.BodyLength * 0.5f;
        // The cab's two ends divide the truck. Both must lie well inside the body's length, or the
        // bonnet or bed boxes below get a negative size.
        var cabFront = s.CabinOffset + s.CabinLength * 0.5f;
        var cabRear = s.CabinOffset - s.CabinLength * 0.5f;
        // Bonnet, cab lower part and the bed's floor and sides.
        b.Box(new Vector3(0f, (bottom + top - 0.06f) * 0.5f, (half + cabFront) * 0.5f), new Vector3(w, top - 0.06f - bottom, half - cabFront), colour);
        b.Box(new Vector3(0f, (bottom + top) * 0.5f, (cabFront + cabRear) * 0.5f), new Vector3(w, top - bottom, cabFront - cabRear), colour);
        // The bed is open because its lower box stops 0.3 below the body's top, at 0.82 here;
        // separate walls rise from there to 1.22.
        var bedFloor = top - 0.3f;
        // The bed starts 0.08 behind the cab and ends at the tail: z -0.505 to -2.6, so length
        // 2.095 and middle -1.5525.
        var bedLength = cabRear + half - 0.08f;
        var bedZ = (cabRear - 0.08f - half) * 0.5f;
        b.Box(new Vector3(0f, (bottom + bedFloor) * 0.5f, bedZ), new Vector3(w, bedFloor - bottom, bedLength), colour);
        // A thin dark liner lies on top of the floor; its width is reduced by 0.16, the thickness
        // of the two side walls.
        b.Box(new Vector3(0f, bedFloor + 0.005f, bedZ), new Vector3(w - 0.16f, 0.01f, bedLength - 0.1f), new Color(0.12f, 0.12f, 0.12f));
        var wallTop = top + 0.1f;
        for (var side = -1; side <= 1; side += 2)
        {
            b.Box(new Vector3(side * (w * 0.5f - 0.04f), (bedFloor + wallTop) * 0.5f, bedZ), new Vector3(0.08f, wallTop - bedFloor, bedLength), colour);
            b.Box(new Vector3(side * (w * 0.5f - 0.04f), wallTop + 0.01f, bedZ), new Vector3(0.1f, 0.02f, bedLength), VehiclePalette.Trim);
            CarModels.WheelArches(b, s, side, 0.02f, 0.05f, 0.12f, 0.28f, 2.4f);
            b.Box(new Vector3(side * (w * 0.5f + 0.07f), top + 0.12f, cabFront - 0.12f), new Vector3(0.14f, 0.16f, 0.08f), VehiclePalette.Trim);
            b.Box(new Vector3(side * (w * 0.5f + 0.01f), top - 0.14f, s.CabinOffset + 0.2f), new Vector3(0.02f, 0.03f, 0.16f), VehiclePalette.Chrome);
            // Steps under the doors.
            b.Box(new Vector3(side * (w * 0.5f + 0.06f), bottom - 0.02f, s.CabinOffset), new Vector3(0.14f, 0.05f, s.CabinLength), VehiclePalette.Trim);
        }
        b.Box(new Vector3(0f, (bedFloor + wallTop) * 0.5f, -half + 0.04f), new Vector3(w, wallTop - bedFloor, 0.08f), colour);
        // The bed's front wall; the tailgate above closes the rear end.
        b.Box(new Vector3(0f, (bedFloor + wallTop) * 0.5f, cabRear - 0.1f), new Vector3(w, wallTop - bedFloor, 0.06f), colour);
        // Cab glass, roof and pillars.
        var cabTop = top + s.CabinHeight;
        // One glass block fills the whole cabin, and the roof and pillars laid over it leave the
        // windows visible between them.
        b.Box(new Vector3(0f, (top + cabTop) * 0.5f - 0.02f, s.CabinOffset), new Vector3(s.CabinWidth, s.CabinHeight - 0.04f, s.CabinLength), VehiclePalette.Glass);
        // Shorter than the glass by 0.3 and set back by 0.08, so 0.23 of glass shows ahead of the
        // roof and 0.07 behind it.
        b.Box(new Vector3(0f, cabTop - 0.03f, s.CabinOffset - 0.08f), new Vector3(s.CabinWidth + 0.04f, 0.07f, s.CabinLength - 0.3f), colour);
        for (var side = -1; side <= 1; side += 2)
        {
            b.Box(new Vector3(side * (s.CabinWidth * 0.5f - 0.02f), (top + cabTop) * 0.5f, cabFront - 0.06f), new Vector3(0.08f, s.CabinHeight - 0.05f, 0.12f), colour);
            // Three times as long as the front pillar, running from the cab's rear face at -0.425
            // to -0.065. Both pillars stand 0.02 outside the glass so that their paint is not
            // hidden in it.
            b.Box(new Vector3(side * (s.CabinWidth * 0.5f - 0.02f), (top + cabTop) * 0.5f, cabRear + 0.18f), new Vector3(0.08f, s.CabinHeight - 0.05f, 0.36f), colour);
        }
        // Chrome grille and bumpers.
        b.Box(new Vector3(0f, bottom + 0.36f, half + 0.01f), new Vector3(w * 0.6f, 0.3f, 0.03f), VehiclePalette.Chrome);
        // Three dark bars at 0.26, 0.36 and 0.46 above the body's bottom, all within the grille's
        // 0.21 to 0.51.
        for (var i = 0; i < 3; i++)
            b.Box(new Vector3(0f, bottom + 0.26f + i * 0.1f, half + 0.03f), new Vector3(w * 0.58f, 0.03f, 0.02f), VehiclePalette.Trim);
        var y = bottom + 0.06f;
        // Deeper and wider than the bumpers CarModels.Bumpers makes, and in chrome, so they are
        // built here.
        b.Box(new Vector3(0f, y, half + 0.06f), new Vector3(w + 0.06f, 0.22f, 0.14f), VehiclePalette.Chrome);
        b.Box(new Vector3(0f, y, -half - 0.06f), new Vector3(w + 0.06f, 0.22f, 0.14f), VehiclePalette.Chrome);
        // The bumper's face is at half + 0.13; the plate, 0.01 thick and centred at 0.135, rests
        // exactly on it. A change to the bumper's depth must move the plates too.
        b.Box(new Vector3(0f, y + 0.02f, half + 0.135f), new Vector3(0.5f, 0.12f, 0.01f), VehiclePalette.Plate);
        b.Box(new Vector3(0f, y + 0.02f, -half - 0.135f), new Vector3(0.5f, 0.12f, 0.01f), VehiclePalette.Plate);
    }
}
