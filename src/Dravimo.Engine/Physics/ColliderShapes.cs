using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Dravimo.Engine;

/// <summary>A Jitter shape that knows the collider it was built for, so filters and queries need no lookup.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

/// <summary>A primitive or convex shape placed in its body's frame (relative to the centre of mass).</summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    public ColliderShape(Collider owner, RigidBodyShape inner, Vector3 placement, Quaternion rotation)
        : base(inner, placement, JMatrix.CreateFromQuaternion(rotation))
    {
        Owner = owner;
        Placement = placement;
        LocalRotation = rotation;
    }

    public Collider Owner { get; }

    /// <summary>Where the inner shape sits in the body's transform frame (origin at the transform, not the centre of mass).</summary>
    public Vector3 Placement { get; }

    /// <summary>How the inner shape is turned in the body's frame.</summary>
    public Quaternion LocalRotation { get; }

    /// <summary>Jitter places shapes relative to the centre of mass, which is the body's pivot.</summary>
    public void ApplyCenterOfMass(Vector3 com) => Translation = Placement - com;
}

/// <summary>One triangle of a static mesh collider.</summary>
internal sealed class ColliderTriangleShape(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Owner { get; } = owner;
}

/// <summary>Mass, centre and inertia of a set of shapes at unit density, combined in one body frame.</summary>
internal struct MassAccumulator
{
    private double mass;
    private Vector3 weightedCenter;
    private readonly List<(double m, Vector3 c, Matrix3 i)> parts;

    public MassAccumulator()
    {
        parts = new List<(double, Vector3, Matrix3)>(4);
    }

    public readonly double Mass => mass;

    /// <summary>Adds a part with its mass, its centre (body frame) and its inertia about that centre (body axes).</summary>
    public void Add(double m, Vector3 center, in Matrix3 inertiaAboutCenter)
    {
        if (!(m > 0))
            return;
        mass += m;
        weightedCenter += center * (float)m;
        parts.Add((m, center, inertiaAboutCenter));
    }

    public readonly Vector3 Center => mass > 0 ? weightedCenter / (float)mass : Vector3.Zero;

    /// <summary>Inertia of all parts about <paramref name="pivot"/>, scaled so that the parts weigh <paramref name="totalMass"/>.</summary>
    public readonly Matrix3 InertiaAbout(Vector3 pivot, double totalMass)
    {
        var sum = default(Matrix3);
        foreach (var (m, c, i) in parts)
            sum += i + Matrix3.ParallelAxis(m, c - pivot);
        return sum * (mass > 0 ? totalMass / mass : 0);
    }
}

/// <summary>A small symmetric 3×3 matrix in double precision for mass properties.</summary>
internal struct Matrix3
{
    public double M11, M12, M13, M22, M23, M33;

    public static Matrix3 Diagonal(double x, double y, double z) => new() { M11 = x, M22 = y, M33 = z };

    /// <summary>m·(|d|²·E − d·dᵀ): the term that moves an inertia from the centre of mass to a point at offset d.</summary>
    public static Matrix3 ParallelAxis(double m, Vector3 d)
    {
        double x = d.X, y = d.Y, z = d.Z;
        return new Matrix3
        {
            M11 = m * (y * y + z * z),
            M22 = m * (x * x + z * z),
            M33 = m * (x * x + y * y),
            M12 = -m * x * y,
            M13 = -m * x * z,
            M23 = -m * y * z,
        };
    }

    /// <summary>R·I·Rᵀ: the same inertia with its axes turned by <paramref name="q"/>.</summary>
    public readonly Matrix3 Rotated(Quaternion q)
    {
        var r = Matrix4x4.CreateFromQuaternion(q);
        // Columns of R are the rotated basis vectors; System.Numerics stores them as rows.
        double[,] R =
        {
            { r.M11, r.M21, r.M31 },
            { r.M12, r.M22, r.M32 },
            { r.M13, r.M23, r.M33 },
        };
        double[,] I =
        {
            { M11, M12, M13 },
            { M12, M22, M23 },
            { M13, M23, M33 },
        };
        var o = new double[3, 3];
        for (var a = 0; a < 3; a++)
        {
            for (var b = 0; b < 3; b++)
            {
                double s = 0;
                for (var k = 0; k < 3; k++)
                {
                    for (var l = 0; l < 3; l++)
                        s += R[a, k] * I[k, l] * R[b, l];
                }
                o[a, b] = s;
            }
        }
        return new Matrix3 { M11 = o[0, 0], M12 = o[0, 1], M13 = o[0, 2], M22 = o[1, 1], M23 = o[1, 2], M33 = o[2, 2] };
    }

    public static Matrix3 operator +(Matrix3 a, Matrix3 b) => new()
    {
        M11 = a.M11 + b.M11, M12 = a.M12 + b.M12, M13 = a.M13 + b.M13,
        M22 = a.M22 + b.M22, M23 = a.M23 + b.M23, M33 = a.M33 + b.M33,
    };

    public static Matrix3 operator *(Matrix3 a, double s) => new()
    {
        M11 = a.M11 * s, M12 = a.M12 * s, M13 = a.M13 * s,
        M22 = a.M22 * s, M23 = a.M23 * s, M33 = a.M33 * s,
    };

    public readonly JSymmetricMatrix ToJitter() => new((float)M11, (float)M12, (float)M13, (float)M22, (float)M23, (float)M33);

    public static Matrix3 FromJitter(in JSymmetricMatrix m) => new() { M11 = m.M11, M12 = m.M12, M13 = m.M13, M22 = m.M22, M23 = m.M23, M33 = m.M33 };
}
