using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dravimo.Engine;

namespace Dravimo.Bench;

/// <summary>
/// One physics step of 50 four-wheeled 1,500 kg cars weaving along ten 400 m lanes among 200 static boxes that
/// line the lanes (budget: 2 ms per step, nothing allocated per step once warm). Cars that reach the end of a
/// lane are teleported back to its start, so the run can last as long as the benchmark needs.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private const int Cars = 50;
    private const int Boxes = 200;
    private EngineHost host = null!;
    private readonly List<BenchCar> cars = [];

    [GlobalSetup]
    public void Setup()
    {
        host = EngineHost.StartHeadless(new HostOptions { Seed = 1 });
        host.LoadScene("Physics bench", _ => Build());
        for (var i = 0; i < 1500; i++)
            Step();
        var cruising = cars.Count(static c => c.Cruising);
        if (cruising < Cars)
            throw new InvalidOperationException($"Only {cruising} of {Cars} cars are cruising after the warm-up; the scene is not measuring driving cars.");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Step()
    {
        for (var i = 0; i < cars.Count; i++)
            cars[i].Drive();
        host.Physics.FixedStep(0.02f);
    }

    private void Build()
    {
        var ground = new GameObject("ground");
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(1000, 1, 1000);
        // Boxes on the eleven lines between and beside the ten lanes, 18 or 19 to a line.
        for (var i = 0; i < Boxes; i++)
        {
            var line = i % 11;
            var slot = i / 11;
            var box = new GameObject("box " + i);
            box.transform.position = new Vector3(line * 10f - 55f, 0.75f, slot * 22f - 198f + line * 3f);
            box.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.7f);
            box.AddComponent<BoxCollider>().size = new Vector3(2f, 1.5f, 2f);
        }
        for (var i = 0; i < Cars; i++)
        {
            var lane = i % 10 * 10f - 50f;
            var z = i / 10 * 80f - 190f;
            cars.Add(new BenchCar(new Vector3(lane, 0.3f, z), lane));
        }
    }

    /// <summary>A box-bodied car with rear drive that cruises at 15 m/s, weaving ±2 m about its lane.</summary>
    private sealed class BenchCar
    {
        private readonly Rigidbody body;
        private readonly WheelCollider[] wheels = new WheelCollider[4];
        private readonly float lane;

        public BenchCar(Vector3 position, float lane)
        {
            this.lane = lane;
            var root = new GameObject("car");
            root.transform.position = position;
            var shell = new GameObject("body");
            shell.transform.SetParent(root.transform, false);
            shell.transform.localPosition = new Vector3(0, 0.75f, 0);
            shell.AddComponent<BoxCollider>().size = new Vector3(1.8f, 0.7f, 4.2f);
            body = root.AddComponent<Rigidbody>();
            body.mass = 1500f;
            body.centerOfMass = new Vector3(0, 0.35f, 0);
            for (var i = 0; i < 4; i++)
            {
                var go = new GameObject("wheel " + i);
                go.transform.SetParent(root.transform, false);
                go.transform.localPosition = new Vector3(i % 2 == 0 ? -0.8f : 0.8f, 0.3f, i < 2 ? 1.35f : -1.35f);
                var w = go.AddComponent<WheelCollider>();
                w.radius = 0.34f;
                w.suspensionDistance = 0.2f;
                w.suspensionSpring = new JointSpring(50000f, 4500f, 0.5f);
                wheels[i] = w;
            }
        }

        public void Drive()
        {
            var t = body.transform;
            var p = t.position;
            if (p.Z > 200f)
                body.position = p with { Z = p.Z - 400f };
            var forward = t.forward;
            var speed = Vector3.Dot(body.velocity, forward);
            var targetX = lane + 2f * MathF.Sin(p.Z / 15f);
            var heading = MathF.Atan2(forward.X, forward.Z);
            var steer = Math.Clamp((targetX - p.X) * 3f - heading * 60f, -8f, 8f);
            var torque = speed < 15f ? 500f : 0f;
            wheels[0].steerAngle = steer;
            wheels[1].steerAngle = steer;
            wheels[2].motorTorque = torque;
            wheels[3].motorTorque = torque;
        }

        public bool Cruising => body.velocity.Length() > 10f && body.transform.up.Y > 0.9f;
    }
}
