/*
 * Dresses the physical tank from TankRig with its visible meshes. The rig must come first, because
 * it supplies the wheel positions and the transforms the meshes hang on. Hull, tracks and road
 * wheels go under Visual, while turret and barrel meshes go on their own pivots and so move with
 * them. The finished wheel models are handed to the TankController, and the root is returned as
 * the template.
 */
using System.Numerics;
using Dravimo.Engine;

namespace Dravimo.Vehicles;

/// <summary>
/// The tank: an olive hull with a sloped front, tracks with their road wheels along both sides, a turret that
/// turns with a long barrel, a hatch and an aerial.
/// </summary>
public static class TankModel
{
    public static readonly Color Olive = new(0.33f, 0.38f, 0.2f);
    public static readonly Color Dark = new(0.22f, 0.25f, 0.14f);
    public static readonly Color Track = new(0.16f, 0.16f, 0.15f);

    public static GameObject Build(string name = VehicleNames.Tank, bool player = true)
    {
        var parts = TankRig.Build(name);
        if (player)
            PlayerMarker.MarkAsPlayers(parts.Root);
        var b = new ModelBuilder();
        // Hull: the lower tub, a sloped glacis at the front and an engine deck at the back.
        b.Box(new Vector3(0f, 0.95f, -0.1f), new Vector3(2.3f, 0.8f, 4.9f), Olive);
        b.Box(new Vector3(0f, 1.05f, 2.45f), new Vector3(2.3f, 0.12f, 0.9f), Olive, -22f);
        b.Box(new Vector3(0f, 1.38f, -1.9f), new Vector3(2.0f, 0.08f, 1.3f), Dark);
        // Four slats at z -1.45, -1.75, -2.05 and -2.35 stay within the engine deck, which spans
        // -1.25 to -2.55.
        for (var i = 0; i < 4; i++)
            b.Box(new Vector3(0f, 1.43f, -1.45f - i * 0.3f), new Vector3(1.8f, 0.03f, 0.08f), VehiclePalette.Trim);
        // Tracks: upper and lower runs, front and back wheels, and side skirts over the upper half.
        for (var side = -1; side <= 1; side += 2)
        {
            var x = side * 1.22f;
            b.Box(new Vector3(x, 0.86f, 0f), new Vector3(0.6f, 0.1f, 5.0f), Track);
            // The underside of this run lies at y 0, level with the bottoms of the road wheels
            // drawn below (centre 0.4, radius 0.4).
            b.Box(new Vector3(x, 0.05f, 0f), new Vector3(0.6f, 0.1f, 4.3f), Track);
            b.Cylinder(new Vector3(x, 0.48f, 2.4f), 0.36f, 0.58f, Vector3.UnitX, Track);
            b.Cylinder(new Vector3(x, 0.48f, -2.4f), 0.36f, 0.58f, Vector3.UnitX, Track);
            b.Box(new Vector3(side * 1.54f, 0.95f, 0f), new Vector3(0.05f, 0.36f, 5.1f), Olive);
            // Stowage boxes and a tow hook.
            b.Box(new Vector3(side * 0.9f, 1.45f, 0.9f), new Vector3(0.4f, 0.22f, 0.8f), Dark);
            b.Box(new Vector3(side * 0.7f, 0.7f, -2.6f), new Vector3(0.12f, 0.12f, 0.1f), VehiclePalette.Trim);
        }
        b.BuildOnto(parts.Visual, "Hull", default, b.Paint);

        var leftModels = new Transform[TankRig.WheelsPerSide];
        var rightModels = new Transform[TankRig.WheelsPerSide];
        for (var i = 0; i < TankRig.WheelsPerSide; i++)
        {
            // Collider positions are local to the root, and Visual sits unrotated at the root's
            // origin, so x and z carry over directly. The collider's height of 0.525 is replaced
            // by the wheel radius, 0.4, which stands the drawn wheel on y 0.
            var l = parts.LeftWheels[i].transform.localPosition;
            var r = parts.RightWheels[i].transform.localPosition;
            leftModels[i] = VehicleLooks.Wheel(parts.Visual, $"Road Wheel L{i + 1}", new Vector3(l.X, 0.4f, l.Z), 0.4f, 0.5f, Dark, true);
            rightModels[i] = VehicleLooks.Wheel(parts.Visual, $"Road Wheel R{i + 1}", new Vector3(r.X, 0.4f, r.Z), 0.4f, 0.5f, Dark, false);
        }
        // Model i belongs to wheel collider i on the same side, front to back; keep both arrays in
        // that order.
        parts.Controller.leftWheelModels = leftModels;
        parts.Controller.rightWheelModels = rightModels;

        var t = new ModelBuilder();
        // Turret coordinates are relative to the turret pivot, not the root. This block has the
        // same centre and size as the rig's turret collider, so resize the two together.
        t.Box(new Vector3(0f, 0.3f, 0f), new Vector3(1.9f, 0.6f, 2.2f), Olive);
        t.Box(new Vector3(0f, 0.28f, 1.2f), new Vector3(1.5f, 0.5f, 0.4f), Olive, 12f);
        t.Box(new Vector3(0f, 0.32f, -1.25f), new Vector3(1.6f, 0.45f, 0.4f), Dark);
        t.Cylinder(new Vector3(0.45f, 0.65f, -0.2f), 0.3f, 0.12f, Vector3.UnitY, Dark);
        t.Cylinder(new Vector3(-0.6f, 1.2f, -0.9f), 0.015f, 1.6f, Vector3.UnitY, VehiclePalette.Trim);
        t.Box(new Vector3(-0.5f, 0.66f, 0.5f), new Vector3(0.3f, 0.14f, 0.3f), VehiclePalette.Glass);
        t.BuildOnto(parts.Turret.gameObject);
        var barrel = new ModelBuilder();
        // Along the barrel's z the three cylinders overlap to leave no gaps: 0 to 0.5, 0.3 to 3.3
        // and 3.2 to 3.5.
        barrel.Cylinder(new Vector3(0f, 0f, 0.25f), 0.2f, 0.5f, Vector3.UnitZ, Dark);
        barrel.Cylinder(new Vector3(0f, 0f, 1.8f), 0.09f, 3f, Vector3.UnitZ, Olive);
        barrel.Cylinder(new Vector3(0f, 0f, 3.35f), 0.13f, 0.3f, Vector3.UnitZ, Dark);
        barrel.BuildOnto(parts.Barrel.gameObject);
        // The muzzle is an empty child of the barrel, so it follows the turret. At z 3.55 it lies
        // 0.05 beyond the barrel's end at 3.5.
        var muzzle = new GameObject(VehicleNames.MuzzlePart);
        muzzle.transform.SetParent(parts.Barrel, false);
        muzzle.transform.localPosition = new Vector3(0f, 0f, 3.55f);

        // Headlamps on the glacis.
        for (var side = -1; side <= 1; side += 2)
            VehicleLooks.Lamp(parts.Visual, side < 0 ? "Headlamp Left" : "Headlamp Right", LampRole.LowBeam, new Vector3(side * 0.85f, 1.25f, 2.78f), new Vector3(0.2f, 0.14f, 0.06f), VehiclePalette.HeadlampGlass, VehiclePalette.HeadlampLight * 1.4f, LightType.Spot, VehicleLooks.LowBeamIntensity, 30f, 60f, lightColour: VehiclePalette.HeadlampLight);
        parts.Root.AddComponent<VehicleCameraConfig>();
        return parts.Root;
    }
}
