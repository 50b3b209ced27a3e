/*
 * Holds the axis-aligned box and the ray used for world-space geometry. The box stores only its
 * centre and half size, and derives corners and full size from them on demand. Both Encapsulate
 * overloads go to corners and back through FromMinMax, overwriting the struct in place, so they
 * must be called on a variable, not on a copy. The overlap tests rely on non-negative extents,
 * which the constructor and the size setter ensure by taking absolute values.
 */
using System.Numerics;

namespace Dravimo.Engine;

/// <summary>An axis-aligned box in world space (metres).</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = Vector3.Abs(size) * 0.5f;
    }

    public Vector3 center;

    /// <summary>Half the size on each axis.</summary>
    public Vector3 extents;

    public Vector3 size { readonly get => extents * 2f; set => extents = Vector3.Abs(value) * 0.5f; }

    public readonly Vector3 min => center - extents;

    public readonly Vector3 max => center + extents;

    /// <summary>
    /// Swapped corners give the same box, because the constructor takes the absolute size: 4 and 0
    /// on an axis give centre 2 and extent 2.
    /// </summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public readonly bool Contains(Vector3 point)
        => point.X >= center.X - extents.X && point.X <= center.X + extents.X
        && point.Y >= center.Y - extents.Y && point.Y <= center.Y + extents.Y
        && point.Z >= center.Z - extents.Z && point.Z <= center.Z + extents.Z;

    public readonly bool Intersects(Bounds other)
    {
        var d = Vector3.Abs(center - other.center);
        var e = extents + other.extents;
        // Touching faces count as overlap: centres 0 and 2 with extents 1 and 1 give 2 <= 2.
        return d.X <= e.X && d.Y <= e.Y && d.Z <= e.Z;
    }

    /// <summary>Grows the box to include <paramref name="point"/>.</summary>
    public void Encapsulate(Vector3 point)
    {
        var lo = Vector3.Min(min, point);
        var hi = Vector3.Max(max, point);
        this = FromMinMax(lo, hi);
    }

    public void Encapsulate(Bounds other)
    {
        var lo = Vector3.Min(min, other.min);
        var hi = Vector3.Max(max, other.max);
        this = FromMinMax(lo, hi);
    }

    /// <summary>The world box around a local box carried by <paramref name="localToWorld"/>.</summary>
    internal static Bounds Transform(Vector3 localCenter, Vector3 localExtents, in Matrix4x4 localToWorld)
    {
        var c = Vector3.Transform(localCenter, localToWorld);
        // Extents of a transformed box: |M| applied to the local extents (rows of the 3x3 part).
        var ex = MathF.Abs(localToWorld.M11) * localExtents.X + MathF.Abs(localToWorld.M21) * localExtents.Y + MathF.Abs(localToWorld.M31) * localExtents.Z;
        var ey = MathF.Abs(localToWorld.M12) * localExtents.X + MathF.Abs(localToWorld.M22) * localExtents.Y + MathF.Abs(localToWorld.M32) * localExtents.Z;
        var ez = MathF.Abs(localToWorld.M13) * localExtents.X + MathF.Abs(localToWorld.M23) * localExtents.Y + MathF.Abs(localToWorld.M33) * localExtents.Z;
        // Set through the fields, since the constructor expects a full size and would halve these.
        // A box with extents 1 turned 45° about z gets about 1.414 on x and y, so the result can
        // be looser than the turned box.
        return new Bounds { center = c, extents = new Vector3(ex, ey, ez) };
    }

    public readonly bool Equals(Bounds other) => center == other.center && extents == other.extents;

    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);

    public override readonly int GetHashCode() => HashCode.Combine(center, extents);

    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);

    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);

    public override readonly string ToString() => $"Center: {center}, Extents: {extents}";
}

/// <summary>A ray in world space: an origin and a unit direction.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        // A direction no longer than about 1e-6 becomes zero instead of being normalized; GetPoint
        // then returns the origin for any finite distance.
        this.direction = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : Vector3.Zero;
    }

    public Vector3 origin { get; }

    public Vector3 direction { get; }

    public Vector3 GetPoint(float distance) => origin + direction * distance;

    public override string ToString() => $"Origin: {origin}, Dir: {direction}";
}
