/*
 * Describes a capsule in local space and turns it into a physics shape. The setters validate
 * first, then store and call ShapeChanged, so a rejected value leaves the old geometry in place
 * and a collider in a world is queued for rebuilding. GetLocalBounds gives the unscaled box, while
 * BuildShapes applies the scale and places the shape in the body's frame.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Dravimo.Engine;

/// <summary>A capsule collider: a cylinder of <see cref="height"/> (end to end, caps included) with round ends, along a local axis.</summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField] private Vector3 centerValue;
    [SerializeField] private float radiusValue = 0.5f;
    [SerializeField] private float heightValue = 2f;
    [SerializeField] private int directionValue = 1;

    public Vector3 center
    {
        get => centerValue;
        set { centerValue = RequireFinite(value, nameof(center)); ShapeChanged(); }
    }

    public float radius
    {
        get => radiusValue;
        set { radiusValue = RequireFinite(value, nameof(radius), 0f); ShapeChanged(); }
    }

    /// <summary>Total height including both caps, in metres before scaling.</summary>
    public float height
    {
        get => heightValue;
        set { heightValue = RequireFinite(value, nameof(height), 0f); ShapeChanged(); }
    }

    /// <summary>The axis of the capsule: 0 = x, 1 = y, 2 = z.</summary>
    public int direction
    {
        get => directionValue;
        set
        {
            if (value is < 0 or > 2)
                throw new ArgumentOutOfRangeException(nameof(direction), value, "A capsule's direction is 0 (x), 1 (y) or 2 (z).");
            directionValue = value;
            ShapeChanged();
        }
    }

    internal override void GetLocalBounds(out Vector3 c, out Vector3 e)
    {
        c = centerValue;
        // A height below the diameter still leaves a full sphere: height 0.5 with radius 0.5 gives
        // half 0.5, not 0.25.
        var half = MathF.Max(heightValue * 0.5f, radiusValue);
        e = directionValue switch
        {
            0 => new Vector3(half, radiusValue, radiusValue),
            2 => new Vector3(radiusValue, radiusValue, half),
            _ => new Vector3(radiusValue, half, radiusValue),
        };
    }

    internal override void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, bool onBody, List<RigidBodyShape> output)
    {
        var s = SafeScale(scale);
        float axisScale, radialScale;
        Quaternion axisTurn;
        switch (directionValue)
        {
            case 0:
                axisScale = s.X;
                // The cross-section must stay round, so the larger of the two sideways scales sets
                // the radius.
                radialScale = MathF.Max(s.Y, s.Z);
                // Turns the shape's y axis onto x; it lands on -x, which is the same for a
                // symmetric capsule.
                axisTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
                break;
            case 2:
                axisScale = s.Z;
                radialScale = MathF.Max(s.X, s.Y);
                axisTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
                break;
            default:
                axisScale = s.Y;
                radialScale = MathF.Max(s.X, s.Z);
                axisTurn = Quaternion.Identity;
                break;
        }
        var r = SafeSize(radiusValue * radialScale);
        // With height 2 and radius 0.5, an axis scale of 2 leaves 4 - 1 = 3; a sideways scale of 3
        // makes r 1.5, and 2 - 3 is raised to 0, giving a sphere.
        var length = MathF.Max(0f, heightValue * axisScale - 2f * r);
        var offset = position + Vector3.Transform(centerValue * s, rotation);
        // Jitter's capsule runs along its local y axis; the cylinder part is the length between the caps.
        var shape = length > 1e-5f ? (RigidBodyShape)new CapsuleShape(r, length) : new SphereShape(r);
        // The axis turn applies first, then the collider's rotation; the offset above leaves it
        // out because the centre is given in the transform's own axes.
        output.Add(new ColliderShape(this, shape, offset, Quaternion.Normalize(rotation * axisTurn)));
    }
}
