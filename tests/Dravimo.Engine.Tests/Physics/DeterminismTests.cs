/*
 * Runs one busy scene for ten seconds and reduces the end states to a single number. RunScene
 * builds crates, a ball, a scripted car, a trigger zone and a kinematic lift, advances 500 frames,
 * and hashes the listed bodies. The test runs it twice in one process and compares the hashes,
 * then compares the first with the stored GoldenHash, which also covers other processes.
 */
using System.Numerics;

namespace Dravimo.Engine.Tests.Simulation;

public sealed class DeterminismTests
{
    /// <summary>
    /// The body states after the 10 s scene below. It must come out the same in every run and every process
    /// on this platform; when the physics changes on purpose, run the test and put the new value here.
    /// </summary>
    private const ulong GoldenHash = 0x88A10A71EBA00359UL;

    /// <summary>Drives the test car on a fixed script from FixedUpdate.</summary>
    private sealed class ScriptedDriver : Behaviour
    {
        public TestCar Car = null!;
        private int step;

        protected internal override void FixedUpdate()
        {
            step++;
            // Straight for the first 150 steps (3 s), then weaving within 15 either way; from step
            // 400 (8 s) the first value drops to 0 and the last becomes 1500.
            var steer = step < 150 ? 0f : MathF.Sin(step * 0.03f) * 15f;
            Car.Drive(step < 400 ? 700f : 0f, steer, step >= 400 ? 1500f : 0f);
        }
    }

    private static ulong RunScene(out int triggerEvents)
    {
        var bodies = new List<Rigidbody>();
        ContactLog zone = null!;
        using var host = TestHost.Boot(_ =>
        {
            PhysicsScene.Ground(400f);
            for (var i = 0; i < 20; i++)
            {
                // Five columns 1.5 apart and four layers 1.05 apart: i = 7 lands at x = 0, y =
                // 1.55.
                var b = PhysicsScene.Box(new Vector3((i % 5) * 1.5f - 3f, 0.5f + (i / 5) * 1.05f, 12f), 50f, name: "crate " + i);
                bodies.Add(b);
            }
            var ball = new GameObject("ball");
            ball.transform.position = new Vector3(0.3f, 8f, 12f);
            ball.AddComponent<SphereCollider>().radius = 0.6f;
            var ballBody = ball.AddComponent<Rigidbody>();
            ballBody.mass = 200f;
            bodies.Add(ballBody);
            var car = TestCar.Build(new Vector3(0, 0.3f, 0));
            bodies.Add(car.Body);
            car.Body.gameObject.AddComponent<ScriptedDriver>().Car = car;
            zone = PhysicsScene.StaticBox(new Vector3(0, 1, 6), new Vector3(6, 2, 2), trigger: true, name: "zone").gameObject.AddComponent<ContactLog>();
            var lift = PhysicsScene.Box(new Vector3(-8, 0.5f, 4), name: "lift");
            lift.isKinematic = true;
            bodies.Add(lift);
        });
        for (var i = 0; i < 500; i++)
        {
            // The lift is found as the last entry, so nothing may be added to the list after it.
            var lift = bodies[^1];
            lift.MovePosition(new Vector3(-8 + MathF.Sin(i * 0.05f) * 4f, 0.5f, 4));
            host.RunFrame(0.02f);
        }
        triggerEvents = zone.Events.Count;
        var hash = 14695981039346656037UL;
        void Add(float f)
        {
            // FNV-1a steps over the raw 32 bits of each float, so a difference in the last bit
            // counts, and so does the order in which values are added.
            hash ^= BitConverter.SingleToUInt32Bits(f);
            hash *= 1099511628211UL;
        }
        foreach (var b in bodies)
        {
            var t = b.transform;
            foreach (var v in new[] { t.position, b.velocity, b.angularVelocity })
            {
                Add(v.X);
                Add(v.Y);
                Add(v.Z);
            }
            var q = t.rotation;
            Add(q.X);
            Add(q.Y);
            Add(q.Z);
            Add(q.W);
        }
        Add(triggerEvents);
        return hash;
    }

    [Fact]
    public void TenSecondsOfBoxesACarAndTriggersGiveTheSameStatesEveryRun()
    {
        var first = RunScene(out var events);
        var second = RunScene(out _);
        Assert.True(events > 0, "the car drove through the trigger zone");
        Assert.Equal(first, second);
        // Both sides are formatted as hex so that a failure prints the value in the form the
        // constant is written in.
        Assert.Equal($"0x{GoldenHash:X16}", $"0x{first:X16}");
    }
}
