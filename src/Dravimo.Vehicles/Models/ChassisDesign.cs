namespace Dravimo.Vehicles;

/// <summary>
/// The physical layout of a four-wheeled car template: sizes in metres (the root sits on the ground, z forward),
/// mass in kilograms, suspension in N/m and N·s/m.
/// </summary>
public sealed record ChassisDesign
{
    public float Mass { get; init; } = 1500f;

    /// <summary>Size of the lower body's collider.</summary>
    public float BodyLength { get; init; } = 4.4f;
    public float BodyWidth { get; init; } = 1.8f;
    public float BodyHeight { get; init; } = 0.62f;

    /// <summary>Height of the body's underside above the ground at rest.</summary>
    public float BodyBottom { get; init; } = 0.36f;

    /// <summary>The cabin's collider: length, height and how far it sits from the body's middle (negative = back).</summary>
    public float CabinLength { get; init; } = 2.1f;
    public float CabinHeight { get; init; } = 0.55f;
    public float CabinOffset { get; init; } = -0.25f;
    public float CabinWidth { get; init; } = 1.6f;

    public float WheelBase { get; init; } = 2.7f;
    public float Track { get; init; } = 1.56f;
    public float WheelRadius { get; init; } = 0.34f;
    public float WheelWidth { get; init; } = 0.24f;
    public float SuspensionDistance { get; init; } = 0.2f;
    public float Spring { get; init; } = 60000f;
    public float Damper { get; init; } = 5000f;

    /// <summary>Height of the centre of mass above the ground.</summary>
    public float CenterOfMassHeight { get; init; } = 0.5f;

    public CarController.WheelDrive Drive { get; init; } = CarController.WheelDrive.AllWheels;

    /// <summary>Top speed, km/h.</summary>
    public float MaxSpeed { get; init; } = 205f;

    /// <summary>Scales the engine's torque curve.</summary>
    public float TorqueScale { get; init; } = 1f;

    /// <summary>Sideways grip of the tyres (friction coefficient at the peak).</summary>
    public float Grip { get; init; } = 1.05f;
}
