using System.Numerics;

namespace Dravimo.Engine;

/// <summary>A spring with a damper: spring rate in N/m, damper in N·s/m, and the rest point of a wheel's travel (0 = fully extended, 1 = fully compressed).</summary>
[Serializable]
public struct JointSpring
{
    public float spring;
    public float damper;
    public float targetPosition;

    public JointSpring(float spring, float damper, float targetPosition)
    {
        this.spring = spring;
        this.damper = damper;
        this.targetPosition = targetPosition;
    }
}

/// <summary>
/// Tyre grip against slip: grip rises to <see cref="extremumValue"/> at <see cref="extremumSlip"/>, then falls
/// to <see cref="asymptoteValue"/> at <see cref="asymptoteSlip"/> and stays there; <see cref="stiffness"/> scales
/// it all (use it for surfaces). Grip values are friction coefficients (force / load).
/// </summary>
[Serializable]
public struct WheelFrictionCurve
{
    public float extremumSlip;
    public float extremumValue;
    public float asymptoteSlip;
    public float asymptoteValue;
    public float stiffness;

    public WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness)
    {
        this.extremumSlip = extremumSlip;
        this.extremumValue = extremumValue;
        this.asymptoteSlip = asymptoteSlip;
        this.asymptoteValue = asymptoteValue;
        this.stiffness = stiffness;
    }

    /// <summary>The default rolling-direction curve (0.4, 1, 0.8, 0.5, 1).</summary>
    public static WheelFrictionCurve DefaultForward => new(0.4f, 1f, 0.8f, 0.5f, 1f);

    /// <summary>The default sideways curve (0.2, 1, 0.5, 0.75, 1).</summary>
    public static WheelFrictionCurve DefaultSideways => new(0.2f, 1f, 0.5f, 0.75f, 1f);

    /// <summary>The grip at a slip (its absolute value is used), stiffness included.</summary>
    public readonly float Evaluate(float slip)
    {
        slip = MathF.Abs(slip);
        float value;
        if (slip <= extremumSlip)
            value = extremumSlip > 0f ? extremumValue * slip / extremumSlip : extremumValue;
        else
            value = SlidingValue(slip);
        return MathF.Max(0f, value * stiffness);
    }

    /// <summary>
    /// The grip limit the wheel solver uses: below the extremum the tyre holds up to its peak grip (it sticks),
    /// beyond it the curve falls towards the asymptote as the tyre slides.
    /// </summary>
    internal readonly float Limit(float slip)
    {
        slip = MathF.Abs(slip);
        var value = slip <= extremumSlip ? extremumValue : SlidingValue(slip);
        return MathF.Max(0f, value * stiffness);
    }

    private readonly float SlidingValue(float slip)
    {
        if (slip >= asymptoteSlip || asymptoteSlip <= extremumSlip)
            return asymptoteValue;
        // A smooth step between the extremum and the asymptote.
        var t = (slip - extremumSlip) / (asymptoteSlip - extremumSlip);
        t = t * t * (3f - 2f * t);
        return extremumValue + (asymptoteValue - extremumValue) * t;
    }
}

/// <summary>Where and how a wheel touches the ground (see <see cref="WheelCollider.GetGroundHit"/>).</summary>
public struct WheelHit
{
    /// <summary>The contact point in world space.</summary>
    public Vector3 point { get; set; }

    /// <summary>The ground's surface normal at the contact.</summary>
    public Vector3 normal { get; set; }

    /// <summary>The wheel's rolling direction along the ground (steering included).</summary>
    public Vector3 forwardDir { get; set; }

    /// <summary>The wheel's sideways direction along the ground (to its right).</summary>
    public Vector3 sidewaysDir { get; set; }

    /// <summary>The suspension force on the body in the last step, newtons.</summary>
    public float force { get; set; }

    /// <summary>Rolling slip: (tyre surface speed − ground speed) / speed; positive while driving, −1 with a locked wheel.</summary>
    public float forwardSlip { get; set; }

    /// <summary>Sideways slip angle in radians, positive when the tyre slides to its right.</summary>
    public float sidewaysSlip { get; set; }

    public Collider collider { get; set; }
}
