using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Dravimo.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Recomputes a body's centre of mass (unless it was set) and inertia from its solid colliders at uniform
    /// density, scaled to the body's mass, and re-centres its shapes on the new pivot without moving the object.
    /// </summary>
    private void UpdateMass(Rigidbody rb)
    {
        if (rb.jbody is not { } b)
            return;
        var acc = new MassAccumulator();
        for (var i = 0; i < rb.colliders.Count; i++)
        {
            var c = rb.colliders[i];
            if (c.isTrigger)
                continue;
            for (var k = 0; k < c.shapes.Count; k++)
            {
                if (c.shapes[k] is ColliderShape s)
                    AddShapeMass(ref acc, s);
            }
        }
        var com = rb.HasCustomCenterOfMass ? rb.CustomCenterOfMass : acc.Mass > 0 ? acc.Center : Vector3.Zero;
        double m = rb.mass;
        Matrix3 inertia;
        if (acc.Mass > 0)
        {
            inertia = acc.InertiaAbout(com, m);
            // A flat or thin set of shapes still needs some inertia on every axis.
            var floor = m * 1e-4;
            inertia.M11 = Math.Max(inertia.M11, floor);
            inertia.M22 = Math.Max(inertia.M22, floor);
            inertia.M33 = Math.Max(inertia.M33, floor);
        }
        else
        {
            // No solid collider: the inertia of a 1 m cube of the body's mass.
            inertia = Matrix3.Diagonal(m / 6, m / 6, m / 6);
        }
        var t = rb.transform;
        var pos = t.position;
        var rot = t.rotation;
        rb.com = com;
        for (var i = 0; i < rb.colliders.Count; i++)
        {
            var c = rb.colliders[i];
            for (var k = 0; k < c.shapes.Count; k++)
            {
                if (c.shapes[k] is ColliderShape s)
                    s.ApplyCenterOfMass(com);
            }
        }
        b.SetMassInertia(inertia.ToJitter(), (float)m);
        b.Position = pos + Vector3.Transform(com, rot);
        b.Orientation = rot;
        if (rb.isKinematic)
        {
            b.Velocity = Jitter2.LinearMath.JVector.Zero;
            b.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
        }
    }

    private static void AddShapeMass(ref MassAccumulator acc, ColliderShape s)
    {
        var inner = s.OriginalShape;
        double m;
        Matrix3 local;
        var center = s.Placement;
        switch (inner)
        {
            case BoxShape box:
            {
                var d = (Vector3)box.Size;
                double x = d.X, y = d.Y, z = d.Z;
                m = x * y * z;
                local = Matrix3.Diagonal(m / 12 * (y * y + z * z), m / 12 * (x * x + z * z), m / 12 * (x * x + y * y));
                break;
            }
            case SphereShape sphere:
            {
                double r = sphere.Radius;
                m = 4.0 / 3.0 * Math.PI * r * r * r;
                var i = 0.4 * m * r * r;
                local = Matrix3.Diagonal(i, i, i);
                break;
            }
            case CapsuleShape capsule:
            {
                double r = capsule.Radius, h = capsule.Length;
                var mc = Math.PI * r * r * h;
                var ms = 4.0 / 3.0 * Math.PI * r * r * r;
                m = mc + ms;
                // Cylinder plus two half spheres about the capsule's centre, axis along local y.
                var axial = mc * r * r / 2 + ms * 0.4 * r * r;
                var radial = mc * (3 * r * r + h * h) / 12 + ms * (0.4 * r * r + h * h / 4 + 3 * h * r / 8);
                local = Matrix3.Diagonal(radial, axial, radial);
                break;
            }
            default:
            {
                inner.CalculateMassInertia(out var inertia, out var c, out var mf);
                m = mf;
                Vector3 cc = c;
                // Jitter reports the inertia about the shape's origin; move it to the shape's own centre.
                local = Matrix3.FromJitter(inertia) + Matrix3.ParallelAxis(-m, cc);
                center = s.Placement + Vector3.Transform(cc, s.LocalRotation);
                break;
            }
        }
        acc.Add(m, center, local.Rotated(s.LocalRotation));
    }
}
