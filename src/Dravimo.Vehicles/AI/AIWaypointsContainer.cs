using Dravimo.Engine;

namespace Dravimo.Vehicles;

/// <summary>
/// What the computer drivers of a scene head for: the <see cref="target"/> when one is set (the arena sets the
/// player's car), otherwise the <see cref="waypoints"/> in order, round and round.
/// </summary>
public sealed class AIWaypointsContainer : Behaviour
{
    /// <summary>The object the opponents chase; null to follow the waypoints.</summary>
    public Transform? target;

    /// <summary>Points driven through in order when there is no target.</summary>
    public List<Transform> waypoints = [];

    /// <summary>Distance, metres, at which a waypoint counts as reached.</summary>
    public float reachDistance = 8f;

    /// <summary>The index after <paramref name="index"/>, wrapping; 0 when the list is empty.</summary>
    public int Next(int index) => waypoints.Count == 0 ? 0 : (index + 1) % waypoints.Count;
}
