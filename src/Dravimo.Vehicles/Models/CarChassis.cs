using System.Numerics;
using Dravimo.Engine;

namespace Dravimo.Vehicles;

/// <summary>The parts of a car template the models hang their looks on.</summary>
public sealed class CarParts
{
    public required GameObject Root { get; init; }
    public required CarController Controller { get; init; }
    public required Rigidbody Body { get; init; }

    /// <summary>The lower body's collider object (the ambulance tags it "Medic").</summary>
    public required GameObject BodyCollider { get; init; }

    /// <summary>Where the looks go: a child of the root, so the colliders stay apart from the meshes.</summary>
    public required Transform Visual { get; init; }

    public required WheelCollider[] Wheels { get; init; }
}

/// <summary>
/// Builds the physical car every car template shares: a rigid body with a box body and cabin, four wheel
/// colliders, a centre-of-mass marker, the <see cref="CarController"/> wired to them, and the camera
/// configuration. Call inside a template build or in a scene.
/// </summary>
public static class CarChassis
{
    /// <summary>Where the springs rest without load, as a share of the travel from full extension.</summary>
    public const float SpringRestPoint = 0.1f;

    public static CarParts Build(string name, ChassisDesign design)
    {
        var root = new GameObject(name);
        var body = root.AddComponent<Rigidbody>();
        body.mass = design.Mass;
        body.angularDrag = 0.05f;
        body.maxAngularVelocity = 8f;

        var hull = Child(root.transform, "Body Collider", new Vector3(0f, design.BodyBottom + design.BodyHeight * 0.5f, 0f));
        hull.AddComponent<BoxCollider>().size = new Vector3(design.BodyWidth, design.BodyHeight, design.BodyLength);
        if (design.CabinHeight > 0f)
        {
            var cabin = Child(root.transform, "Cabin Collider", new Vector3(0f, design.BodyBottom + design.BodyHeight + design.CabinHeight * 0.5f, design.CabinOffset));
            cabin.AddComponent<BoxCollider>().size = new Vector3(design.CabinWidth, design.CabinHeight, design.CabinLength);
        }
        var com = Child(root.transform, "COM", new Vector3(0f, design.CenterOfMassHeight, 0f));

        var visual = Child(root.transform, "Model", Vector3.Zero).transform;
        var halfBase = design.WheelBase * 0.5f;
        var halfTrack = design.Track * 0.5f;
        var wheels = new[]
        {
            Wheel(root.transform, "Wheel FL", new Vector3(-halfTrack, 0f, halfBase), design),
            Wheel(root.transform, "Wheel FR", new Vector3(halfTrack, 0f, halfBase), design),
            Wheel(root.transform, "Wheel RL", new Vector3(-halfTrack, 0f, -halfBase), design),
            Wheel(root.transform, "Wheel RR", new Vector3(halfTrack, 0f, -halfBase), design),
        };

        var car = root.AddComponent<CarController>();
        car.frontLeftWheelCollider = wheels[0];
        car.frontRightWheelCollider = wheels[1];
        car.rearLeftWheelCollider = wheels[2];
        car.rearRightWheelCollider = wheels[3];
        car.centerOfMassMarker = com.transform;
        car.wheelDrive = design.Drive;
        car.maxSpeed = design.MaxSpeed;
        // Brakes sized to the car: enough to lock a wheel under its share of the weight, so the ABS has work.
        car.brakeTorque = design.Mass * 9.81f * design.WheelRadius / 4f * 2.4f;
        car.handbrakeTorque = car.brakeTorque * 1.7f;
        if (design.TorqueScale != 1f)
            car.engineTorqueCurve = Scaled(car.engineTorqueCurve, design.TorqueScale);
        return new CarParts { Root = root, Controller = car, Body = body, BodyCollider = hull, Visual = visual, Wheels = wheels };
    }

    /// <summary>A wheel collider whose wheel centre rests about at its radius above the ground.</summary>
    private static WheelCollider Wheel(Transform parent, string name, Vector3 at, ChassisDesign design)
    {
        // The collider's centre is the top of the wheel's travel. The spring's rest point sits near full
        // extension and the car's weight compresses it from there; place the top so the resting wheel centre
        // is one radius above the ground.
        var sag = design.Mass * 9.81f / 4f / design.Spring;
        var compression = MathF.Min(design.SuspensionDistance, SpringRestPoint * design.SuspensionDistance + sag);
        var go = Child(parent, name + " Collider", at + new Vector3(0f, design.WheelRadius + design.SuspensionDistance - compression, 0f));
        var w = go.AddComponent<WheelCollider>();
        w.radius = design.WheelRadius;
        w.mass = 20f;
        w.suspensionDistance = design.SuspensionDistance;
        w.suspensionSpring = new JointSpring(design.Spring, design.Damper, SpringRestPoint);
        w.forwardFriction = new WheelFrictionCurve(0.2f, 1.1f, 0.8f, 0.75f, 1f);
        w.sidewaysFriction = new WheelFrictionCurve(0.18f, design.Grip, 0.5f, design.Grip * 0.75f, 1f);
        return w;
    }

    internal static GameObject Child(Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        return go;
    }

    private static TorqueCurve Scaled(TorqueCurve c, float k)
    {
        var copy = new TorqueCurve { rpm = (float[])c.rpm.Clone(), torque = new float[c.torque.Length] };
        for (var i = 0; i < c.torque.Length; i++)
            copy.torque[i] = c.torque[i] * k;
        return copy;
    }
}
