using System.Numerics;

namespace Dravimo.Engine;

public enum ParticleSystemSimulationSpace
{
    /// <summary>Particles move with the emitter.</summary>
    Local,

    /// <summary>Particles stay where they were emitted (exhaust, smoke trails).</summary>
    World,
}

public enum ParticleSystemShapeType
{
    /// <summary>From a disc of <see cref="ShapeModule.radius"/> along the emitter's +z, spreading by <see cref="ShapeModule.angle"/>.</summary>
    Cone,

    /// <summary>From inside a sphere of <see cref="ShapeModule.radius"/>, outwards.</summary>
    Sphere,
}

public enum ParticleSystemStopBehavior
{
    StopEmitting,
    StopEmittingAndClear,
}

/// <summary>One live particle. Position and velocity are in world space, or in the emitter's space when it simulates locally.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public Color startColor;
    public Color color;
    public float startSize;
    public float size;
    public float startLifetime;
    public float remainingLifetime;
}

/// <summary>Start values and limits of a particle system.</summary>
[Serializable]
public sealed class MainModule
{
    /// <summary>Seconds of one emission cycle.</summary>
    public float duration = 5f;

    public bool loop = true;

    public bool playOnAwake = true;

    /// <summary>Seconds a particle lives.</summary>
    public float startLifetime = 2f;

    /// <summary>Metres per second along the emission direction.</summary>
    public float startSpeed = 5f;

    /// <summary>Diameter in metres.</summary>
    public float startSize = 0.5f;

    public Color startColor = Color.white;

    /// <summary>0..1: how much lifetime, speed and size vary at random around their start values.</summary>
    public float randomness = 0.3f;

    /// <summary>Multiplies gravity (−9.81 m/s² along y); negative values make smoke rise.</summary>
    public float gravityModifier;

    /// <summary>Most particles alive at once (scaled down at lower quality).</summary>
    public int maxParticles = 500;

    public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.World;
}

/// <summary>Continuous emission.</summary>
[Serializable]
public sealed class EmissionModule
{
    public bool enabled = true;

    /// <summary>Particles per second (scaled down at lower quality).</summary>
    public float rateOverTime = 10f;
}

/// <summary>Where particles start and which way they fly.</summary>
[Serializable]
public sealed class ShapeModule
{
    public bool enabled = true;

    public ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float angle = 25f;

    /// <summary>Radius of the cone's base disc or of the sphere, in metres.</summary>
    public float radius = 0.5f;
}

/// <summary>Blends each particle's colour from its start colour to <see cref="endColor"/> over its life.</summary>
[Serializable]
public sealed class ColorOverLifetimeModule
{
    public bool enabled;

    public Color endColor = new(1f, 1f, 1f, 0f);
}

/// <summary>Scales each particle's size from 1 to <see cref="endSize"/> over its life.</summary>
[Serializable]
public sealed class SizeOverLifetimeModule
{
    public bool enabled;

    public float endSize = 2f;
}
