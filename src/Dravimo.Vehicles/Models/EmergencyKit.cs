/*
 * Builds the roof light bar that a vehicle model hangs under its visual transform: one object
 * holds the base mesh and the LightBar component, and four child lamps are sorted into the two
 * arrays which that component flashes in turn.
 */
using System.Numerics;
using Dravimo.Engine;

namespace Dravimo.Vehicles;

/// <summary>Parts the emergency vehicles share.</summary>
internal static class EmergencyKit
{
    public static readonly Color SirenRed = new(0.9f, 0.08f, 0.08f);
    public static readonly Color SirenBlue = new(0.1f, 0.3f, 1f);

    /// <summary>A roof light bar: a dark base with red lamps on the left and blue ones on the right.</summary>
    public static LightBar LightBar(Transform parent, Vector3 at, float width)
    {
        var bar = new GameObject(VehicleNames.LightBarPart);
        bar.transform.SetParent(parent, false);
        bar.transform.localPosition = at;
        var b = new ModelBuilder();
        b.Box(new Vector3(0f, 0.04f, 0f), new Vector3(width, 0.08f, 0.32f), VehiclePalette.Trim);
        b.BuildOnto(bar);
        var lamps = bar.AddComponent<LightBar>();
        var segment = width / 4f;
        var red = new List<VehicleLamp>();
        var blue = new List<VehicleLamp>();
        for (var i = 0; i < 4; i++)
        {
            // With width 1.7 a segment is 0.425, so the centres fall at -0.6375, -0.2125, 0.2125
            // and 0.6375; the first two are red.
            var x = -width * 0.5f + segment * (i + 0.5f);
            var isRed = i < 2;
            var colour = isRed ? SirenRed : SirenBlue;
            // Just the two outer lamps, 0 and 3, ask for a point light.
            var lamp = VehicleLooks.Lamp(bar.transform, isRed ? "Siren Red" : "Siren Blue", LampRole.External, new Vector3(x, 0.15f, 0f), new Vector3(segment - 0.04f, 0.14f, 0.28f),
                colour * 0.55f, colour * 2.2f, i is 0 or 3 ? LightType.Point : null, 1.6f, 9f, shines: true);
            (isRed ? red : blue).Add(lamp);
        }
        lamps.red = [.. red];
        lamps.blue = [.. blue];
        return lamps;
    }
}
