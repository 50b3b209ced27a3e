using System.Numerics;
using Dravimo.Engine;

namespace Dravimo.Vehicles;

public sealed partial class CarController
{
    /// <summary>How quickly full linear steering assistance turns the velocity towards the heading, per second.</summary>
    private const float LinearHelperRate = 4f;

    /// <summary>How quickly full angular steering assistance pulls the yaw rate to the wheels' demand, per second.</summary>
    private const float AngularHelperRate = 6f;

    /// <summary>Sideways acceleration, m/s², the steering may ask for at low speed (about 1.1 g).</summary>
    private const float LowSpeedCorneringGrip = 11f;

    /// <summary>Sideways acceleration, m/s², the steering may ask for at and above the high-speed steering speed.</summary>
    private const float HighSpeedCorneringGrip = 6f;

    /// <summary>Below this forward speed, km/h, the car may change between first and reverse.</summary>
    private const float DirectionChangeSpeed = 3f;

    private const float AirDensity = 1.225f;

    // Per-wheel easing of the anti-lock brakes and traction control (1 = full torque).
    private float absFL = 1f, absFR = 1f, absRL = 1f, absRR = 1f;
    private float tcsFL = 1f, tcsFR = 1f, tcsRL = 1f, tcsRR = 1f;

    protected override void FixedUpdate()
    {
        if (rigid is null || drivetrain is null || rigid.isKinematic)
            return;
        var dt = Time.deltaTime;
        if (dt <= 0f)
            return;
        var forwardKmh = forwardSpeed;

        // Pedals: in reverse the brake pedal drives backwards and the throttle brakes.
        var throttle = Mathf.Clamp01(throttleInput);
        var brake = Mathf.Clamp01(brakeInput);
        if (canControl && engineRunning)
        {
            if (!drivetrain.InReverse && forwardKmh < DirectionChangeSpeed && brake > 0.1f && throttle < 0.1f)
                drivetrain.SelectDirection(true);
            else if (drivetrain.InReverse && forwardKmh > -DirectionChangeSpeed && throttle > 0.1f && brake < 0.1f)
                drivetrain.SelectDirection(false);
        }
        var drivePedal = drivetrain.InReverse ? brake : throttle;
        var brakePedal = drivetrain.InReverse ? throttle : brake;
        if (!canControl)
        {
            drivePedal = 0f;
            brakePedal = 1f;
        }
        if (!engineRunning)
            drivePedal = 0f;

        // Nitrous.
        var wantBoost = useNitrous && canControl && engineRunning && boostInput > 0.1f && drivePedal > 0.1f && !drivetrain.InReverse;
        var nos = nitrous;
        boosting = Nitrous.Step(ref nos, ref nosIdleTime, wantBoost, dt);
        nitrous = nos;
        var boostShare = boosting ? Mathf.Clamp01(boostInput) : 0f;

        // Engine and gearbox; the pedal fades out over the last 3 km/h below the top speed.
        var limit = drivetrain.InReverse ? maxReverseSpeed : maxSpeed + nosSpeedBonus * boostShare;
        drivePedal *= Mathf.Clamp01((limit - MathF.Abs(forwardKmh)) / 3f);
        var torque = drivetrain.Step(DrivenWheelRpm(), drivePedal, dt, DrivenWheelGrounded()) * (1f + nosTorqueBonus * boostShare);
        ApplyDrive(torque);
        ApplyBrakes(brakePedal, Mathf.Clamp01(handbrakeInput), drivePedal);
        ApplySteering(forwardKmh, dt);

        var grounded = GroundedWheels();
        if (grounded >= 2 && handbrakeInput < 0.1f)
            ApplySteeringAssistance(forwardKmh, dt);
        if (grounded > 0)
            ApplyAntiRoll();
        ApplyAerodynamics();
    }

    private float DrivenWheelRpm()
    {
        float sum = 0f;
        var n = 0;
        if (wheelDrive != WheelDrive.RearWheels)
        {
            Add(frontLeftWheelCollider, ref sum, ref n);
            Add(frontRightWheelCollider, ref sum, ref n);
        }
        if (wheelDrive != WheelDrive.FrontWheels)
        {
            Add(rearLeftWheelCollider, ref sum, ref n);
            Add(rearRightWheelCollider, ref sum, ref n);
        }
        return n == 0 ? 0f : sum / n;

        static void Add(WheelCollider? w, ref float s, ref int count)
        {
            if (w is null)
                return;
            s += w.rpm;
            count++;
        }
    }

    /// <summary>Whether any driven wheel touches the ground.</summary>
    private bool DrivenWheelGrounded()
    {
        var front = wheelDrive != WheelDrive.RearWheels;
        var rear = wheelDrive != WheelDrive.FrontWheels;
        return (front && (frontLeftWheelCollider is { isGrounded: true } || frontRightWheelCollider is { isGrounded: true }))
            || (rear && (rearLeftWheelCollider is { isGrounded: true } || rearRightWheelCollider is { isGrounded: true }));
    }

    private void ApplyDrive(float totalTorque)
    {
        var front = wheelDrive != WheelDrive.RearWheels;
        var rear = wheelDrive != WheelDrive.FrontWheels;
        var driven = (front ? 2 : 0) + (rear ? 2 : 0);
        var each = totalTorque / driven;
        Drive(frontLeftWheelCollider, front ? each : 0f, ref tcsFL);
        Drive(frontRightWheelCollider, front ? each : 0f, ref tcsFR);
        Drive(rearLeftWheelCollider, rear ? each : 0f, ref tcsRL);
        Drive(rearRightWheelCollider, rear ? each : 0f, ref tcsRR);
    }

    private void Drive(WheelCollider? wheel, float torque, ref float tcs)
    {
        if (wheel is null)
            return;
        if (tractionControl && torque != 0f)
        {
            if (wheel.GetGroundHit(out var hit))
            {
                // No more torque than the tyre can put down under its load; then ease off a wheel that still
                // spins faster than the ground and give the torque back as it grips again.
                var grip = wheel.forwardFriction.extremumValue * wheel.forwardFriction.stiffness;
                var limit = hit.force * grip * wheel.radius * 1.1f;
                torque = Math.Clamp(torque, -limit, limit);
                var spinning = MathF.Sign(torque) * hit.forwardSlip > 0.25f;
                tcs = spinning ? MathF.Max(0.3f, tcs - 0.1f) : MathF.Min(1f, tcs + 0.05f);
            }
            else
            {
                // A wheel in the air would only spin up.
                torque *= 0.2f;
            }
        }
        else
        {
            tcs = MathF.Min(1f, tcs + 0.05f);
        }
        wheel.motorTorque = torque * tcs;
    }

    private void ApplyBrakes(float pedal, float handbrake, float drivePedal)
    {
        var front = pedal * brakeTorque * brakeBalance * 2f;
        var rear = pedal * brakeTorque * (1f - brakeBalance) * 2f;
        // Rolling resistance and engine braking while no pedal is pressed.
        var coast = drivePedal <= 0.01f && pedal <= 0.01f ? 40f : 0f;
        Brake(frontLeftWheelCollider, front + coast, 0f, ref absFL);
        Brake(frontRightWheelCollider, front + coast, 0f, ref absFR);
        Brake(rearLeftWheelCollider, rear + coast, handbrake * handbrakeTorque, ref absRL);
        Brake(rearRightWheelCollider, rear + coast, handbrake * handbrakeTorque, ref absRR);

        // The handbrake also lets the tail slide: less sideways grip on the rear wheels.
        var grip = Mathf.Lerp(1f, handbrakeRearGrip, handbrake);
        SetRearGrip(rearLeftWheelCollider, rearLeftSideways, grip);
        SetRearGrip(rearRightWheelCollider, rearRightSideways, grip);
    }

    private void Brake(WheelCollider? wheel, float torque, float handbrake, ref float abs)
    {
        if (wheel is null)
            return;
        if (antiLockBrakes && torque > 0f && speed > 6f && wheel.GetGroundHit(out var hit))
        {
            // No more pressure than the tyre can hold under its load; a tyre turning much slower than the ground
            // is about to lock anyway: release some pressure, then build it up again.
            var grip = wheel.forwardFriction.extremumValue * wheel.forwardFriction.stiffness;
            torque = MathF.Min(torque, hit.force * grip * wheel.radius * 1.0f);
            var locking = hit.forwardSlip < -0.12f;
            abs = locking ? MathF.Max(0.3f, abs - 0.2f) : MathF.Min(1f, abs + 0.1f);
        }
        else
        {
            abs = 1f;
        }
        wheel.brakeTorque = MathF.Max(torque * abs, handbrake);
    }

    private static void SetRearGrip(WheelCollider? wheel, WheelFrictionCurve normal, float share)
    {
        if (wheel is null)
            return;
        var curve = normal;
        curve.stiffness = normal.stiffness * share;
        if (MathF.Abs(wheel.sidewaysFriction.stiffness - curve.stiffness) > 1e-4f)
            wheel.sidewaysFriction = curve;
    }

    private void ApplySteering(float forwardKmh, float dt)
    {
        var t = highSpeedSteerAngleAtSpeed > 0f ? MathF.Abs(forwardKmh) / highSpeedSteerAngleAtSpeed : 1f;
        var lockAngle = Mathf.Lerp(steerAngle, highSpeedSteerAngle, t);
        var target = Math.Clamp(steerInput, -1f, 1f) * lockAngle;
        currentSteerAngle = Mathf.MoveTowards(currentSteerAngle, target, steeringSpeed * dt);
        if (frontLeftWheelCollider is not null)
            frontLeftWheelCollider.steerAngle = currentSteerAngle;
        if (frontRightWheelCollider is not null)
            frontRightWheelCollider.steerAngle = currentSteerAngle;
    }

    private int GroundedWheels()
    {
        var n = 0;
        if (frontLeftWheelCollider is { isGrounded: true })
            n++;
        if (frontRightWheelCollider is { isGrounded: true })
            n++;
        if (rearLeftWheelCollider is { isGrounded: true })
            n++;
        if (rearRightWheelCollider is { isGrounded: true })
            n++;
        return n;
    }

    /// <summary>
    /// Steering assistance. Linear: turns the ground-plane velocity towards the heading, keeping its length.
    /// Angular: pulls the yaw rate towards the rate the front wheels ask for (a bicycle model, capped by grip).
    /// </summary>
    private void ApplySteeringAssistance(float forwardKmh, float dt)
    {
        var rb = rigid!;
        var up = transform.up;
        var v = rb.velocity;
        var vUp = Vector3.Dot(v, up);
        var flat = v - up * vUp;
        var flatSpeed = flat.Length();
        if (flatSpeed < 1.5f)
            return;

        // On the highway a player's car that is let go straightens up along the road, as a driver would steer it
        // back, instead of carrying on across the lanes at the angle a key tap left it. The pull fades in as the
        // steering comes back to the centre, so small steady corrections still move the car.
        var onRoad = straightenOnRoad && forwardKmh > HighwayRule.StraighteningMinSpeed;
        var letGo = onRoad ? 1f - Mathf.Clamp01(MathF.Abs(steerInput) / HighwayRule.SteeringLetGo) : 0f;
        var straighten = letGo > 0f;

        var linear = Mathf.Lerp(Mathf.Clamp01(steerHelperLinearVelStrength) * LinearHelperRate, HighwayRule.StraighteningGripRate, letGo) * dt;
        if (linear > 0f)
        {
            var heading = transform.forward;
            heading -= up * Vector3.Dot(heading, up);
            if (heading.LengthSquared() > 1e-6f)
            {
                heading = Vector3.Normalize(heading) * (forwardKmh >= 0f ? 1f : -1f);
                var turned = Vector3.Slerp(flat, heading * flatSpeed, MathF.Min(1f, linear));
                rb.velocity = turned + up * vUp;
            }
        }

        // A player's car on the highway holds the yaw its steering asks for firmly, so a held key moves it over
        // steadily instead of letting the front tyres slew it round.
        var angular = onRoad
            ? HighwayRule.YawHoldRate * dt
            : Mathf.Clamp01(steerHelperAngularVelStrength) * AngularHelperRate * dt;
        if (angular > 0f)
        {
            var forwardMs = forwardKmh / 3.6f;
            var wanted = forwardMs * MathF.Tan(currentSteerAngle * Mathf.Deg2Rad) / wheelbase;
            if (straighten)
                wanted += letGo * HighwayRule.StraighteningYawRate(transform.forward);
            var gripCap = CorneringGrip(forwardKmh) / MathF.Max(MathF.Abs(forwardMs), 1f);
            wanted = Math.Clamp(wanted, -gripCap, gripCap);
            var w = rb.angularVelocity;
            var yaw = Vector3.Dot(w, up);
            rb.angularVelocity = w + up * ((wanted - yaw) * MathF.Min(1f, angular));
        }
    }

    /// <summary>
    /// The sideways acceleration, m/s², the yaw the wheels ask for may reach: the tyres' full grip at town speeds,
    /// narrowing towards <see cref="HighSpeedCorneringGrip"/> at <see cref="highSpeedSteerAngleAtSpeed"/>, so a held
    /// key at motorway speed moves the car over a lane instead of throwing it across the road.
    /// </summary>
    private float CorneringGrip(float forwardKmh)
    {
        var t = highSpeedSteerAngleAtSpeed > 0f ? MathF.Abs(forwardKmh) / highSpeedSteerAngleAtSpeed : 1f;
        return Mathf.Lerp(LowSpeedCorneringGrip, HighSpeedCorneringGrip, t);
    }

    private void ApplyAntiRoll()
    {
        AntiRoll(frontLeftWheelCollider, frontRightWheelCollider);
        AntiRoll(rearLeftWheelCollider, rearRightWheelCollider);
    }

    private void AntiRoll(WheelCollider? left, WheelCollider? right)
    {
        if (left is null || right is null || antiRollStiffness <= 0f)
            return;
        var groundedL = left.GetGroundHit(out var hitL);
        var groundedR = right.GetGroundHit(out var hitR);
        var travelL = groundedL ? Extension(left, hitL) : 1f;
        var travelR = groundedR ? Extension(right, hitR) : 1f;
        var force = (travelL - travelR) * antiRollStiffness;
        if (groundedL)
            rigid!.AddForceAtPosition(left.transform.up * -force, left.transform.TransformPoint(left.center));
        if (groundedR)
            rigid!.AddForceAtPosition(right.transform.up * force, right.transform.TransformPoint(right.center));
    }

    /// <summary>How far the suspension hangs out, 0 (fully compressed) to 1 (fully extended).</summary>
    private static float Extension(WheelCollider w, in WheelHit hit)
    {
        if (w.suspensionDistance <= 1e-4f)
            return 0f;
        var top = w.transform.TransformPoint(w.center);
        var ext = Vector3.Dot(top - hit.point, w.transform.up) - w.radius;
        return Mathf.Clamp01(ext / w.suspensionDistance);
    }

    private void ApplyAerodynamics()
    {
        var rb = rigid!;
        var v = rb.velocity;
        var s = v.Length();
        if (s < 0.5f)
            return;
        var drag = -v * (0.5f * AirDensity * dragArea * s);
        var forwardMs = Vector3.Dot(v, transform.forward);
        var down = -transform.up * (downforce * forwardMs * forwardMs);
        rb.AddForce(drag + down);
    }
}
