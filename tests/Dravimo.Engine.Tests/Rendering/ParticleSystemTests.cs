/*
 * Checks particle emission, lifetime, cone direction, quality scaling, pausing and cloning by
 * stepping a headless host and reading the live particles. Emitter builds a system with randomness
 * off, so counts can be worked out as rate times time, with small ranges for frame rounding. Tests
 * that rely on the full rate ask for quality level 2, since a lower level emits fewer.
 */
using System.Numerics;

namespace Dravimo.Engine.Tests.Rendering;

public sealed class ParticleSystemTests
{
    /// <summary>
    /// The setup callback runs last, so a test can override the defaults given here. It is called
    /// while the scene is being built.
    /// </summary>
    private static ParticleSystem Emitter(Action<ParticleSystem>? setup = null)
    {
        var go = new GameObject("Emitter");
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.randomness = 0f;
        ps.main.startLifetime = 10f;
        ps.emission.rateOverTime = 10f;
        setup?.Invoke(ps);
        return ps;
    }

    [Fact]
    public void EmitsAtItsRateForItsLifetimeAndStops()
    {
        ParticleSystem ps = null!;
        using var host = TestHost.Boot(_ => ps = Emitter(p => p.main.startLifetime = 1.5f), new HostOptions { QualityLevel = 2 });
        Assert.True(ps.isPlaying);
        host.StepSeconds(1f);
        Assert.InRange(ps.particleCount, 9, 11);
        host.StepSeconds(2f);
        // After 3 s the count has levelled off at rate times lifetime: 10 × 1.5 = 15.
        Assert.InRange(ps.particleCount, 14, 16);
        Assert.All(ps.Particles.ToArray(), p => Assert.True(p.remainingLifetime > 0f && p.remainingLifetime <= 1.5f));

        ps.Stop();
        Assert.False(ps.isPlaying);
        Assert.False(ps.isStopped, "the last particles still live");
        // Slightly longer than the 1.5 s lifetime, so the last particle emitted before Stop has
        // died too.
        host.StepSeconds(1.6f);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);

        ps.Play();
        ps.emission.enabled = false;
        host.StepSeconds(1f);
        Assert.Equal(0, ps.particleCount);
        // Emit works although the emission module is off; that switch governs the rate over time.
        ps.Emit(5);
        Assert.Equal(5, ps.particleCount);
        ps.Stop(stopBehavior: ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void ConeShapeAimsAlongTheEmittersForwardWithinItsAngle()
    {
        ParticleSystem ps = null!;
        using var host = TestHost.Boot(_ => ps = Emitter(p =>
        {
            p.transform.position = new Vector3(0f, 5f, 0f);
            // This pitch turns the emitter's forward axis to +Y, the axis the angles below are
            // measured from.
            p.transform.rotation = Quaternion.Euler(-90f, 0f, 0f);
            p.emission.rateOverTime = 200f;
            p.shape.angle = 20f;
            p.shape.radius = 0.5f;
        }), new HostOptions { QualityLevel = 2 });
        host.StepSeconds(0.5f);
        // About 100 are expected (200 × 0.5). The check also keeps the loop below from passing on
        // an empty set.
        Assert.True(ps.particleCount > 50);
        foreach (var p in ps.Particles)
        {
            var angle = Vector3.Angle(Vector3.UnitY, p.velocity);
            Assert.True(angle <= 20.01f, $"particle flies {angle}° off the cone axis");
            Assert.True(p.position.Y >= 5f, "particles start on the base disc and rise");
            // Setup leaves the speed alone, so 5 is the default, and it must still hold after half
            // a second of flight.
            Assert.Equal(5f, p.velocity.Length(), 3);
        }
    }

    [Fact]
    public void LowerQualityEmitsFewerAndPausedTimeFreezesThem()
    {
        // Each call boots and disposes its own host, so the two quality levels do not overlap.
        int Count(int quality)
        {
            ParticleSystem ps = null!;
            using var host = TestHost.Boot(_ => ps = Emitter(p => p.emission.rateOverTime = 100f), new HostOptions { QualityLevel = quality });
            host.StepSeconds(1f);
            return ps.particleCount;
        }
        var low = Count(0);
        var high = Count(2);
        Assert.InRange(high, 98, 102);
        Assert.InRange(low, 30, 40);

        ParticleSystem frozen = null!;
        using var h = TestHost.Boot(_ => frozen = Emitter());
        h.StepSeconds(0.5f);
        // A copy is taken because the live particles are compared with it after the pause.
        var before = frozen.Particles.ToArray();
        Time.timeScale = 0f;
        h.StepSeconds(1f);
        Assert.Equal(before, frozen.Particles.ToArray());
    }

    [Fact]
    public void InstantiateCopiesTheModulesNotTheParticles()
    {
        ParticleSystem original = null!;
        using var host = TestHost.Boot(_ => original = Emitter(p => p.emission.rateOverTime = 30f));
        host.StepSeconds(0.5f);
        var clone = Object.Instantiate(original);
        Assert.NotSame(original.emission, clone.emission);
        Assert.Equal(30f, clone.emission.rateOverTime);
        clone.emission.rateOverTime = 1f;
        Assert.Equal(30f, original.emission.rateOverTime);
        // No step has run since Instantiate, so any particle here would have been copied from the
        // original.
        Assert.Equal(0, clone.particleCount);
        Assert.True(clone.isPlaying, "play on awake");
    }
}
