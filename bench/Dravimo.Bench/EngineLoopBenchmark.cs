/*
 * Measures what the engine loop itself costs per frame: Setup fills one headless scene with
 * objects whose Update is empty, and each measured Frame steps that same host once.
 */
using BenchmarkDotNet.Attributes;
using Dravimo.Engine;

namespace Dravimo.Bench;

/// <summary>One headless frame with 10,000 active behaviours whose Update does nothing.</summary>
[MemoryDiagnoser]
public class EngineLoopBenchmark
{
    private EngineHost host = null!;

    [Params(10_000)]
    public int Behaviours { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = EngineHost.StartHeadless();
        var count = Behaviours;
        host.LoadScene("Bench", _ =>
        {
            for (var i = 0; i < count; i++)
                new GameObject("b" + i).AddComponent<EmptyUpdate>();
        });
        // Runs 300 frames up front, so that building the scene and first-frame work stay out of
        // the measurement.
        host.Step(300);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.Step();

    public sealed class EmptyUpdate : Behaviour
    {
        protected override void Update() { }
    }
}
