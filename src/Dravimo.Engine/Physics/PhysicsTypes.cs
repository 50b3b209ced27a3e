namespace Dravimo.Engine;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> interprets its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over the next fixed step (mass matters).</summary>
    Force,

    /// <summary>An acceleration in m/s², applied over the next fixed step (mass ignored).</summary>
    Acceleration,

    /// <summary>An impulse in newton-seconds, applied at once in the next step (mass matters).</summary>
    Impulse,

    /// <summary>A velocity change in m/s, applied at once in the next step (mass ignored).</summary>
    VelocityChange,
}

/// <summary>World axes along which a rigid body may not move or about which it may not turn.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Whether the rendered pose of a body is interpolated between physics steps.</summary>
public enum RigidbodyInterpolation
{
    /// <summary>Rendered at the pose of the last step.</summary>
    None,

    /// <summary>Rendered between the last two steps' poses (one step behind, smooth at any frame rate).</summary>
    Interpolate,
}

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.queriesHitTriggers"/>.</summary>
    UseGlobal,
    Ignore,
    Collide,
}

/// <summary>How a body is kept from passing through thin obstacles at speed.</summary>
public enum CollisionDetectionMode
{
    /// <summary>Contacts are found once per step (cheapest; a fast body can pass through something thinner than its travel per step).</summary>
    Discrete,

    /// <summary>Swept contact tests catch what a fast body would pass in one step.</summary>
    Continuous,
}
