using System.Numerics;

namespace Dravimo.Engine;

/// <summary>
/// Emits camera-facing particles (smoke, sparks, dust, water). Simulated by the engine in scaled game time
/// during the animation stage of the frame (so it runs headless and stands still at time scale 0); the
/// renderer draws the live particles as billboards. Rates and limits shrink at lower quality levels.
/// Main thread only; no allocation after the first play.
/// </summary>
public sealed class ParticleSystem : Behaviour, IRenderRegistered
{
    public MainModule main = new();
    public EmissionModule emission = new();
    public ShapeModule shape = new();
    public ColorOverLifetimeModule colorOverLifetime = new();
    public SizeOverLifetimeModule sizeOverLifetime = new();

    /// <summary>Adds light (fire, sparks) instead of blending over the scene (smoke, dust).</summary>
    public bool additive;

    private Particle[] particles = [];
    private int count;
    private float emitAccumulator;
    private float cycleTime;
    private bool playing;
    private bool emitting;
    private bool paused;
    private uint rng;

    private RenderSlot renderSlot = new();

    ref RenderSlot IRenderRegistered.RenderSlot => ref renderSlot;

    /// <summary>The render world that lists this component while it is enabled.</summary>
    internal RenderWorld? world => renderSlot.World;

    /// <summary>Between Play and Stop (or the end of a run that does not loop and whose particles are gone).</summary>
    public bool isPlaying => playing;

    /// <summary>Whether new particles are being made now.</summary>
    public bool isEmitting => playing && emitting && !paused;

    /// <summary>Not playing and no particle left.</summary>
    public bool isStopped => !playing && count == 0;

    public bool isPaused => paused;

    public int particleCount => count;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float time => cycleTime;

    /// <summary>The live particles (valid until the next simulation step).</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    public float startSpeed { get => main.startSpeed; set => main.startSpeed = value; }
    public float startLifetime { get => main.startLifetime; set => main.startLifetime = value; }
    public float startSize { get => main.startSize; set => main.startSize = value; }
    public Color startColor { get => main.startColor; set => main.startColor = value; }
    public bool loop { get => main.loop; set => main.loop = value; }
    public bool playOnAwake { get => main.playOnAwake; set => main.playOnAwake = value; }
    public int maxParticles { get => main.maxParticles; set => main.maxParticles = Math.Max(0, value); }
    public bool enableEmission { get => emission.enabled; set => emission.enabled = value; }
    public float emissionRate { get => emission.rateOverTime; set => emission.rateOverTime = value; }

    /// <summary>Starts (or resumes) emitting from the beginning of a cycle; on this system and its children by default.</summary>
    public void Play(bool withChildren = true)
    {
        if (withChildren)
        {
            foreach (var child in GetComponentsInChildren<ParticleSystem>())
                child.PlaySelf();
        }
        else
        {
            PlaySelf();
        }
    }

    /// <summary>Stops emitting; the live particles finish their lives unless asked to clear.</summary>
    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        if (withChildren)
        {
            foreach (var child in GetComponentsInChildren<ParticleSystem>(true))
                child.StopSelf(stopBehavior);
        }
        else
        {
            StopSelf(stopBehavior);
        }
    }

    /// <summary>Freezes the particles where they are until <see cref="Play"/>.</summary>
    public void Pause() => paused = true;

    /// <summary>Removes every live particle.</summary>
    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="amount"/> particles at once (up to the particle limit).</summary>
    public void Emit(int amount)
    {
        EnsureStorage();
        var cap = Math.Min(particles.Length, Limit(world?.Quality.ParticleFactor ?? 1f));
        for (var i = 0; i < amount && count < cap; i++)
            Spawn();
    }

    private void PlaySelf()
    {
        EnsureStorage();
        if (paused && playing)
        {
            paused = false;
            return;
        }
        paused = false;
        if (!playing)
        {
            cycleTime = 0f;
            emitAccumulator = 0f;
        }
        playing = true;
        emitting = true;
    }

    private void StopSelf(ParticleSystemStopBehavior behaviour)
    {
        playing = false;
        emitting = false;
        paused = false;
        if (behaviour == ParticleSystemStopBehavior.StopEmittingAndClear)
            count = 0;
    }

    private int Limit(float factor) => Math.Max(main.maxParticles > 0 ? 1 : 0, (int)(main.maxParticles * factor));

    private void EnsureStorage()
    {
        if (particles.Length < main.maxParticles)
            Array.Resize(ref particles, main.maxParticles);
        if (rng == 0)
            rng = world?.NextParticleSeed() ?? 0x9E3779B9u;
    }

    /// <summary>Advances the particles by <paramref name="dt"/> seconds; <paramref name="qualityFactor"/> scales rate and limit.</summary>
    internal void Simulate(float dt, float qualityFactor)
    {
        if (paused || dt <= 0f)
            return;
        var gravity = new Vector3(0f, -9.81f * main.gravityModifier, 0f);
        var colourOn = colorOverLifetime.enabled;
        var sizeOn = sizeOverLifetime.enabled;
        for (var i = count - 1; i >= 0; i--)
        {
            ref var p = ref particles[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0f)
            {
                particles[i] = particles[count - 1];
                count--;
                continue;
            }
            p.velocity += gravity * dt;
            p.position += p.velocity * dt;
            var age = 1f - p.remainingLifetime / p.startLifetime;
            p.color = colourOn ? Color.LerpUnclamped(p.startColor, p.startColor * colorOverLifetime.endColor, age) : p.startColor;
            p.size = sizeOn ? p.startSize * (1f + (sizeOverLifetime.endSize - 1f) * age) : p.startSize;
        }

        if (!playing)
            return;
        if (emitting)
        {
            cycleTime += dt;
            if (cycleTime >= main.duration)
            {
                if (main.loop)
                    cycleTime -= MathF.Max(main.duration, 1e-3f) * MathF.Floor(cycleTime / MathF.Max(main.duration, 1e-3f));
                else
                    emitting = false;
            }
            if (emission.enabled && emission.rateOverTime > 0f)
            {
                EnsureStorage();
                emitAccumulator += emission.rateOverTime * qualityFactor * dt;
                var cap = Math.Min(particles.Length, Limit(qualityFactor));
                while (emitAccumulator >= 1f)
                {
                    emitAccumulator -= 1f;
                    if (count < cap)
                        Spawn();
                }
            }
        }
        if (!emitting && count == 0 && !main.loop)
            playing = false;
    }

    private void Spawn()
    {
        var r = main.randomness;
        Vector3 localPos, localDir;
        if (shape.enabled && shape.shapeType == ParticleSystemShapeType.Sphere)
        {
            localDir = RandomUnitVector();
            localPos = localDir * shape.radius * MathF.Cbrt(Next01());
        }
        else if (shape.enabled)
        {
            var a = Next01() * MathF.Tau;
            var d = MathF.Sqrt(Next01());
            var disc = new Vector2(MathF.Cos(a) * d, MathF.Sin(a) * d);
            var spread = MathF.Tan(Math.Clamp(shape.angle, 0f, 89f) * Mathf.Deg2Rad);
            localPos = new Vector3(disc * shape.radius, 0f);
            localDir = Vector3.Normalize(new Vector3(disc * spread, 1f));
        }
        else
        {
            localPos = Vector3.Zero;
            localDir = Vector3.UnitZ;
        }
        var speed = main.startSpeed * Vary(r);
        Vector3 pos, vel;
        if (main.simulationSpace == ParticleSystemSimulationSpace.World)
        {
            var m = transform.localToWorldMatrix;
            pos = Vector3.Transform(localPos, m);
            vel = Vector3.Transform(localDir, transform.rotation) * speed;
        }
        else
        {
            pos = localPos;
            vel = localDir * speed;
        }
        var life = MathF.Max(0.01f, main.startLifetime * Vary(r));
        var size = main.startSize * Vary(r);
        particles[count++] = new Particle
        {
            position = pos,
            velocity = vel,
            startColor = main.startColor,
            color = main.startColor,
            startSize = size,
            size = size,
            startLifetime = life,
            remainingLifetime = life,
        };
    }

    private float Vary(float r) => 1f + (Next01() - 0.5f) * Math.Clamp(r, 0f, 1f);

    private Vector3 RandomUnitVector()
    {
        var z = Next01() * 2f - 1f;
        var a = Next01() * MathF.Tau;
        var s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(s * MathF.Cos(a), s * MathF.Sin(a), z);
    }

    private float Next01()
    {
        // xorshift32: each system has its own stream, so particles never shift the game's random numbers.
        var x = rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    protected internal override void OnEnable()
    {
        RenderWorld.Of(gameObject.host).Register(this);
        if (main.playOnAwake)
            PlaySelf();
    }

    protected internal override void OnDisable() => world?.Unregister(this);
}
