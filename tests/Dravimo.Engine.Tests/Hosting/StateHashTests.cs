/*
 * Checks that the state hash depends on where bodies are and what the counters hold, but not on
 * the order in which bodies were created. Settle builds and steps a small physics scene in a fresh
 * host and returns its hash, so two calls can be compared as strings.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Dravimo.Engine.Tests.Simulation;

namespace Dravimo.Engine.Tests.Hosting;

public sealed class StateHashTests
{
    private static readonly KeyValuePair<string, JsonNode?>[] NoCounters = [];

    /// <summary>Two boxes on the ground, created in the order given, stepped one second; the hash of where they end up.</summary>
    private static string Settle(bool leftFirst, Action<Rigidbody>? nudge = null, KeyValuePair<string, JsonNode?>[]? counters = null)
    {
        // Kept outside the boot callback so that nudge can reach this box whichever way round the
        // two were created.
        Rigidbody? left = null;
        using var host = TestHost.Boot(_ =>
        {
            PhysicsScene.Ground();
            if (leftFirst)
                left = PhysicsScene.Box(new Vector3(-2, 1, 0), name: "crate");
            // Both boxes are called "crate", so their names cannot tell them apart; position and
            // height do.
            PhysicsScene.Box(new Vector3(2, 1.3f, 0), name: "crate");
            if (!leftFirst)
                left = PhysicsScene.Box(new Vector3(-2, 1, 0), name: "crate");
        });
        host.StepSeconds(1);
        // The nudge comes after the last step, so the simulation cannot spread or absorb it before
        // hashing.
        nudge?.Invoke(left!);
        return StateHash.Compute(host.Physics, counters ?? NoCounters);
    }

    [Fact]
    public void SameStateSameHashWhateverOrderTheBodiesJoined()
    {
        var a = Settle(leftFirst: true);
        Assert.Matches("^[0-9a-f]{16}$", a);
        Assert.Equal(a, Settle(leftFirst: true));
        Assert.Equal(a, Settle(leftFirst: false));
    }

    [Fact]
    public void OneBitOfOneBodyOrOneCounterChangesTheHash()
    {
        var plain = Settle(true);
        var nudged = Settle(true, rb => rb.position += new Vector3(0, 0, 1e-4f));
        Assert.NotEqual(plain, nudged);

        var counted = Settle(true, counters: [new("match", new JsonObject { ["nearMisses"] = 3 })]);
        Assert.NotEqual(plain, counted);
        Assert.NotEqual(counted, Settle(true, counters: [new("match", new JsonObject { ["nearMisses"] = 4 })]));
    }
}
