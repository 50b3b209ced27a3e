using System.Numerics;

namespace Dravimo.Engine;

public sealed partial class Rigidbody
{
    /// <summary>
    /// Adds a force at the centre of mass, in world space. It acts in the next physics step: a
    /// <see cref="ForceMode.Force"/> of F changes the velocity by F / mass × step, an
    /// <see cref="ForceMode.Acceleration"/> of a by a × step, an <see cref="ForceMode.Impulse"/> of J by J / mass,
    /// a <see cref="ForceMode.VelocityChange"/> by itself. Non-finite vectors are refused with an exception.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        Collider.RequireFinite(force, nameof(force));
        if (kinematic)
            return;
        var dt = gameObject.host.Time.fixedDeltaTime;
        switch (mode)
        {
            case ForceMode.Force:
                linearImpulse += force * dt;
                break;
            case ForceMode.Acceleration:
                velocityChange += force * dt;
                break;
            case ForceMode.Impulse:
                linearImpulse += force;
                break;
            default:
                velocityChange += force;
                break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Adds a force given in the object's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force)
        => AddForce(Vector3.Transform(Collider.RequireFinite(force, nameof(force)), transform.rotation), mode);

    /// <summary>Adds a torque in world space (N·m for Force, rad/s² for Acceleration, N·m·s for Impulse, rad/s for VelocityChange).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        Collider.RequireFinite(torque, nameof(torque));
        if (kinematic)
            return;
        var dt = gameObject.host.Time.fixedDeltaTime;
        switch (mode)
        {
            case ForceMode.Force:
                angularImpulse += torque * dt;
                break;
            case ForceMode.Acceleration:
                angularVelocityChange += torque * dt;
                break;
            case ForceMode.Impulse:
                angularImpulse += torque;
                break;
            default:
                angularVelocityChange += torque;
                break;
        }
    }

    /// <summary>Adds a torque given in the object's local axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
        => AddTorque(Vector3.Transform(Collider.RequireFinite(torque, nameof(torque)), transform.rotation), mode);

    /// <summary>Adds a force at a world point: the force at the centre of mass plus the torque it makes about it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        Collider.RequireFinite(force, nameof(force));
        Collider.RequireFinite(position, nameof(position));
        if (kinematic)
            return;
        AddForce(force, mode);
        var arm = position - worldCenterOfMass;
        var torque = Vector3.Cross(arm, force);
        if (mode is ForceMode.Force or ForceMode.Impulse)
        {
            AddTorque(torque, mode);
            return;
        }
        // Acceleration and VelocityChange ignore mass for the linear part; the turning part is the matching impulse.
        var m = massValue;
        AddTorque(torque * m, mode == ForceMode.Acceleration ? ForceMode.Force : ForceMode.Impulse);
    }

    /// <summary>Drops the forces gathered for the next step.</summary>
    internal void ClearForces()
    {
        linearImpulse = Vector3.Zero;
        velocityChange = Vector3.Zero;
        angularImpulse = Vector3.Zero;
        angularVelocityChange = Vector3.Zero;
    }
}
