/*
 * Creates the helicopter's physical skeleton without any visible mesh: a root with the rigid body,
 * child objects for the colliders, and empty transforms for the looks and the two rotors. The
 * controller on the root receives the rotor pivots, and the returned HelicopterParts gives the
 * caller, such as HelicopterModel, the same objects to dress. Child positions are relative to the
 * root, with z forward.
 */
using System.Numerics;
using Dravimo.Engine;

namespace Dravimo.Vehicles;

/// <summary>The parts of a helicopter template.</summary>
public sealed class HelicopterParts
{
    public required GameObject Root { get; init; }
    public required HelicopterController Controller { get; init; }
    public required Rigidbody Body { get; init; }
    /// <summary>
    /// The cabin's box alone; the tail boom has a collider of its own that is not handed out.
    /// </summary>
    public required GameObject BodyCollider { get; init; }
    public required Transform Visual { get; init; }
    public required Transform MainRotor { get; init; }
    public required Transform TailRotor { get; init; }

    /// <summary>The landing skids' contact wheels (two per skid), held by their brakes.</summary>
    public required WheelCollider[] Skids { get; init; }
}

/// <summary>Builds the physical helicopter: cabin and tail boom colliders, four skid wheels, the two rotor pivots.</summary>
public static class HelicopterRig
{
    public static HelicopterParts Build(string name, float mass = 1400f)
    {
        var root = new GameObject(name);
        var body = root.AddComponent<Rigidbody>();
        body.mass = mass;
        body.angularDrag = 0.5f;
        var cabin = CarChassis.Child(root.transform, "Body Collider", new Vector3(0f, 1.45f, 0.3f));
        cabin.AddComponent<BoxCollider>().size = new Vector3(1.7f, 1.6f, 3.2f);
        var boom = CarChassis.Child(root.transform, "Tail Collider", new Vector3(0f, 1.7f, -3.1f));
        boom.AddComponent<BoxCollider>().size = new Vector3(0.4f, 0.45f, 3.8f);
        var visual = CarChassis.Child(root.transform, "Model", Vector3.Zero).transform;
        // Where a rotor's child object sits is the point its blades turn about, so moving it means
        // moving the mast or tail parts in HelicopterModel as well.
        var mainRotor = CarChassis.Child(root.transform, "Main Rotor", new Vector3(0f, 2.75f, 0.2f)).transform;
        var tailRotor = CarChassis.Child(root.transform, "Tail Rotor", new Vector3(0.3f, 2.05f, -4.9f)).transform;

        // Filled left front, left back, right front, right back. The size must match the two x by
        // two z positions looped over below.
        var skids = new WheelCollider[4];
        var i = 0;
        foreach (var x in new[] { -0.9f, 0.9f })
        {
            foreach (var z in new[] { 1.2f, -0.9f })
            {
                // Negative x gives "L" and positive z gives "F", so the first one is called "Skid
                // LF Collider".
                var go = CarChassis.Child(root.transform, $"Skid {(x < 0 ? "L" : "R")}{(z > 0 ? "F" : "B")} Collider", new Vector3(x, 0.45f, z));
                var w = go.AddComponent<WheelCollider>();
                w.radius = 0.1f;
                w.suspensionDistance = 0.3f;
                w.suspensionSpring = new JointSpring(40000f, 6000f, 0.2f);
                // Brake torque keeps these wheels from rolling, so that they act like skids.
                w.brakeTorque = 100f;
                skids[i++] = w;
            }
        }
        var heli = root.AddComponent<HelicopterController>();
        heli.mainRotor = mainRotor;
        heli.tailRotor = tailRotor;
        return new HelicopterParts { Root = root, Controller = heli, Body = body, BodyCollider = cabin, Visual = visual, MainRotor = mainRotor, TailRotor = tailRotor, Skids = skids };
    }
}
