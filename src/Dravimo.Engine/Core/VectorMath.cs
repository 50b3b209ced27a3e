/*
 * Adds vector and quaternion operations to the System.Numerics types, computed from their
 * arguments alone with no stored state. The quaternion maths sits in one static class as ordinary
 * methods, and a second class forwards to it so that the same calls can be written on the
 * Quaternion type itself. Angles cross the public surface in degrees and are converted to radians
 * only inside. Degenerate input, such as a near-zero length or parallel directions, is mostly
 * caught by small thresholds before a division or normalisation could produce NaN.
 */
using System.Numerics;

namespace Dravimo.Engine;

/// <summary>Game-style members on System.Numerics vectors (x right, y up, z forward).</summary>
public static class VectorExtensions
{
    /// <summary>
    /// The receiver has no name here, so these members are called on the type, as in Vector3.up.
    /// The block further down names its receiver and so adds members to a value.
    /// </summary>
    extension(Vector3)
    {
        public static Vector3 zero => Vector3.Zero;
        public static Vector3 one => Vector3.One;
        public static Vector3 up => Vector3.UnitY;
        public static Vector3 down => -Vector3.UnitY;
        public static Vector3 right => Vector3.UnitX;
        public static Vector3 left => -Vector3.UnitX;
        public static Vector3 forward => Vector3.UnitZ;
        public static Vector3 back => -Vector3.UnitZ;

        /// <summary>Moves <paramref name="current"/> towards <paramref name="target"/> by at most <paramref name="maxDistanceDelta"/>.</summary>
        public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
        {
            var d = target - current;
            var len = d.Length();
            // Returning the target itself on the last step avoids overshoot and leaves no rounding
            // residue, so callers can compare for equality. The zero-length test matters for a
            // negative delta, where the first test fails and the division would be 0/0. A negative
            // delta otherwise moves away from the target.
            return len <= maxDistanceDelta || len == 0f ? target : current + d / len * maxDistanceDelta;
        }

        /// <summary>Spherical interpolation of two vectors: direction along the arc, length lerped (factor clamped).</summary>
        public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
        {
            t = Mathf.Clamp01(t);
            var la = a.Length();
            var lb = b.Length();
            // A vector this short has no usable direction, so a straight lerp stands in for the
            // arc.
            if (la < 1e-6f || lb < 1e-6f)
                return Vector3.Lerp(a, b, t);
            var na = a / la;
            var nb = b / lb;
            // Rounding can push the dot product of two unit vectors just past 1, where Acos
            // returns NaN.
            var dot = Math.Clamp(Vector3.Dot(na, nb), -1f, 1f);
            var theta = MathF.Acos(dot) * t;
            Vector3 dir;
            // The angle travelled is tiny when t is near 0 or the directions nearly agree. A
            // normalised lerp is accurate enough there and needs no perpendicular direction.
            if (theta < 1e-5f)
            {
                dir = Vector3.Normalize(Vector3.Lerp(na, nb, t));
            }
            else
            {
                // The part of nb at right angles to na, which spans the plane of the arc. Opposite
                // directions leave almost nothing, so any perpendicular is taken to choose a
                // plane.
                var rel = nb - na * dot;
                if (rel.LengthSquared() < 1e-10f)
                    rel = Perpendicular(na);
                // Example: a = (2,0,0), b = (0,4,0), t = 0.5 gives theta = 45°, direction (0.707,
                // 0.707, 0) and length 3, so about (2.12, 2.12, 0).
                dir = na * MathF.Cos(theta) + Vector3.Normalize(rel) * MathF.Sin(theta);
            }
            return dir * (la + (lb - la) * t);
        }

        /// <summary>Unsigned angle between two vectors in degrees.</summary>
        public static float Angle(Vector3 from, Vector3 to)
        {
            var denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
            if (denom < 1e-15f)
                return 0f;
            return MathF.Acos(Math.Clamp(Vector3.Dot(from, to) / denom, -1f, 1f)) * Mathf.Rad2Deg;
        }

        /// <summary>Signed angle from <paramref name="from"/> to <paramref name="to"/> about <paramref name="axis"/>, in degrees.</summary>
        public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
        {
            var angle = Vector3.Angle(from, to);
            var sign = MathF.Sign(Vector3.Dot(axis, Vector3.Cross(from, to)));
            // A zero sign, as for parallel or opposite vectors, keeps the angle positive, so a
            // half turn gives 180. About +y, going from +z to +x gives +90.
            return sign < 0 ? -angle : angle;
        }

        // Subtracts the part of v along the normal. Dividing by the squared length means the
        // normal need not be unit length; a near-zero normal returns v unchanged.
        public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal)
        {
            var sq = planeNormal.LengthSquared();
            return sq < 1e-15f ? v : v - planeNormal * (Vector3.Dot(v, planeNormal) / sq);
        }

        public static Vector3 Project(Vector3 v, Vector3 onNormal)
        {
            var sq = onNormal.LengthSquared();
            return sq < 1e-15f ? Vector3.Zero : onNormal * (Vector3.Dot(v, onNormal) / sq);
        }

        // Compares squared lengths so that the square root is taken only when the vector must be
        // shortened.
        public static Vector3 ClampMagnitude(Vector3 v, float maxLength)
        {
            var sq = v.LengthSquared();
            return sq > maxLength * maxLength ? v / MathF.Sqrt(sq) * maxLength : v;
        }

        public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;
    }

    extension(Vector3 v)
    {
        public float magnitude => v.Length();
        public float sqrMagnitude => v.LengthSquared();

        /// <summary>The unit vector, or zero for a (near) zero vector.</summary>
        public Vector3 normalized => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.Zero;
    }

    /// <summary>
    /// Expects a unit vector. Crossing with an axis nearly parallel to n would give a very short
    /// result, so y replaces x once n leans strongly along x.
    /// </summary>
    private static Vector3 Perpendicular(Vector3 n)
        => MathF.Abs(n.X) < 0.9f ? Vector3.Normalize(Vector3.Cross(n, Vector3.UnitX)) : Vector3.Normalize(Vector3.Cross(n, Vector3.UnitY));
}

/// <summary>Rotation helpers. Euler angles are degrees applied roll (z), pitch (x), then yaw (y).</summary>
public static class QuaternionExtensions
{
    /// <summary>Rotation from Euler angles in degrees (x pitch, positive looks down; y yaw, positive turns +z towards +x; z roll).</summary>
    public static Quaternion Euler(float x, float y, float z)
        => Quaternion.CreateFromYawPitchRoll(y * Mathf.Deg2Rad, x * Mathf.Deg2Rad, z * Mathf.Deg2Rad);

    public static Quaternion Euler(Vector3 e) => Euler(e.X, e.Y, e.Z);

    /// <summary>Rotation about an axis by degrees.</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
        => Quaternion.CreateFromAxisAngle(axis.LengthSquared() > 0 ? Vector3.Normalize(axis) : Vector3.UnitY, degrees * Mathf.Deg2Rad);

    /// <summary>The rotation whose forward (+z) is <paramref name="forward"/> and whose up is as close to <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f)
            return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        // Up is parallel to forward, or zero, so it fixes no sideways direction. World up takes
        // over, or z when forward is itself nearly vertical.
        if (r.LengthSquared() < 1e-10f)
            r = Vector3.Cross(MathF.Abs(f.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // System.Numerics transforms row vectors, so the rows are the images of the x, y and z
        // axes: right, up, forward.
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        var d = Vector3.Dot(a, b);
        if (d > 0.999999f)
            return Quaternion.Identity;
        // For opposite directions the cross product and 1 + d both approach zero, so the general
        // formula breaks down. A half turn about any axis perpendicular to a does the job.
        if (d < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f)
                axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        // The cross product has length sin θ and 1 + d is 1 + cos θ; normalising turns them into
        // the sine and cosine of θ/2. At 90° both parts are 1 and become 0.707.
        return Quaternion.Normalize(new Quaternion(c, 1f + d));
    }

    /// <summary>Angle between two rotations in degrees.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // q and -q are the same rotation, so the absolute value picks the shorter way round.
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return dot > 0.999999f ? 0f : 2f * MathF.Acos(dot) * Mathf.Rad2Deg;
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        var angle = Angle(from, to);
        // Angle reports 0 below roughly 0.16°, so the last sliver snaps to the target and the
        // division below never sees zero. Otherwise 90° apart with a 30° limit gives a Slerp
        // factor of 1/3.
        if (angle == 0f)
            return to;
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegreesDelta / angle));
    }

    /// <summary>Euler angles in degrees, each in [0, 360), for the roll-pitch-yaw order of <see cref="Euler(float,float,float)"/>.</summary>
    public static Vector3 ToEulerAngles(this Quaternion q)
    {
        q = Quaternion.Normalize(q);
        var f = Vector3.Transform(Vector3.UnitZ, q);
        var r = Vector3.Transform(Vector3.UnitX, q);
        var u = Vector3.Transform(Vector3.UnitY, q);
        var sinX = Math.Clamp(-f.Y, -1f, 1f);
        var x = MathF.Asin(sinX);
        float y, z;
        // Within about 0.26° of straight up or down, yaw and roll turn about the same line and
        // cannot be told apart. Roll is set to 0 and yaw carries the whole turn: Euler(90, 30, 10)
        // reads back as about (90, 20, 0).
        if (MathF.Abs(sinX) > 0.99999f)
        {
            z = 0f;
            y = MathF.Atan2(-r.Z, r.X);
        }
        else
        {
            y = MathF.Atan2(f.X, f.Z);
            z = MathF.Atan2(r.Y, u.Y);
        }
        return new Vector3(Wrap(x * Mathf.Rad2Deg), Wrap(y * Mathf.Rad2Deg), Wrap(z * Mathf.Rad2Deg));
    }

    private static float Wrap(float deg)
    {
        // The remainder keeps the sign of its input, so -30 becomes 330. Values just under 360
        // collapse to 0, so that a tiny negative rounding error does not read as a full turn.
        var w = deg % 360f;
        if (w < 0f)
            w += 360f;
        return w >= 359.9995f ? 0f : w;
    }
}

/// <summary>Game-style members on System.Numerics quaternions.</summary>
public static class QuaternionMembers
{
    extension(Quaternion)
    {
        public static Quaternion identity => Quaternion.Identity;

        public static Quaternion Euler(float x, float y, float z) => QuaternionExtensions.Euler(x, y, z);

        public static Quaternion Euler(Vector3 e) => QuaternionExtensions.Euler(e);

        public static Quaternion LookRotation(Vector3 forward) => QuaternionExtensions.LookRotation(forward, Vector3.UnitY);

        public static Quaternion LookRotation(Vector3 forward, Vector3 up) => QuaternionExtensions.LookRotation(forward, up);

        public static Quaternion AngleAxis(float degrees, Vector3 axis) => QuaternionExtensions.AngleAxis(degrees, axis);

        public static Quaternion FromToRotation(Vector3 from, Vector3 to) => QuaternionExtensions.FromToRotation(from, to);

        public static float Angle(Quaternion a, Quaternion b) => QuaternionExtensions.Angle(a, b);

        public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta) => QuaternionExtensions.RotateTowards(from, to, maxDegreesDelta);
    }

    extension(Quaternion q)
    {
        // Recomputed from the quaternion on each read, so the result can differ from the angles
        // the rotation was built with while describing the same rotation.
        public Vector3 eulerAngles => q.ToEulerAngles();
    }
}

/// <summary>Game-style members on System.Numerics 2D vectors.</summary>
public static class Vector2Extensions
{
    extension(Vector2)
    {
        public static Vector2 zero => Vector2.Zero;
        public static Vector2 one => Vector2.One;
    }

    extension(Vector2 v)
    {
        public float magnitude => v.Length();
        public Vector2 normalized => v.LengthSquared() > 1e-12f ? Vector2.Normalize(v) : Vector2.Zero;
    }
}
