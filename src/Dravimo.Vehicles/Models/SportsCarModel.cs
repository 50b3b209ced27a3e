/*
 * Builds the sports car template for a player or an opponent, which differ by name, player flag
 * and paint. CarModels.Chassis makes the hierarchy from Design, then one ModelBuilder collects the
 * body, stripes, intakes, wing and splitter before BuildOnto puts them under Visual. Stripes and
 * wing are placed from the body's top and ends, but their sizes are fixed numbers.
 */
using System.Numerics;
using Dravimo.Engine;

namespace Dravimo.Vehicles;

/// <summary>The sports car: low, wide and red with white stripes, a long bonnet, a rear wing and rear-wheel drive.</summary>
public static class SportsCarModel
{
    /// <summary>
    /// The negative CabinOffset sets the cabin back: 1.75 long and centred at -0.4, it spans z
    /// 0.475 to -1.275.
    /// </summary>
    public static readonly ChassisDesign Design = new()
    {
        Mass = 1350f,
        BodyLength = 4.5f,
        BodyWidth = 1.94f,
        BodyHeight = 0.46f,
        BodyBottom = 0.26f,
        CabinLength = 1.75f,
        CabinHeight = 0.42f,
        CabinOffset = -0.4f,
        CabinWidth = 1.5f,
        WheelBase = 2.66f,
        Track = 1.66f,
        WheelRadius = 0.33f,
        WheelWidth = 0.3f,
        SuspensionDistance = 0.14f,
        Spring = 70000f,
        Damper = 5500f,
        CenterOfMassHeight = 0.38f,
        Drive = CarController.WheelDrive.RearWheels,
        MaxSpeed = 228f,
        TorqueScale = 1.15f,
        Grip = 1.12f,
    };

    public static readonly Color Paint = new(0.82f, 0.08f, 0.06f);

    public static GameObject Build(string name = VehicleNames.SportsCar, bool player = true, Color? paint = null)
    {
        var s = Design;
        var colour = paint ?? Paint;
        var parts = CarModels.Chassis(name, s, new Color(0.2f, 0.2f, 0.22f), player);
        var b = new ModelBuilder();
        CarModels.SaloonBody(b, s, colour, bonnet: 1.5f, boot: 0.8f, roofLength: 1.2f);
        var top = s.BodyBottom + s.BodyHeight;
        var half = s.BodyLength * 0.5f;
        var stripe = new Color(0.95f, 0.95f, 0.95f);
        for (var side = -1; side <= 1; side += 2)
        {
            var x = side * 0.16f;
            // The stripe lengths repeat the bonnet, roof and boot lengths given to SaloonBody, so
            // change them together. Here 1.5 centred on half - 0.75 runs from z 0.75 to the nose
            // at 2.25.
            b.Box(new Vector3(x, top - 0.065f, half - 0.75f), new Vector3(0.14f, 0.012f, 1.5f), stripe);
            b.Box(new Vector3(x, top + s.CabinHeight + 0.005f, s.CabinOffset - 0.05f), new Vector3(0.14f, 0.012f, 1.2f), stripe);
            b.Box(new Vector3(x, top - 0.035f, -half + 0.4f), new Vector3(0.14f, 0.012f, 0.8f), stripe);
            // Side intakes behind the doors and the wing's posts.
            b.Box(new Vector3(side * (s.BodyWidth * 0.5f + 0.005f), top - 0.2f, s.CabinOffset - s.CabinLength * 0.5f), new Vector3(0.02f, 0.16f, 0.45f), VehiclePalette.Trim);
            // The posts span y 0.73 to 0.99, so their tops end inside the wing centred at 1.0.
            b.Box(new Vector3(side * 0.6f, top + 0.14f, -half + 0.25f), new Vector3(0.06f, 0.26f, 0.12f), VehiclePalette.Trim);
        }
        // The rear wing and a front splitter.
        b.Box(new Vector3(0f, top + 0.28f, -half + 0.22f), new Vector3(1.8f, 0.05f, 0.38f), colour, -6f);
        b.Box(new Vector3(0f, s.BodyBottom - 0.02f, half), new Vector3(s.BodyWidth, 0.04f, 0.3f), VehiclePalette.Trim);
        b.BuildOnto(parts.Visual, "Body", default, b.Paint);
        // The brake lamp takes the wing's z and a height 0.04 above its centre, so it rides on the
        // wing.
        VehicleLooks.CarLamps(parts.Visual, s.BodyWidth * 0.5f, half + 0.01f, -half - 0.01f,
            s.BodyBottom + 0.32f, top - 0.12f, top + 0.32f, -half + 0.22f);
        return parts.Root;
    }
}
