/*
 * Creates the tank's physics hierarchy without any meshes: a root with the Rigidbody and
 * TankController, colliders on child objects, and a turret pivot that carries the barrel. Build
 * makes the wheels through Wheel, which sizes each suspension from the tank's mass, then wires
 * them to the controller. The pieces come back in a TankParts, so that TankModel can attach meshes
 * without searching for them by name.
 */
using System.Numerics;
using Dravimo.Engine;

namespace Dravimo.Vehicles;

/// <summary>The parts of a tank template.</summary>
public sealed class TankParts
{
    public required GameObject Root { get; init; }
    public required TankController Controller { get; init; }
    public required Rigidbody Body { get; init; }
    public required GameObject BodyCollider { get; init; }
    /// <summary>
    /// Empty child at the root's origin, so meshes under it use root coordinates.
    /// </summary>
    public required Transform Visual { get; init; }
    public required Transform Turret { get; init; }
    public required Transform Barrel { get; init; }
    /// <summary>
    /// Ordered front to back; the same index on the right is the opposite wheel.
    /// </summary>
    public required WheelCollider[] LeftWheels { get; init; }
    public required WheelCollider[] RightWheels { get; init; }
}

/// <summary>Builds the physical tank: hull and turret colliders, two rows of road wheels, the turret pivot.</summary>
public static class TankRig
{
    public const int WheelsPerSide = 4;

    public static TankParts Build(string name, float mass = 4000f)
    {
        var root = new GameObject(name);
        var body = root.AddComponent<Rigidbody>();
        body.mass = mass;
        body.angularDrag = 0.2f;
        var hull = CarChassis.Child(root.transform, "Body Collider", new Vector3(0f, 0.95f, 0f));
        hull.AddComponent<BoxCollider>().size = new Vector3(2.9f, 0.9f, 5.2f);
        var visual = CarChassis.Child(root.transform, "Model", Vector3.Zero).transform;
        // The pivot sits at y 1.4, exactly the top of the hull box (0.95 + 0.45). The turret's
        // collider and barrel are its children, so they turn with it.
        var turret = CarChassis.Child(root.transform, "Turret", new Vector3(0f, 1.4f, -0.2f));
        var turretCollider = CarChassis.Child(turret.transform, "Turret Collider", new Vector3(0f, 0.3f, 0f));
        turretCollider.AddComponent<BoxCollider>().size = new Vector3(1.9f, 0.6f, 2.2f);
        var barrel = CarChassis.Child(turret.transform, "Barrel", new Vector3(0f, 0.3f, 1.1f)).transform;

        var left = new WheelCollider[WheelsPerSide];
        var right = new WheelCollider[WheelsPerSide];
        for (var i = 0; i < WheelsPerSide; i++)
        {
            // Spreads the wheels evenly from z 1.9 to -1.9, giving 1.9, 0.63, -0.63 and -1.9 for
            // four. It needs at least two per side, as one would divide by zero.
            var z = 1.9f - i * (3.8f / (WheelsPerSide - 1));
            left[i] = Wheel(root.transform, $"Road Wheel L{i + 1} Collider", new Vector3(-1.2f, 0.525f, z), mass);
            right[i] = Wheel(root.transform, $"Road Wheel R{i + 1} Collider", new Vector3(1.2f, 0.525f, z), mass);
        }
        var tank = root.AddComponent<TankController>();
        tank.leftWheels = left;
        tank.rightWheels = right;
        tank.turret = turret.transform;
        // Lower than the hull box's centre at 0.95, which makes the tank harder to tip over.
        body.centerOfMass = new Vector3(0f, 0.55f, 0f);
        return new TankParts { Root = root, Controller = tank, Body = body, BodyCollider = hull, Visual = visual, Turret = turret.transform, Barrel = barrel, LeftWheels = left, RightWheels = right };
    }

    private static WheelCollider Wheel(Transform parent, string name, Vector3 at, float mass)
    {
        var go = CarChassis.Child(parent, name, at);
        var w = go.AddComponent<WheelCollider>();
        w.radius = 0.4f;
        w.mass = 40f;
        w.suspensionDistance = 0.25f;
        // Each wheel's share of the weight compresses its spring by 0.1 m: 4000 kg over 8 wheels
        // gives 4905 N, so k is 49050 N/m.
        var k = mass * 9.81f / (2 * WheelsPerSide) / 0.1f;
        // The damper is 0.6 of critical damping for that share of mass, about 5943 at 4000 kg, so
        // bounces die out quickly.
        w.suspensionSpring = new JointSpring(k, 2f * MathF.Sqrt(k * mass / (2 * WheelsPerSide)) * 0.6f, 0.1f);
        w.forwardFriction = new WheelFrictionCurve(0.2f, 1.2f, 0.8f, 0.9f, 1f);
        // Tracks slide sideways readily; that is what lets the hull turn on the spot.
        w.sidewaysFriction = new WheelFrictionCurve(0.2f, 0.9f, 0.6f, 0.7f, 1f);
        return w;
    }
}
