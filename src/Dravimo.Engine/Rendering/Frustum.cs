using System.Numerics;

namespace Dravimo.Engine;

/// <summary>The six planes of a camera's view volume in world space; normals point inwards.</summary>
public struct Frustum
{
    private Plane near;
    private Plane far;
    private Plane left;
    private Plane right;
    private Plane bottom;
    private Plane top;

    /// <summary>
    /// The view volume of a perspective camera at <paramref name="position"/> looking along the rotation's +z,
    /// with a vertical field of view in degrees and width/height <paramref name="aspect"/>.
    /// </summary>
    public static Frustum FromPerspective(Vector3 position, Quaternion rotation, float fieldOfView, float aspect, float nearPlane, float farPlane)
    {
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        var r = Vector3.Transform(Vector3.UnitX, rotation);
        var u = Vector3.Transform(Vector3.UnitY, rotation);
        var hy = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        var hx = hy * aspect;
        var fr = new Frustum
        {
            near = Through(f, position + f * nearPlane),
            far = Through(-f, position + f * farPlane),
            left = Through(Vector3.Cross(u, f - r * hx), position),
            right = Through(Vector3.Cross(f + r * hx, u), position),
            bottom = Through(Vector3.Cross(f - u * hy, r), position),
            top = Through(Vector3.Cross(r, f + u * hy), position),
        };
        return fr;
    }

    private static Plane Through(Vector3 normal, Vector3 point)
    {
        var n = Vector3.Normalize(normal);
        return new Plane(n, -Vector3.Dot(n, point));
    }

    /// <summary>False only when the box lies wholly outside one of the planes.</summary>
    public readonly bool Intersects(in Bounds b)
        => Inside(near, b) && Inside(far, b) && Inside(left, b) && Inside(right, b) && Inside(bottom, b) && Inside(top, b);

    public readonly bool Contains(Vector3 p)
        => Side(near, p) >= 0 && Side(far, p) >= 0 && Side(left, p) >= 0 && Side(right, p) >= 0 && Side(bottom, p) >= 0 && Side(top, p) >= 0;

    private static float Side(in Plane p, Vector3 v) => Vector3.Dot(p.Normal, v) + p.D;

    private static bool Inside(in Plane p, in Bounds b)
    {
        var reach = MathF.Abs(p.Normal.X) * b.extents.X + MathF.Abs(p.Normal.Y) * b.extents.Y + MathF.Abs(p.Normal.Z) * b.extents.Z;
        return Side(p, b.center) >= -reach;
    }
}
