using System.Numerics;
using Dravimo.Engine;

namespace Dravimo.Vehicles;

/// <summary>Shared steps of the car templates: chassis, wheels wired to the controller, tag, camera configuration.</summary>
internal static class CarModels
{
    /// <summary>Builds the chassis and the four wheel models, tags the car a player vehicle and adds its camera configuration.</summary>
    public static CarParts Chassis(string name, ChassisDesign design, Color rim, bool player = true)
    {
        var parts = CarChassis.Build(name, design);
        var car = parts.Controller;
        var halfBase = design.WheelBase * 0.5f;
        var halfTrack = design.Track * 0.5f;
        var y = design.WheelRadius;
        car.frontLeftWheelTransform = VehicleLooks.Wheel(parts.Visual, "Wheel FL", new Vector3(-halfTrack, y, halfBase), design.WheelRadius, design.WheelWidth, rim, true);
        car.frontRightWheelTransform = VehicleLooks.Wheel(parts.Visual, "Wheel FR", new Vector3(halfTrack, y, halfBase), design.WheelRadius, design.WheelWidth, rim, false);
        car.rearLeftWheelTransform = VehicleLooks.Wheel(parts.Visual, "Wheel RL", new Vector3(-halfTrack, y, -halfBase), design.WheelRadius, design.WheelWidth, rim, true);
        car.rearRightWheelTransform = VehicleLooks.Wheel(parts.Visual, "Wheel RR", new Vector3(halfTrack, y, -halfBase), design.WheelRadius, design.WheelWidth, rim, false);
        if (player)
            PlayerMarker.MarkAsPlayers(parts.Root);
        parts.Root.AddComponent<VehicleCameraConfig>();
        return parts;
    }

    /// <summary>
    /// A saloon-style body: a lower body with a lower bonnet and boot, a glass house with a roof and pillars,
    /// bumpers, grille, plates, mirrors and dark wheel arches.
    /// </summary>
    public static void SaloonBody(ModelBuilder b, ChassisDesign s, Color paint, float bonnet = 1.1f, float boot = 0.75f, float roofLength = 1.7f)
    {
        var w = s.BodyWidth;
        var bottom = s.BodyBottom;
        var top = bottom + s.BodyHeight;
        var half = s.BodyLength * 0.5f;
        var midLength = s.BodyLength - bonnet - boot;
        var midZ = -half + boot + midLength * 0.5f;
        b.Box(new Vector3(0f, (bottom + top) * 0.5f, midZ), new Vector3(w, top - bottom, midLength), paint);
        var bonnetTop = top - 0.07f;
        b.Box(new Vector3(0f, (bottom + bonnetTop) * 0.5f, half - bonnet * 0.5f), new Vector3(w, bonnetTop - bottom, bonnet), paint);
        var bootTop = top - 0.04f;
        b.Box(new Vector3(0f, (bottom + bootTop) * 0.5f, -half + boot * 0.5f), new Vector3(w, bootTop - bottom, boot), paint);
        // Glass house, roof and pillars.
        var cabinTop = top + s.CabinHeight;
        b.Box(new Vector3(0f, (top + cabinTop) * 0.5f - 0.02f, s.CabinOffset), new Vector3(s.CabinWidth, s.CabinHeight - 0.04f, s.CabinLength), VehiclePalette.Glass);
        b.Box(new Vector3(0f, cabinTop - 0.03f, s.CabinOffset - 0.05f), new Vector3(s.CabinWidth + 0.04f, 0.07f, roofLength), paint);
        b.Box(new Vector3(0f, (top + cabinTop) * 0.5f, s.CabinOffset - 0.05f), new Vector3(s.CabinWidth + 0.03f, s.CabinHeight - 0.06f, 0.1f), paint);
        for (var side = -1; side <= 1; side += 2)
        {
            b.Box(new Vector3(side * (s.CabinWidth * 0.5f - 0.02f), (top + cabinTop) * 0.5f, s.CabinOffset + s.CabinLength * 0.5f - 0.05f), new Vector3(0.07f, s.CabinHeight - 0.06f, 0.1f), paint);
            b.Box(new Vector3(side * (s.CabinWidth * 0.5f - 0.02f), (top + cabinTop) * 0.5f, s.CabinOffset - s.CabinLength * 0.5f + 0.05f), new Vector3(0.07f, s.CabinHeight - 0.06f, 0.12f), paint);
            // Mirrors.
            b.Box(new Vector3(side * (w * 0.5f + 0.07f), top + 0.08f, s.CabinOffset + s.CabinLength * 0.5f - 0.15f), new Vector3(0.14f, 0.1f, 0.08f), paint);
            // Wheel arches and a sill line.
            WheelArches(b, s, side, 0.005f, 0.02f, 0.1f, 0.24f);
            b.Box(new Vector3(side * (w * 0.5f + 0.006f), bottom + 0.04f, 0f), new Vector3(0.02f, 0.06f, s.WheelBase - s.WheelRadius * 2.3f), VehiclePalette.Trim);
            // Door handles.
            b.Box(new Vector3(side * (w * 0.5f + 0.01f), top - 0.12f, s.CabinOffset + 0.35f), new Vector3(0.02f, 0.03f, 0.14f), VehiclePalette.Chrome);
            b.Box(new Vector3(side * (w * 0.5f + 0.01f), top - 0.12f, s.CabinOffset - 0.55f), new Vector3(0.02f, 0.03f, 0.14f), VehiclePalette.Chrome);
        }
        Bumpers(b, s, half);
        // Grille.
        b.Box(new Vector3(0f, bottom + 0.3f, half + 0.005f), new Vector3(w * 0.45f, 0.14f, 0.02f), VehiclePalette.Trim);
    }

    /// <summary>
    /// Trim arches over the front and rear wheel on one <paramref name="side"/> (-1 left, +1 right):
    /// <paramref name="outset"/> outside the body side, <paramref name="lift"/> above the body's bottom,
    /// <paramref name="height"/> tall and <paramref name="lengthScale"/> wheel radii long.
    /// </summary>
    public static void WheelArches(ModelBuilder b, ChassisDesign s, int side, float outset, float thickness, float lift, float height, float lengthScale = 2.3f)
    {
        var x = side * (s.BodyWidth * 0.5f + outset);
        var size = new Vector3(thickness, height, s.WheelRadius * lengthScale);
        b.Box(new Vector3(x, s.BodyBottom + lift, s.WheelBase * 0.5f), size, VehiclePalette.Trim);
        b.Box(new Vector3(x, s.BodyBottom + lift, -s.WheelBase * 0.5f), size, VehiclePalette.Trim);
    }

    /// <summary>Front and rear bumpers with number plates.</summary>
    public static void Bumpers(ModelBuilder b, ChassisDesign s, float half)
    {
        var y = s.BodyBottom + 0.08f;
        b.Box(new Vector3(0f, y, half + 0.04f), new Vector3(s.BodyWidth + 0.02f, 0.2f, 0.12f), VehiclePalette.Trim);
        b.Box(new Vector3(0f, y, -half - 0.04f), new Vector3(s.BodyWidth + 0.02f, 0.2f, 0.12f), VehiclePalette.Trim);
        b.Box(new Vector3(0f, y + 0.02f, half + 0.105f), new Vector3(0.5f, 0.12f, 0.01f), VehiclePalette.Plate);
        b.Box(new Vector3(0f, y + 0.02f, -half - 0.105f), new Vector3(0.5f, 0.12f, 0.01f), VehiclePalette.Plate);
    }
}
