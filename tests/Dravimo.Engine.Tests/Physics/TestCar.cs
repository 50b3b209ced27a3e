/*
 * Assembles a car from a root object with the Rigidbody, a child box for the body and four child
 * wheel colliders, and offers the controls and readings for driving it. Build must run while a
 * host is booted, and it fills the fields, which are null on a bare instance. Drive then sets
 * wheel values that the following steps act on, and the properties read the body and the wheels
 * afresh on each access.
 */
using System.Numerics;

namespace Dravimo.Engine.Tests.Simulation;

/// <summary>A 1,500 kg four-wheeled test car: a box body, rear-wheel drive, front-wheel steering.</summary>
internal sealed class TestCar
{
    public Rigidbody Body = null!;
    public WheelCollider FrontLeft = null!, FrontRight = null!, RearLeft = null!, RearRight = null!;

    /// <summary>
    /// Builds a new array on each access, front pair first, so changing the array does not change
    /// the car.
    /// </summary>
    public WheelCollider[] Wheels => [FrontLeft, FrontRight, RearLeft, RearRight];

    public static TestCar Build(Vector3 position, Quaternion? rotation = null, string name = "car")
    {
        var car = new TestCar();
        var root = new GameObject(name);
        root.transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        var body = new GameObject(name + " body");
        body.transform.SetParent(root.transform, false);
        body.transform.localPosition = new Vector3(0, 0.75f, 0);
        // Centred 0.75 m above the root, the box spans heights 0.4 to 1.1.
        body.AddComponent<BoxCollider>().size = new Vector3(1.8f, 0.7f, 4.2f);
        car.Body = root.AddComponent<Rigidbody>();
        car.Body.mass = 1500f;
        car.Body.angularDrag = 0.05f;
        // Set by hand, because the box alone would put the centre at 0.75; this low point makes
        // the car harder to roll over.
        car.Body.centerOfMass = new Vector3(0, 0.35f, 0);
        car.FrontLeft = Wheel(root, name + " FL", new Vector3(-0.8f, 0.3f, 1.35f));
        car.FrontRight = Wheel(root, name + " FR", new Vector3(0.8f, 0.3f, 1.35f));
        car.RearLeft = Wheel(root, name + " RL", new Vector3(-0.8f, 0.3f, -1.35f));
        car.RearRight = Wheel(root, name + " RR", new Vector3(0.8f, 0.3f, -1.35f));
        return car;
    }

    private static WheelCollider Wheel(GameObject root, string name, Vector3 local)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        go.transform.localPosition = local;
        var w = go.AddComponent<WheelCollider>();
        w.radius = 0.34f;
        w.mass = 20f;
        w.suspensionDistance = 0.2f;
        w.suspensionSpring = new JointSpring(50000f, 4500f, 0.5f);
        return w;
    }

    /// <summary>
    /// The values stay on the wheels until the next call. Steer and brake fall back to 0 when left
    /// out, so Drive(500) also straightens the wheels and releases the brakes. The motor acts on
    /// the rear pair, the brake on all four.
    /// </summary>
    public void Drive(float motor, float steer = 0f, float brake = 0f)
    {
        RearLeft.motorTorque = motor;
        RearRight.motorTorque = motor;
        FrontLeft.steerAngle = steer;
        FrontRight.steerAngle = steer;
        foreach (var w in Wheels)
            w.brakeTorque = brake;
    }

    public float Speed => Body.velocity.Length();

    /// <summary>
    /// Signed, unlike Speed: negative when the car rolls backwards, and close to 0 when it slides
    /// sideways.
    /// </summary>
    public float ForwardSpeed => Vector3.Dot(Body.velocity, Body.transform.forward);

    /// <summary>Heading in degrees: the yaw of the car's forward axis (0 = +z, positive towards +x).</summary>
    public float Heading
    {
        get
        {
            // With x as the first argument, a forward axis of (1, 0, 0) gives 90°. The result lies
            // between -180 and 180, so it jumps when the car turns through -z.
            var f = Body.transform.forward;
            return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
        }
    }

    public int GroundedWheels => Wheels.Count(w => w.isGrounded);
}
