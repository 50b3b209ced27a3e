/*
 * Sends a navigation agent round its waypoints: Start sets a destination, and Update moves on to
 * the next one once no distance remains. Both go through SetPath, which advances the index and
 * wraps it to the start.
 */
using Dravimo.Engine;

namespace Dravimo.Game.Town;

/// <summary>A pedestrian walking a loop of waypoints on the pavements, playing "walk" on the way and "stand" on arrival.</summary>
public sealed class AIMovement : Behaviour
{
    public const string WalkClip = "walk";
    public const string StandClip = "stand";

    public Animation? anim;
    public Transform[] waypoints = [];
    private NavMeshAgent? agent;
    public int waypointIndex = -1;
    private bool HasDestination;

    protected override void Start()
    {
        agent = GetComponent<NavMeshAgent>();
        SetPath();
        HasDestination = true;
    }

    protected override void Update()
    {
        if (HasDestination && agent is not null && agent.remainingDistance == 0f)
        {
            HasDestination = false;
            anim?.Play(StandClip);
            HasDestination = true;
            SetPath();
        }
    }

    private void SetPath()
    {
        anim?.Play(WalkClip);
        if (waypoints.Length == 0)
            return;
        // With three waypoints the index runs -1, 0, 1, 2 and back to 0; a value below -1 or past
        // the end also restarts at 0.
        waypointIndex = waypointIndex + 1 >= waypoints.Length || waypointIndex < -1 ? 0 : waypointIndex + 1;
        if (agent is not null && waypoints[waypointIndex] is { } next)
            agent.SetDestination(next.position);
    }
}
