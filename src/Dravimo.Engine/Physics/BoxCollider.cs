using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Dravimo.Engine;

/// <summary>A box collider: <see cref="center"/> and <see cref="size"/> in the object's local space (metres, scaled by the transform).</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] private Vector3 centerValue;
    [SerializeField] private Vector3 sizeValue = Vector3.One;

    public Vector3 center
    {
        get => centerValue;
        set { centerValue = RequireFinite(value, nameof(center)); ShapeChanged(); }
    }

    /// <summary>Full extents on each local axis; negative values are taken as positive.</summary>
    public Vector3 size
    {
        get => sizeValue;
        set { sizeValue = RequireFinite(value, nameof(size)); ShapeChanged(); }
    }

    internal override void GetLocalBounds(out Vector3 c, out Vector3 e)
    {
        c = centerValue;
        e = Vector3.Abs(sizeValue) * 0.5f;
    }

    internal override void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, bool onBody, List<RigidBodyShape> output)
    {
        var s = SafeScale(scale);
        var full = Vector3.Abs(sizeValue) * s;
        full = new Vector3(SafeSize(full.X), SafeSize(full.Y), SafeSize(full.Z));
        var offset = position + Vector3.Transform(centerValue * s, rotation);
        output.Add(new ColliderShape(this, new BoxShape(full.X, full.Y, full.Z), offset, rotation));
    }
}
