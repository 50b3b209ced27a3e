using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dravimo.Engine;

namespace Dravimo.Bench;

/// <summary>
/// One physics step of 50 four-wheeled 1,500 kg cars driving circles among 200 static boxes on a flat ground
/// (budget: 2 ms per step, nothing allocated per step once warm).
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
        for (var i = 0; i < 300; i++)
            Step();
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
        ground.AddComponent<BoxCollider>().size = new Vector3(2000, 1, 2000);
        var rng = new System.Random(7);
        for (var i = 0; i < Boxes; i++)
        {
            var box = new GameObject("box " + i);
            box.transform.position = new Vector3(rng.Next(-150, 150), 0.75f, rng.Next(-150, 150));
            box.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)rng.NextDouble() * 3f);
            box.AddComponent<BoxCollider>().size = new Vector3(2f, 1.5f, 2f);
        }
        for (var i = 0; i < Cars; i++)
        {
            var x = (i % 10 - 4.5f) * 30f;
            var z = (i / 10 - 2f) * 30f;
            cars.Add(new BenchCar(new Vector3(x, 0.3f, z), i % 2 == 0 ? 12f : -12f));
        }
    }

    /// <summary>A box-bodied car with rear drive, holding a cruising speed on a steady circle.</summary>
    private sealed class BenchCar
    {
        private readonly Rigidbody body;
        private readonly WheelCollider[] wheels = new WheelCollider[4];
        private readonly float steer;

        public BenchCar(Vector3 position, float steer)
        {
            this.steer = steer;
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
            var speed = Vector3.Dot(body.velocity, body.transform.forward);
            var torque = speed < 12f ? 600f : 0f;
            wheels[0].steerAngle = steer;
            wheels[1].steerAngle = steer;
            wheels[2].motorTorque = torque;
            wheels[3].motorTorque = torque;
        }
    }
}
