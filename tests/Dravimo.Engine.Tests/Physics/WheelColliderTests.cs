/*
 * Checks wheel physics by driving a four-wheeled test car through a running engine host, plus the
 * friction curve on its own. The driving tests share one path: boot a scene, set torque, steering
 * and brake through Drive, advance fixed steps of 0.02 s, then read the state of the car and its
 * wheels. Expected numbers are worked out by hand for a 1,500 kg car, so changing its mass, wheel
 * radius or springs means recalculating them. A second class checks that the wheel load also
 * reaches a movable body under the car.
 */
using System.Numerics;

namespace Dravimo.Engine.Tests.Simulation;

public sealed class WheelColliderTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. Boot runs the scene callback before
    /// it returns, so car is set by the time it is used, and 100 steps (2 s) let the suspension
    /// come to rest first.
    /// </summary>
    private static (EngineHost host, TestCar car) CarOnFlatRoad(Vector3? at = null)
    {
        TestCar car = null!;
        var host = TestHost.Boot(_ =>
        {
            PhysicsScene.Ground(6000f);
            car = TestCar.Build(at ?? new Vector3(0, 0.3f, 0));
        });
        PhysicsScene.FixedSteps(host, 100);
        return (host, car);
    }

    [Fact]
    public void CarSettlesOnItsSuspensionWithTheWeightSharedByTheWheels()
    {
        var (host, car) = CarOnFlatRoad();
        using var hostScope = host;
        Assert.Equal(4, car.GroundedWheels);
        Assert.True(car.Speed < 0.001f);
        foreach (var w in car.Wheels)
        {
            // A quarter of 1,500 kg. An uneven share would mean the centre of mass is not midway
            // between the wheels.
            Assert.Equal(375f, w.sprungMass, 0.5f);
            Assert.True(w.GetGroundHit(out var hit));
            Assert.Equal("ground", hit.collider.name);
            Assert.Equal(Vector3.UnitY, hit.normal);
            Assert.Equal(375f * 9.81f, hit.force, 2f);
            // The wheel is drawn on the suspension, its lowest point on the road.
            w.GetWorldPose(out var pos, out _);
            Assert.Equal(w.radius, pos.Y, 0.01f);
        }
        // Spring 50,000 N/m holding 3,679 N below a rest point at half of 0.2 m: 0.174 m compression.
        Assert.Equal(0.174f, car.FrontLeft.compression, 0.002f);
    }

    [Fact]
    public void MotorTorqueAcceleratesTheCarInAStraightLine()
    {
        var (host, car) = CarOnFlatRoad();
        using var hostScope = host;
        car.Drive(800f);
        PhysicsScene.FixedSteps(host, 250);
        // Two driven wheels of 0.34 m at 800 N·m push 4,706 N: about 3.1 m/s² for 1,500 kg less the rolling drag.
        Assert.InRange(car.ForwardSpeed, 14f, 16f);
        Assert.True(MathF.Abs(car.Body.transform.position.X) < 0.05f, $"drifted to x = {car.Body.transform.position.X}");
        Assert.True(MathF.Abs(car.Heading) < 0.1f, $"heading {car.Heading}");
        // Rolling without slip ties wheel speed to road speed: at 15 m/s a 0.34 m wheel turns at
        // 44.1 rad/s, or about 421 rpm.
        Assert.Equal(car.ForwardSpeed / car.RearLeft.radius * 60f / (2f * MathF.PI), car.RearLeft.rpm, 1f);
        Assert.True(car.RearLeft.GetGroundHit(out var hit));
        Assert.True(MathF.Abs(hit.forwardSlip) < 0.05f, $"the tyres grip: slip {hit.forwardSlip}");
    }

    [Fact]
    public void SteeringTurnsTheCarTowardsTheSteeredSide()
    {
        var (host, car) = CarOnFlatRoad();
        using var hostScope = host;
        car.Drive(600f);
        PhysicsScene.FixedSteps(host, 150);
        car.Drive(200f, 20f);
        PhysicsScene.FixedSteps(host, 100);
        Assert.True(car.Heading > 30f, $"heading {car.Heading}");
        Assert.True(car.Body.transform.position.X > 2f);
        // up.Y is the cosine of the tilt, so 0.98 allows about 11 degrees of body roll in the
        // turn.
        Assert.True(car.Body.transform.up.Y > 0.98f, "the car stays upright");
        Assert.Equal(4, car.GroundedWheels);
        // Opposite lock runs for twice as many steps, because it must first undo a heading of more
        // than 30 before it can pass zero.
        car.Drive(200f, -20f);
        PhysicsScene.FixedSteps(host, 200);
        Assert.True(car.Heading < 0f, $"heading {car.Heading}");
    }

    [Fact]
    public void BrakesStopTheCarAndHoldIt()
    {
        var (host, car) = CarOnFlatRoad();
        using var hostScope = host;
        car.Body.velocity = new Vector3(0, 0, 20f);
        // Only the body was given speed, so the wheels get 0.2 s to catch up with the road. The
        // start point is read afterwards, which keeps this stretch out of the braking distance.
        PhysicsScene.FixedSteps(host, 10);
        var start = car.Body.transform.position.Z;
        car.Drive(0f, 0f, 3000f);
        Assert.True(host.StepUntil(() => car.Speed < 0.01f, 10));
        var distance = car.Body.transform.position.Z - start;
        // Locked wheels slide on the curve's asymptote (half the peak grip): about 40 m from 20 m/s.
        Assert.InRange(distance, 20f, 50f);
        var stopped = car.Body.transform.position;
        PhysicsScene.FixedSteps(host, 100);
        // A brake that merely damps motion would pass the stopping check and still creep here, so
        // the position is compared over another 2 s.
        Assert.True(Vector3.Distance(stopped, car.Body.transform.position) < 0.005f);
        Assert.Equal(0f, car.RearLeft.rpm, 0.01f);
    }

    [Fact]
    public void BrakedCarStandsStillOnATenDegreeSlope()
    {
        TestCar car = null!;
        using var host = TestHost.Boot(_ =>
        {
            var slope = PhysicsScene.Ground(400f);
            // Minus 10 degrees about X tips +Z upwards, so the car faces uphill. It is placed 0.3
            // m along the slope's normal with the slope's rotation, which brings the four wheels
            // down together.
            slope.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -10f * MathF.PI / 180f);
            car = TestCar.Build(slope.transform.up * 0.3f, slope.transform.rotation);
            // Braking inside the scene callback means the brakes hold from the first step, before
            // the car can start to roll.
            car.Drive(0f, 0f, 2000f);
        });
        PhysicsScene.FixedSteps(host, 100);
        var settled = car.Body.transform.position;
        PhysicsScene.FixedSteps(host, 500);
        Assert.Equal(4, car.GroundedWheels);
        Assert.True(Vector3.Distance(settled, car.Body.transform.position) < 0.001f, $"crept {Vector3.Distance(settled, car.Body.transform.position)} m");
        // Without brakes the same car rolls back down.
        car.Drive(0f);
        // Free rolling gains at most g × sin 10°, about 1.7 m/s², or 3.4 m in 2 s. The 1 m limit
        // leaves room for wheel inertia and drag, yet lies far above the 1 mm allowed with brakes
        // on.
        PhysicsScene.FixedSteps(host, 100);
        Assert.True(Vector3.Distance(settled, car.Body.transform.position) > 1f);
    }

    [Fact]
    public void CarIsStableAtTwoHundredKilometresPerHour()
    {
        var (host, car) = CarOnFlatRoad(new Vector3(0, 0.3f, -2500f));
        using var hostScope = host;
        car.Body.velocity = new Vector3(0, 0, 200f / 3.6f);
        car.Drive(300f);
        var minGrounded = 4;
        var maxTilt = 0f;
        for (var i = 0; i < 500; i++)
        {
            PhysicsScene.FixedSteps(host, 1);
            // Steps 0 to 50 count as fully grounded, giving the suspension about a second to
            // absorb the sudden jump to 55.6 m/s. Tilt gets no such allowance and is tracked from
            // the first step.
            minGrounded = Math.Min(minGrounded, i > 50 ? car.GroundedWheels : 4);
            maxTilt = MathF.Max(maxTilt, 1f - car.Body.transform.up.Y);
        }
        Assert.InRange(car.ForwardSpeed * 3.6f, 195f, 230f);
        Assert.Equal(4, minGrounded);
        // 1 - cos(tilt) below 0.001 means the body never leaned more than about 2.6 degrees.
        Assert.True(maxTilt < 0.001f, $"tilt {maxTilt}");
        Assert.True(MathF.Abs(car.Heading) < 0.2f, $"heading {car.Heading}");
        Assert.True(MathF.Abs(car.Body.transform.position.X) < 0.2f, $"drift {car.Body.transform.position.X}");
        // A lane change at speed: steer a little each way, then straight again.
        car.Drive(300f, 1.5f);
        PhysicsScene.FixedSteps(host, 25);
        car.Drive(300f, -1.5f);
        PhysicsScene.FixedSteps(host, 25);
        car.Drive(300f);
        PhysicsScene.FixedSteps(host, 150);

        Assert.True(car.Body.transform.up.Y > 0.995f);
        Assert.True(MathF.Abs(car.Body.angularVelocity.Y) < 0.05f, $"yaw rate {car.Body.angularVelocity.Y}");
        // The two steering pulses cancel in heading but leave a sideways offset. Straight running
        // was held to 0.2 m of drift above, so 0.5 m cannot come from drift alone.
        Assert.True(car.Body.transform.position.X > 0.5f, "the lane change moved the car sideways");
        Assert.Equal(4, car.GroundedWheels);
    }

    [Fact]
    public void WheelInTheAirSpinsFreelyAndBrakesToAStop()
    {
        TestCar car = null!;
        using var host = TestHost.Boot(_ =>
        {
            car = TestCar.Build(new Vector3(0, 10, 0));
            // A kinematic body stays at 10 m, so the wheels never meet a surface and torque acts
            // on their spin alone.
            car.Body.isKinematic = true;
        });
        car.Drive(100f);
        PhysicsScene.FixedSteps(host, 50);
        Assert.False(car.RearLeft.isGrounded);
        Assert.False(car.RearLeft.GetGroundHit(out _));
        Assert.True(car.RearLeft.rpm > 100f);
        // The front wheels are not driven, so with no road to turn them they must read exactly
        // zero.
        Assert.Equal(0f, car.FrontLeft.rpm);
        car.RearLeft.GetWorldPose(out var pos, out var rot);
        // The wheel hangs at full droop: body at 10 m, mount 0.3 m above it, less 0.2 m of
        // suspension travel, gives 10.1 m.
        Assert.Equal(10f + 0.3f - 0.2f, pos.Y, 3);
        Assert.True(Quaternion.Dot(rot, Quaternion.Identity) < 0.9999f, "the rendered wheel turns with its spin");
        car.Drive(0f, 0f, 500f);
        PhysicsScene.FixedSteps(host, 20);
        // Exact zero is expected: the brake has to end the spin without pushing it past zero into
        // reverse.
        Assert.Equal(0f, car.RearLeft.rpm);
    }

    [Fact]
    public void WheelWithoutARigidbodyWarnsOnce()
    {
        using var host = TestHost.Boot(_ => new GameObject("loose").AddComponent<WheelCollider>());
        PhysicsScene.FixedSteps(host, 3);
        // Three steps with one matching line show that the warning is not repeated on each step.
        Assert.Single(host.Logger.Lines, l => l.Text.Contains("WheelCollider on 'loose' has no Rigidbody"));
    }

    [Fact]
    public void FrictionCurveRisesToItsExtremumAndFallsToItsAsymptote()
    {
        var c = WheelFrictionCurve.DefaultForward;
        Assert.Equal(0f, c.Evaluate(0f));
        Assert.Equal(0.5f, c.Evaluate(0.2f), 4);
        Assert.Equal(1f, c.Evaluate(0.4f), 4);
        Assert.InRange(c.Evaluate(0.6f), 0.5f, 1f);
        Assert.Equal(0.5f, c.Evaluate(2f), 4);
        Assert.Equal(c.Evaluate(-0.3f), c.Evaluate(0.3f));
        c.stiffness = 2f;
        // Stiffness scales the grip and leaves the peak at the same slip: 1 × 2 = 2 at 0.4.
        Assert.Equal(2f, c.Evaluate(0.4f), 4);
    }
}

public sealed class WheelGroundBodyTests
{
    [Fact]
    public void ACarOnADynamicSlabPressesItDownWithItsWeight()
    {
        TestCar car = null!;
        ContactLog slabLog = null!;
        using var host = TestHost.Boot(_ =>
        {
            PhysicsScene.Ground();
            // The slab is 0.5 m thick and centred at 0.25 m, so its top lies at 0.5 m. The car
            // starts at 0.8 m, the same 0.3 m above its road as in the flat-road tests.
            var slab = PhysicsScene.Box(new Vector3(0, 0.25f, 0), 3000f, new Vector3(6, 0.5f, 8), "slab");
            slabLog = slab.gameObject.AddComponent<ContactLog>();
            car = TestCar.Build(new Vector3(0, 0.8f, 0));
        });
        PhysicsScene.FixedSteps(host, 150);
        Assert.Equal(4, car.GroundedWheels);
        Assert.True(car.RearLeft.GetGroundHit(out var hit));
        Assert.Equal("slab", hit.collider.name);
        // The slab's contact with the ground reveals whether the wheels push back on what they
        // stand on. Without that reaction the impulse would be the slab's own 589 N·s instead of
        // about 883, well outside the 5 % tolerance.
        var ground = slabLog.Collisions.Single(c => c.collider.name == "ground");
        // The ground carries slab and car: (3,000 + 1,500) kg × g over one step.
        Assert.Equal(4500f * 9.81f * 0.02f, ground.impulse.Y, 4500f * 9.81f * 0.02f * 0.05f);
        // The wheel centre sits one radius above the slab, at 0.84 m. Taking off the 0.3 m mount
        // and adding back 0.2 - 0.174 m of droop puts the body at about 0.566 m.
        Assert.InRange(car.Body.transform.position.Y, 0.55f, 0.58f);
    }
}
