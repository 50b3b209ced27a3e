/*
 * Builds the sedan by having CarModels.Chassis make the hierarchy, SaloonBody fill a ModelBuilder,
 * and the body mesh and lamps go under Visual before the root is returned.
 */
using Dravimo.Engine;

namespace Dravimo.Vehicles;

/// <summary>The family saloon: blue, four doors, a glass house with a roof, all-wheel drive.</summary>
public static class SedanModel
{
    public static readonly ChassisDesign Design = new();

    public static readonly Color Paint = new(0.15f, 0.35f, 0.72f);

    public static GameObject Build(string name = VehicleNames.Sedan, bool player = true, Color? paint = null)
    {
        var s = Design;
        var parts = CarModels.Chassis(name, s, VehiclePalette.Rim, player);
        var b = new ModelBuilder();
        CarModels.SaloonBody(b, s, paint ?? Paint, bonnet: 1.15f, boot: 0.85f, roofLength: 1.45f);
        b.BuildOnto(parts.Visual, "Body", default, b.Paint);
        var top = s.BodyBottom + s.BodyHeight;
        // The brake lamp sits 0.1 below the cabin's top and 0.02 behind its rear edge, clear of
        // the surface.
        VehicleLooks.CarLamps(parts.Visual, s.BodyWidth * 0.5f, s.BodyLength * 0.5f + 0.01f, -s.BodyLength * 0.5f - 0.01f,
            s.BodyBottom + 0.44f, top - 0.14f, top + s.CabinHeight - 0.1f, s.CabinOffset - s.CabinLength * 0.5f - 0.02f);
        return parts.Root;
    }
}
