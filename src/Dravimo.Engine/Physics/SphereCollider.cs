/*
 * Stores a sphere's local centre and radius, calls ShapeChanged after either is set, and adds one
 * Jitter sphere to the output list in BuildShapes.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Dravimo.Engine;

/// <summary>A sphere collider; its radius scales with the largest axis of the transform's scale.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] private Vector3 centerValue;
    [SerializeField] private float radiusValue = 0.5f;

    public Vector3 center
    {
        get => centerValue;
        set { centerValue = RequireFinite(value, nameof(center)); ShapeChanged(); }
    }

    /// <summary>Radius in metres before scaling.</summary>
    public float radius
    {
        get => radiusValue;
        set { radiusValue = RequireFinite(value, nameof(radius), 0f); ShapeChanged(); }
    }

    internal override void GetLocalBounds(out Vector3 c, out Vector3 e)
    {
        c = centerValue;
        // Half extents, unscaled like the centre.
        e = new Vector3(radiusValue);
    }

    internal override void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, bool onBody, List<RigidBodyShape> output)
    {
        var s = SafeScale(scale);
        // A sphere has one radius, so uneven scale cannot stretch it: with s = (1, 3, 2), 0.5
        // becomes 1.5 before SafeSize.
        var r = SafeSize(radiusValue * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
        // Scale acts along local axes, so it must precede the rotation or an off-centre sphere
        // would be misplaced.
        var offset = position + Vector3.Transform(centerValue * s, rotation);
        output.Add(new ColliderShape(this, new SphereShape(r), offset, rotation));
    }
}
