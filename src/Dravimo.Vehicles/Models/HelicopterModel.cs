/*
 * Dresses the physical helicopter in its looks. HelicopterRig.Build supplies the body, colliders,
 * controller and rotor pivots; Build then fills three meshes, the fixed one under the visual
 * transform and one on each rotor pivot, so that a pivot can spin without moving the rest.
 * Positions here are literals that have to agree with the literals in the rig, for instance where
 * the mast meets the main rotor's pivot.
 */
using System.Numerics;
using Dravimo.Engine;

namespace Dravimo.Vehicles;

/// <summary>
/// The helicopter: a yellow rounded cabin with a big glass nose, a tail boom with fin and stabiliser, landing
/// skids, a four-blade main rotor and a two-blade tail rotor that turn with the engine.
/// </summary>
public static class HelicopterModel
{
    public static readonly Color Paint = new(0.98f, 0.74f, 0.1f);
    public static readonly Color Stripe = new(0.12f, 0.14f, 0.2f);

    public static GameObject Build(string name = VehicleNames.Helicopter, bool player = true)
    {
        var parts = HelicopterRig.Build(name);
        if (player)
            PlayerMarker.MarkAsPlayers(parts.Root);
        var b = new ModelBuilder();
        // Cabin and nose.
        b.Sphere(new Vector3(0f, 1.45f, 0.1f), new Vector3(1.8f, 1.7f, 3.3f), Paint);
        // Reaches z 1.8 where the painted cabin ends at 1.75, so the glass wins at the nose while
        // its rear part stays buried in the cabin.
        b.Sphere(new Vector3(0f, 1.58f, 1.05f), new Vector3(1.5f, 1.1f, 1.5f), VehiclePalette.Glass);
        b.Box(new Vector3(0f, 2.15f, -0.1f), new Vector3(1.2f, 0.45f, 1.6f), Paint);
        b.Box(new Vector3(0f, 1.05f, 0f), new Vector3(1.7f, 0.08f, 2.2f), Stripe);
        for (var side = -1; side <= 1; side += 2)
            b.Box(new Vector3(side * 0.86f, 1.55f, -0.3f), new Vector3(0.06f, 0.55f, 0.8f), VehiclePalette.Glass);
        // Tail boom, fin, stabiliser.
        b.Cylinder(new Vector3(0f, 1.8f, -2.9f), 0.2f, 3.8f, Vector3.UnitZ, Paint);
        b.Cone(new Vector3(0f, 1.8f, -1.3f), 0.42f, 0.8f, -Vector3.UnitZ, Paint);
        // The -20 degree pitch leans the fin's top backwards.
        b.Box(new Vector3(0f, 2.3f, -4.75f), new Vector3(0.08f, 1.0f, 0.6f), Paint, -20f);
        b.Box(new Vector3(0f, 1.85f, -4.3f), new Vector3(1.3f, 0.06f, 0.35f), Stripe);
        b.Box(new Vector3(0.16f, 2.05f, -4.9f), new Vector3(0.12f, 0.14f, 0.14f), VehiclePalette.Trim);
        // Skids and their struts.
        for (var side = -1; side <= 1; side += 2)
        {
            b.Cylinder(new Vector3(side * 0.9f, 0.1f, 0.15f), 0.08f, 3.2f, Vector3.UnitZ, new Color(0.45f, 0.46f, 0.5f));
            // The axis need not have unit length, since the builder normalises it; 0.6 up for 1
            // forward tilts the skid's toe by about 31 degrees.
            b.Cylinder(new Vector3(side * 0.9f, 0.16f, 1.82f), 0.06f, 0.25f, new Vector3(0f, 0.6f, 1f), VehiclePalette.Trim);
            // The roll is mirrored by side so that each strut leans in towards the cabin. On the
            // right its foot lands near x 0.91, y 0.10, on the skid tube at 0.9 and 0.1, and its
            // top near x 0.65, y 0.80.
            foreach (var z in new[] { 0.9f, -0.7f })
                b.Box(new Vector3(side * 0.78f, 0.45f, z), new Vector3(0.06f, 0.75f, 0.08f), VehiclePalette.Trim, 0f, 0f, side * 20f);
        }
        // Rotor mast.
        b.Cylinder(new Vector3(0f, 2.55f, 0.2f), 0.12f, 0.45f, Vector3.UnitY, VehiclePalette.Trim);
        b.BuildOnto(parts.Visual, "Body", default, b.Paint);

        var rotor = new ModelBuilder();
        // Rotor geometry is laid out around the origin because the pivot turns about it; an offset
        // here would make the hub wobble.
        rotor.Cylinder(Vector3.Zero, 0.2f, 0.14f, Vector3.UnitY, VehiclePalette.Trim);
        for (var i = 0; i < 4; i++)
        {
            var yaw = i * 90f + 12f;
            var dir = Vector3.Transform(Vector3.UnitZ, Quaternion.Euler(0f, yaw, 0f));
            // Direction and box share one yaw, so the blade points straight out from the hub. It
            // is 5.6 long and centred at 2.9, reaching from 0.1, inside the hub, to 5.7; the
            // painted tip is 0.005 thicker so that it shows over the blade.
            rotor.Box(dir * 2.9f, new Vector3(0.3f, 0.04f, 5.6f), new Color(0.2f, 0.2f, 0.22f), 0f, yaw, 0f);
            rotor.Box(dir * 5.55f, new Vector3(0.3f, 0.045f, 0.25f), Paint, 0f, yaw, 0f);
        }
        rotor.BuildOnto(parts.MainRotor.gameObject);

        var tail = new ModelBuilder();
        tail.Cylinder(Vector3.Zero, 0.08f, 0.12f, Vector3.UnitX, VehiclePalette.Trim);
        // Each blade is 0.9 long and centred 0.45 from the axis, so the two meet at the hub.
        for (var i = 0; i < 2; i++)
            tail.Box(new Vector3(0.04f, i == 0 ? 0.45f : -0.45f, 0f), new Vector3(0.03f, 0.9f, 0.14f), new Color(0.85f, 0.85f, 0.85f));
        tail.BuildOnto(parts.TailRotor.gameObject);

        // Navigation lights: red on the left, green on the right, white beacon on the tail.
        VehicleLooks.Lamp(parts.Visual, "Navigation Left", LampRole.External, new Vector3(-0.92f, 1.4f, 0.6f), new Vector3(0.06f, 0.06f, 0.1f), new Color(0.5f, 0.05f, 0.05f), new Color(2f, 0.1f, 0.1f)).level = 1f;
        VehicleLooks.Lamp(parts.Visual, "Navigation Right", LampRole.External, new Vector3(0.92f, 1.4f, 0.6f), new Vector3(0.06f, 0.06f, 0.1f), new Color(0.05f, 0.4f, 0.1f), new Color(0.1f, 2f, 0.3f)).level = 1f;
        parts.Root.AddComponent<VehicleCameraConfig>();
        return parts.Root;
    }
}
