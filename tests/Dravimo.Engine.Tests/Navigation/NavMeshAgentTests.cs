/*
 * Tests how NavMeshAgent moves a walker along given corners or to a single destination, and what
 * holds it back: stopping distance, stop flag and time scale. Each test boots a host with one
 * agent, gives it a path, advances time with StepSeconds or StepUntil, and reads position,
 * velocity and remaining distance. Both expect exactly zero velocity once the agent stands.
 */
using System.Numerics;

namespace Dravimo.Engine.Tests.Navigation;

public sealed class NavMeshAgentTests
{
    [Fact]
    public void WalksStraightLegsAndArrivesWithExactlyZeroRemaining()
    {
        NavMeshAgent? agent = null;
        using var host = TestHost.Boot(_ => agent = new GameObject("walker").AddComponent<NavMeshAgent>());
        agent!.speed = 2f;
        agent.SetPath([new Vector3(3, 0, 4), new Vector3(3, 0, 10)]);
        // The walker starts at the origin: the first leg is 5 long (a 3-4-5 triangle) and the
        // second 6.
        Assert.Equal(11f, agent.remainingDistance, 4);
        host.StepSeconds(1);
        var p = agent.transform.position;
        Assert.Equal(p.X / 3f, p.Z / 4f, 3);   // still on the first leg, heading straight for its corner
        Assert.True(agent.velocity.Length() > 1.9f && agent.velocity.Length() <= 2.01f);
        Assert.True(host.StepUntil(() => !agent.hasPath, 20));
        Assert.Equal(0f, agent.remainingDistance);
        Assert.Equal(new Vector3(3, 0, 10), agent.transform.position);
        Assert.Equal(Vector3.Zero, agent.velocity);
        Assert.True(Vector3.Dot(agent.transform.forward, Vector3.UnitZ) > 0.99f);   // faces along the last leg
    }

    [Fact]
    public void StopsShortBeforeTheStoppingDistanceAndStandsStillWhenTold()
    {
        NavMeshAgent? agent = null;
        using var host = TestHost.Boot(_ => agent = new GameObject("walker").AddComponent<NavMeshAgent>());
        agent!.stoppingDistance = 2f;
        agent.SetDestination(new Vector3(0, 0, 10));
        host.StepSeconds(8);
        Assert.InRange(agent.remainingDistance, 1.5f, 2.0001f);
        Assert.Equal(Vector3.Zero, agent.velocity);

        // With no stopping distance the agent has reason to walk on, so only isStopped holds it
        // here; further down only the zero time scale does.
        agent.stoppingDistance = 0f;
        agent.isStopped = true;
        var at = agent.transform.position;
        host.StepSeconds(1);
        Assert.Equal(at, agent.transform.position);
        agent.isStopped = false;
        Time.timeScale = 0f;
        host.StepSeconds(1);
        Assert.Equal(at, agent.transform.position);   // game time stands still
        Time.timeScale = 1f;
        Assert.True(host.StepUntil(() => agent.remainingDistance == 0f, 5));
        Assert.False(agent.SetDestination(new Vector3(float.NaN, 0, 0)));
    }
}
