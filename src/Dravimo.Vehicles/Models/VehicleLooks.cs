using System.Numerics;
using Dravimo.Engine;

namespace Dravimo.Vehicles;

/// <summary>Colours shared by the vehicle models.</summary>
public static class VehiclePalette
{
    public static readonly Color Glass = new(0.12f, 0.17f, 0.22f);
    public static readonly Color Tyre = new(0.08f, 0.08f, 0.09f);
    public static readonly Color Rim = new(0.72f, 0.74f, 0.78f);
    public static readonly Color Trim = new(0.14f, 0.14f, 0.15f);
    public static readonly Color Chrome = new(0.82f, 0.84f, 0.86f);
    public static readonly Color Plate = new(0.93f, 0.93f, 0.88f);
    public static readonly Color HeadlampGlass = new(0.86f, 0.88f, 0.84f);
    public static readonly Color TailGlass = new(0.45f, 0.05f, 0.05f);
    public static readonly Color IndicatorGlass = new(0.85f, 0.5f, 0.1f);
    public static readonly Color HeadlampLight = new(1f, 0.95f, 0.82f);
    public static readonly Color BrakeLight = new(1f, 0.08f, 0.05f);
    public static readonly Color IndicatorLight = new(1f, 0.6f, 0.08f);
}

/// <summary>Lamps and wheels as the vehicle models put them on.</summary>
public static class VehicleLooks
{
    /// <summary>Strength of a dipped headlamp's beam: bright enough to light the road and the grass ahead, short of washing their colour out.</summary>
    public const float LowBeamIntensity = 1.3f;

    /// <summary>Strength of the high beam, which reaches further and spreads its light thinner.</summary>
    public const float HighBeamIntensity = 1.6f;

    /// <summary>A lamp: a glass block that glows when lit, with an optional light (a spot for headlights; a point light that only glows unless it <paramref name="shines"/>).</summary>
    public static VehicleLamp Lamp(Transform parent, string name, LampRole role, Vector3 at, Vector3 size, Color glass, Color glow, LightType? light = null, float intensity = 1f, float range = 30f, float spotAngle = 60f, bool shines = false, Color? lightColour = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = Mesh.CreateBox(size);
        r.sharedMaterial = new Material(glass, name);
        r.castShadows = false;
        var lamp = go.AddComponent<VehicleLamp>();
        lamp.role = role;
        lamp.litColor = glow;
        lamp.unlitColor = default;
        if (light is { } type)
        {
            var lightObject = new GameObject(name + " Light");
            lightObject.transform.SetParent(go.transform, false);
            var l = lightObject.AddComponent<Light>();
            l.type = type;
            l.color = lightColour ?? glow;
            l.intensity = intensity;
            l.range = range;
            l.spotAngle = spotAngle;
            if (type == LightType.Spot)
            {
                // Dipped: a few degrees below the horizon, lighting the road ahead.
                lightObject.transform.localRotation = Quaternion.Euler(role == LampRole.HighBeam ? 1f : 6f, 0f, 0f);
            }
            else if (!shines)
            {
                // Tail and indicator lamps only glow; they light nothing around them.
                l.cullingMask = 0;
            }
            lamp.lamp = l;
        }
        return lamp;
    }

    /// <summary>The usual car lamps: two headlamps with beams, tail lamps, a high brake lamp, reversing lamps and four indicators.</summary>
    public static void CarLamps(Transform parent, float halfWidth, float front, float rear, float headHeight, float tailHeight, float brakeHeight, float brakeZ)
    {
        for (var side = -1; side <= 1; side += 2)
        {
            var s = side < 0 ? "Left" : "Right";
            // The glass glows brighter than the beam it throws: a beam that bright would burn the lit grass and
            // road to a flat lime and white instead of lighting them.
            Lamp(parent, $"Headlamp {s}", LampRole.LowBeam, new Vector3(side * (halfWidth - 0.3f), headHeight, front), new Vector3(0.36f, 0.14f, 0.05f), VehiclePalette.HeadlampGlass, VehiclePalette.HeadlampLight * 1.6f, LightType.Spot, LowBeamIntensity, 38f, 62f, lightColour: VehiclePalette.HeadlampLight);
            Lamp(parent, $"Tail Lamp {s}", LampRole.Tail, new Vector3(side * (halfWidth - 0.28f), tailHeight, rear), new Vector3(0.38f, 0.14f, 0.05f), VehiclePalette.TailGlass, VehiclePalette.BrakeLight * 1.4f, LightType.Point, 0.5f, 2f);
            Lamp(parent, $"Reversing Lamp {s}", LampRole.Reverse, new Vector3(side * (halfWidth - 0.62f), tailHeight - 0.02f, rear), new Vector3(0.14f, 0.1f, 0.05f), new Color(0.8f, 0.8f, 0.8f), new Color(1.4f, 1.4f, 1.35f));
            var indicator = side < 0 ? LampRole.IndicatorLeft : LampRole.IndicatorRight;
            Lamp(parent, $"Indicator Front {s}", indicator, new Vector3(side * (halfWidth - 0.06f), headHeight, front - 0.06f), new Vector3(0.1f, 0.1f, 0.12f), VehiclePalette.IndicatorGlass, VehiclePalette.IndicatorLight * 1.6f, LightType.Point, 0.45f, 2f);
            Lamp(parent, $"Indicator Rear {s}", indicator, new Vector3(side * (halfWidth - 0.06f), tailHeight, rear + 0.06f), new Vector3(0.1f, 0.1f, 0.12f), VehiclePalette.IndicatorGlass, VehiclePalette.IndicatorLight * 1.6f, LightType.Point, 0.45f, 2f);
        }
        Lamp(parent, "High Beam", LampRole.HighBeam, new Vector3(0f, headHeight, front), new Vector3(0.01f, 0.01f, 0.01f), VehiclePalette.HeadlampGlass, VehiclePalette.HeadlampLight, LightType.Spot, HighBeamIntensity, 80f, 36f);
        Lamp(parent, "Brake Lamp", LampRole.Brake, new Vector3(0f, brakeHeight, brakeZ), new Vector3(0.42f, 0.05f, 0.04f), VehiclePalette.TailGlass, VehiclePalette.BrakeLight * 1.5f, LightType.Point, 0.6f, 2f);
    }

    /// <summary>A wheel: tyre, rim, hub and spokes (so it is seen to turn), axle along x.</summary>
    public static Transform Wheel(Transform parent, string name, Vector3 at, float radius, float width, Color rim, bool leftSide)
    {
        var b = new ModelBuilder();
        var outward = leftSide ? -1f : 1f;
        b.Cylinder(Vector3.Zero, radius, width, Vector3.UnitX, VehiclePalette.Tyre);
        b.Cylinder(new Vector3(outward * 0.012f, 0f, 0f), radius * 0.64f, width + 0.01f, Vector3.UnitX, rim);
        b.Cylinder(new Vector3(outward * 0.02f, 0f, 0f), radius * 0.18f, width + 0.02f, Vector3.UnitX, VehiclePalette.Trim);
        for (var i = 0; i < 5; i++)
        {
            var angle = i * 72f;
            var dir = new Vector3(0f, MathF.Cos(angle * Mathf.Deg2Rad), MathF.Sin(angle * Mathf.Deg2Rad));
            b.Box(new Vector3(outward * (width * 0.5f + 0.008f), 0f, 0f) + dir * radius * 0.36f, new Vector3(0.02f, radius * 0.5f, radius * 0.12f), VehiclePalette.Trim, angle, 0f, 0f);
        }
        return b.BuildOnto(parent, name, at).transform;
    }
}
