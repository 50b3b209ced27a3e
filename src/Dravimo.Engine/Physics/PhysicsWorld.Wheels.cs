using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Dravimo.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>Solver passes over a body's wheels per step (sequential impulses).</summary>
    private const int WheelIterations = 8;

    /// <summary>Wheel spin is kept below this many rad/s (about 10,000 rpm).</summary>
    private const float MaxWheelSpin = 1000f;

    // Pushes of wheels on dynamic bodies they stand on, applied a share per substep.
    private readonly List<(Jitter2.Dynamics.RigidBody body, Vector3 impulse, Vector3 point)> groundPushes = new(16);

    private void ApplyGroundPushes(int substeps)
    {
        for (var i = 0; i < groundPushes.Count; i++)
        {
            var (body, impulse, point) = groundPushes[i];
            JVector j = impulse / substeps;
            JVector p = point;
            body.ApplyImpulse(j, p);
        }
    }

    /// <summary>The world inverse inertia of one body for the wheel solver, with frozen axes removed.</summary>
    private struct InverseInertia
    {
        private float m11, m12, m13, m21, m22, m23, m31, m32, m33;
        private RigidbodyConstraints frozen;

        public static InverseInertia Of(Rigidbody rb)
        {
            var b = rb.jbody!;
            var local = b.InverseInertia;
            Quaternion q = b.Orientation;
            var r = Matrix4x4.CreateFromQuaternion(q);
            // R (column-vector form) has the rotated basis vectors as columns: R[i,j] = r.M(j+1)(i+1).
            Span<float> R = [r.M11, r.M21, r.M31, r.M12, r.M22, r.M32, r.M13, r.M23, r.M33];
            Span<float> I = [local.M11, local.M12, local.M13, local.M12, local.M22, local.M23, local.M13, local.M23, local.M33];
            Span<float> o = stackalloc float[9];
            for (var i = 0; i < 3; i++)
            {
                for (var j = 0; j < 3; j++)
                {
                    float s = 0;
                    for (var k = 0; k < 3; k++)
                    {
                        for (var l = 0; l < 3; l++)
                            s += R[i * 3 + k] * I[k * 3 + l] * R[j * 3 + l];
                    }
                    o[i * 3 + j] = s;
                }
            }
            return new InverseInertia
            {
                m11 = o[0], m12 = o[1], m13 = o[2],
                m21 = o[3], m22 = o[4], m23 = o[5],
                m31 = o[6], m32 = o[7], m33 = o[8],
                frozen = rb.constraints,
            };
        }

        public readonly Vector3 Apply(Vector3 x)
        {
            x = FreezeAngular(x, frozen);
            var y = new Vector3(
                m11 * x.X + m12 * x.Y + m13 * x.Z,
                m21 * x.X + m22 * x.Y + m23 * x.Z,
                m31 * x.X + m32 * x.Y + m33 * x.Z);
            return FreezeAngular(y, frozen);
        }
    }

    private static float EffectiveInverseMass(float invMass, in InverseInertia ii, Vector3 arm, Vector3 dir)
    {
        var rn = Vector3.Cross(arm, dir);
        return invMass + Vector3.Dot(rn, ii.Apply(rn));
    }

    /// <summary>
    /// Suspension and tyre impulses for every wheeled body, solved before the Jitter step so that contacts see them.
    /// Per wheel: a soft spring-damper along the suspension (implicit, stable at any stiffness), a bump stop, and
    /// tyre grip along and across the rolling direction, limited by load × friction curve; the wheel's spin is
    /// coupled to the rolling grip, driven by the motor and held by the brake.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void StepWheels(float h)
    {
        groundPushes.Clear();
        for (var i = 0; i < bodies.Count; i++)
        {
            bodies[i].wheelVelocityChange = Vector3.Zero;
            bodies[i].wheelAngularVelocityChange = Vector3.Zero;
        }
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.wheels.Count == 0)
                continue;
            if (rb.isKinematic)
            {
                for (var k = 0; k < rb.wheels.Count; k++)
                {
                    ProbeWheel(rb, rb.wheels[k], default, 0f, h);
                    BrakeWheel(rb.wheels[k], h);
                }
                continue;
            }
            SolveWheels(rb, h);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SolveWheels(Rigidbody rb, float h)
    {
        var b = rb.jbody!;
        var invMass = 1f / rb.mass;
        var ii = InverseInertia.Of(rb);
        var wheels = rb.wheels;
        for (var k = 0; k < wheels.Count; k++)
            ProbeWheel(rb, wheels[k], ii, invMass, h);

        // The wheels see the velocity the body will have once this step's gravity has acted (gravity is applied
        // in the substeps, after the wheels), so that a car at rest stays exactly at rest.
        var constraints = rb.constraints;
        var gravityStep = rb.useGravity ? FreezeLinear(Gravity * h, constraints) : Vector3.Zero;
        Vector3 v = (Vector3)b.Velocity + gravityStep;
        Vector3 w = b.AngularVelocity;
        for (var iter = 0; iter < WheelIterations; iter++)
        {
            for (var k = 0; k < wheels.Count; k++)
            {
                var wheel = wheels[k];
                if (!wheel.grounded)
                    continue;
                var r = wheel.arm;
                // The suspension pushes along the ground normal, like a contact: at speed on a pitched body the
                // suspension axis would otherwise read forward motion as compression.
                var up = wheel.contactNormal;

                // Suspension: soft constraint that reproduces spring and damper implicitly.
                var spring = wheel.suspensionSpring;
                var travelLength = wheel.suspensionDistance;
                var vp = v + Vector3.Cross(w, r) - wheel.groundVelocity;
                var jv = Vector3.Dot(vp, up);
                var alpha = MathF.Max(h * h * spring.spring + h * spring.damper, 1e-9f);
                var rest = spring.targetPosition * travelLength;
                var springTerm = h * spring.spring * (wheel.compression - rest) / alpha;
                var dl = (springTerm - jv - wheel.normalImpulse / alpha) / (wheel.kUp + 1f / alpha);
                var total = MathF.Max(0f, wheel.normalImpulse + dl);
                dl = total - wheel.normalImpulse;
                wheel.normalImpulse = total;
                ApplyImpulse(ref v, ref w, up * dl, r, invMass, ii, constraints);

                // Bump stop: past full compression the wheel pushes back like a contact.
                var over = wheel.compression - travelLength;
                if (over > 0f)
                {
                    vp = v + Vector3.Cross(w, r) - wheel.groundVelocity;
                    jv = Vector3.Dot(vp, up);
                    var bias = 0.3f * over / h;
                    var db = (bias - jv) / wheel.kUp;
                    var bt = MathF.Max(0f, wheel.bumpImpulse + db);
                    db = bt - wheel.bumpImpulse;
                    wheel.bumpImpulse = bt;
                    ApplyImpulse(ref v, ref w, up * db, r, invMass, ii, constraints);
                }

                // Tyre grip: rolling direction coupled to the wheel's spin and brake, and sideways.
                var load = wheel.normalImpulse + wheel.bumpImpulse;
                var inertia = wheel.SpinInertia;
                var radius = wheel.radius;
                vp = v + Vector3.Cross(w, r) - wheel.groundVelocity;
                var vLong = Vector3.Dot(vp, wheel.forwardDir);
                var maxF = wheel.forwardLimit * load;
                var maxS = wheel.sideLimit * load;
                var brakeLimit = wheel.brakeTorque * h;
                SolveRolling(wheel, vLong, maxF, brakeLimit, out var df, out var dbrake);
                // Sideways the tyre is a stiff spring in slip angle (the curve's rising part) at speed, and
                // holds rigidly at low speed so that a parked car does not creep.
                var gamma = wheel.sideCompliance / MathF.Max(load, 1e-6f);
                var ds = -(Vector3.Dot(vp, wheel.sideDir) + gamma * wheel.sideImpulse) / (wheel.kSide + gamma);
                var f = wheel.forwardImpulse + df;
                var side = wheel.sideImpulse + ds;
                // Friction ellipse: the combined grip never exceeds either limit.
                var ef = maxF > 1e-9f ? f / maxF : 0f;
                var es = maxS > 1e-9f ? side / maxS : 0f;
                if (maxF <= 1e-9f)
                    f = 0f;
                if (maxS <= 1e-9f)
                    side = 0f;
                var e2 = ef * ef + es * es;
                if (e2 > 1f)
                {
                    var scale = 1f / MathF.Sqrt(e2);
                    f *= scale;
                    side *= scale;
                    df = f - wheel.forwardImpulse;
                    // The brake still tries to hold the wheel against the reduced grip.
                    var want = wheel.brakeImpulse + df * radius - wheel.spin * inertia;
                    dbrake = Math.Clamp(want, -brakeLimit, brakeLimit) - wheel.brakeImpulse;
                }
                df = f - wheel.forwardImpulse;
                ds = side - wheel.sideImpulse;
                wheel.forwardImpulse = f;
                wheel.sideImpulse = side;
                wheel.brakeImpulse += dbrake;
                ApplyImpulse(ref v, ref w, wheel.forwardDir * df + wheel.sideDir * ds, r, invMass, ii, constraints);
                wheel.spin += (dbrake - df * radius) / inertia;
            }
            for (var k = 0; k < wheels.Count; k++)
            {
                if (!wheels[k].grounded)
                    BrakeWheel(wheels[k], h);
            }
        }
        // The wheels' change of velocity is applied a share per substep, like gravity, so that the two cancel
        // substep by substep for a car at rest (no sinking, no creep on a slope).
        rb.wheelVelocityChange = FreezeLinear(v - gravityStep - (Vector3)b.Velocity, constraints);
        rb.wheelAngularVelocityChange = FreezeAngular(w - (Vector3)b.AngularVelocity, constraints);

        for (var k = 0; k < wheels.Count; k++)
        {
            var wheel = wheels[k];
            wheel.suspensionForce = (wheel.normalImpulse + wheel.bumpImpulse) / h;
            if (wheel.grounded && wheel.groundHit.collider?.body is { isKinematic: false, jbody: { } other } && other != b)
            {
                // The ground is another body: it takes the opposite push.
                var j = wheel.contactNormal * (wheel.normalImpulse + wheel.bumpImpulse) + wheel.forwardDir * wheel.forwardImpulse + wheel.sideDir * wheel.sideImpulse;
                // Spread over the substeps like gravity, so that the ground body's own contacts carry it evenly.
                groundPushes.Add((other, -j, wheel.contactPoint));
            }
        }
    }

    /// <summary>
    /// The rolling grip and the brake of one wheel solved together against the body's response along the rolling
    /// direction: first as a held wheel (no slip, no spin), then with the brake at its limit, then with the grip at
    /// its limit. A brake that can hold the car holds it without creep.
    /// </summary>
    private static void SolveRolling(WheelCollider wheel, float vLong, float maxGrip, float maxBrake, out float df, out float db)
    {
        var inertia = wheel.SpinInertia;
        var radius = wheel.radius;
        var k = wheel.kForward;
        var spin = wheel.spin;
        var f0 = wheel.forwardImpulse;
        var b0 = wheel.brakeImpulse;

        // Held: the body stops along the rolling direction and the wheel stops turning.
        df = -vLong / k;
        db = df * radius - spin * inertia;
        if (MathF.Abs(f0 + df) <= maxGrip && MathF.Abs(b0 + db) <= maxBrake)
            return;

        // Brake at its limit (or free), grip holds: tyre surface speed matches the ground.
        var bt = Math.Clamp(b0 + db, -maxBrake, maxBrake);
        db = bt - b0;
        df = -(vLong - (spin + db / inertia) * radius) / (k + radius * radius / inertia);
        if (MathF.Abs(f0 + df) <= maxGrip)
            return;

        // Grip at its limit: the tyre slides; the brake takes what spin it can.
        var ft = Math.Clamp(f0 + df, -maxGrip, maxGrip);
        df = ft - f0;
        var want = b0 + df * radius - spin * inertia;
        db = Math.Clamp(want, -maxBrake, maxBrake) - b0;
    }

    private static void BrakeWheel(WheelCollider wheel, float h)
    {
        var inertia = wheel.SpinInertia;
        var limit = wheel.brakeTorque * h;
        var db = -wheel.spin * inertia;
        var bt = Math.Clamp(wheel.brakeImpulse + db, -limit, limit);
        db = bt - wheel.brakeImpulse;
        wheel.brakeImpulse = bt;
        wheel.spin += db / inertia;
    }

    private static void ApplyImpulse(ref Vector3 v, ref Vector3 w, Vector3 impulse, Vector3 arm, float invMass, in InverseInertia ii, RigidbodyConstraints constraints)
    {
        v += FreezeLinear(impulse * invMass, constraints);
        w += ii.Apply(Vector3.Cross(arm, impulse));
    }

    /// <summary>Casts the wheel's ray and prepares its contact frame, grip limits and the spin from motor and damping.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ProbeWheel(Rigidbody rb, WheelCollider wheel, in InverseInertia ii, float invMass, float h)
    {
        var b = rb.jbody!;
        var t = wheel.transform;
        var rot = t.rotation;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var origin = t.TransformPoint(wheel.center);
        var radius = wheel.radius;
        var travelLength = wheel.suspensionDistance;
        wheel.upDir = up;
        wheel.normalImpulse = 0f;
        wheel.bumpImpulse = 0f;
        wheel.forwardImpulse = 0f;
        wheel.sideImpulse = 0f;
        wheel.brakeImpulse = 0f;

        BeginWheelQuery(wheel.gameObject.layer, b);
        wheel.grounded = RaycastNearest(origin, -up, travelLength + radius, out var hit);
        if (!wheel.grounded)
        {
            wheel.groundHit = default;
            wheel.travel = travelLength;
            wheel.compression = 0f;
            wheel.forwardSlip = 0f;
            wheel.sideSlip = 0f;
            DriveSpin(wheel, h);
            return;
        }
        wheel.groundHit = hit;
        var travel = hit.distance - radius;
        wheel.compression = travelLength - travel;
        wheel.travel = Math.Clamp(travel, 0f, travelLength);
        var n = hit.normal;
        wheel.contactPoint = hit.point;
        wheel.contactNormal = n;
        var steer = Quaternion.CreateFromAxisAngle(up, wheel.steerAngle * Mathf.Deg2Rad);
        var forward = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, rot), steer);
        var along = forward - n * Vector3.Dot(forward, n);
        if (along.LengthSquared() < 1e-8f)
            along = Vector3.Cross(Vector3.Transform(Vector3.UnitX, rot), n);
        along = Vector3.Normalize(along);
        var side = Vector3.Normalize(Vector3.Cross(n, along));
        wheel.forwardDir = along;
        wheel.sideDir = side;
        var app = hit.point + up * wheel.forceAppPointDistance;
        wheel.arm = app - (Vector3)b.Position;
        wheel.groundVelocity = hit.collider.body is { jbody: { } g }
            ? (Vector3)g.Velocity + Vector3.Cross(g.AngularVelocity, hit.point - (Vector3)g.Position)
            : Vector3.Zero;
        if (rb.isKinematic)
        {
            DriveSpin(wheel, h);
            return;
        }
        wheel.kUp = MathF.Max(EffectiveInverseMass(invMass, ii, wheel.arm, n), 1e-9f);
        wheel.kForward = MathF.Max(EffectiveInverseMass(invMass, ii, wheel.arm, along), 1e-9f);
        wheel.kSide = MathF.Max(EffectiveInverseMass(invMass, ii, wheel.arm, side), 1e-9f);

        // Slip before this step's grip decides how much the tyre can hold.
        Vector3 vb = b.Velocity;
        var vp = vb + Vector3.Cross(b.AngularVelocity, wheel.arm) - wheel.groundVelocity;
        var vLong = Vector3.Dot(vp, along);
        var vLat = Vector3.Dot(vp, side);
        var surface = wheel.spin * radius;
        var reference = MathF.Max(MathF.Max(MathF.Abs(vLong), MathF.Abs(surface)), 1f);
        wheel.forwardSlip = (surface - vLong) / reference;
        wheel.sideSlip = MathF.Atan2(vLat, MathF.Max(MathF.Abs(vLong), 1f));
        wheel.forwardLimit = wheel.forwardFriction.Limit(wheel.forwardSlip);
        wheel.sideLimit = wheel.sidewaysFriction.Limit(wheel.sideSlip);
        // Cornering stiffness from the curve: peak grip at the extremum slip angle. As compliance per unit of load
        // impulse: slip angle × speed / grip. Blended in between 2 and 10 m/s.
        var sideways = wheel.sidewaysFriction;
        var peak = MathF.Max(sideways.extremumValue * sideways.stiffness, 1e-6f);
        var blend = Math.Clamp((MathF.Abs(vLong) - 2f) / 8f, 0f, 1f);
        wheel.sideCompliance = blend * sideways.extremumSlip * MathF.Abs(vLong) / peak;
        DriveSpin(wheel, h);
    }

    /// <summary>Motor torque and spin damping act on the wheel; the grip then passes the torque to the ground.</summary>
    private static void DriveSpin(WheelCollider wheel, float h)
    {
        var inertia = wheel.SpinInertia;
        wheel.spin += wheel.motorTorque * h / inertia;
        wheel.spin /= 1f + wheel.wheelDampingRate * h / inertia;
        wheel.spin = Math.Clamp(wheel.spin, -MaxWheelSpin, MaxWheelSpin);
    }

    /// <summary>After the step: the rendered spin of every wheel.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FinishWheels(float h)
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var wheels = bodies[i].wheels;
            for (var k = 0; k < wheels.Count; k++)
            {
                var wheel = wheels[k];
                wheel.spinAngle = (wheel.spinAngle + wheel.spin * h) % (2f * MathF.PI);
            }
        }
    }
}
