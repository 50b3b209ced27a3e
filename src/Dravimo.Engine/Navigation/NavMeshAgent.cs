using System.Numerics;

namespace Dravimo.Engine;

/// <summary>
/// Walks its object to a destination along straight legs on the ground (the corners of its path), speeding up at
/// <see cref="acceleration"/>, braking to arrive, and turning to face where it goes. On arrival it stands exactly on
/// the destination and <see cref="remainingDistance"/> is exactly 0. Moves in Update on game time, so it stands
/// still at time scale 0. Main thread only.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    /// <summary>Top speed, metres per second.</summary>
    public float speed = 3.5f;

    /// <summary>Turn rate, degrees per second.</summary>
    public float angularSpeed = 120f;

    /// <summary>Metres per second squared, for speeding up and braking.</summary>
    public float acceleration = 8f;

    /// <summary>The agent stops this far from the destination (0: on it).</summary>
    public float stoppingDistance;

    /// <summary>Slows down before the destination so it does not overshoot.</summary>
    public bool autoBraking = true;

    /// <summary>Turns the object to face its direction of travel.</summary>
    public bool updateRotation = true;

    /// <summary>Height of the object's pivot above the ground it walks on.</summary>
    public float baseOffset;

    private readonly List<Vector3> corners = new(8);
    private int nextCorner;
    private float currentSpeed;
    private bool hasDestination;
    private Vector3 destinationPoint;

    /// <summary>While true the agent keeps its path but does not move.</summary>
    public bool isStopped { get; set; }

    public bool hasPath => hasDestination && nextCorner < corners.Count;

    /// <summary>Paths are straight, so they are ready at once.</summary>
    public bool pathPending => false;

    /// <summary>The point the agent is walking to (its position when it has none).</summary>
    public Vector3 destination
    {
        get => hasDestination ? destinationPoint : transform.position;
        set => SetDestination(value);
    }

    /// <summary>Metres of path left; exactly 0 once arrived or without a path.</summary>
    public float remainingDistance
    {
        get
        {
            if (!hasPath)
                return 0f;
            var d = Vector3.Distance(Ground(transform.position), corners[nextCorner]);
            for (var i = nextCorner + 1; i < corners.Count; i++)
                d += Vector3.Distance(corners[i - 1], corners[i]);
            return d;
        }
    }

    /// <summary>Current velocity, metres per second.</summary>
    public Vector3 velocity { get; private set; }

    /// <summary>The corners of the current path, from the agent's position.</summary>
    public IReadOnlyList<Vector3> pathCorners => corners;

    /// <summary>Walks straight to <paramref name="target"/>; false when the point is not finite. Allocates nothing.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsFinite(target))
            return false;
        corners.Clear();
        corners.Add(Ground(transform.position));
        corners.Add(target);
        nextCorner = 1;
        destinationPoint = target;
        hasDestination = true;
        return true;
    }

    private static bool IsFinite(Vector3 p) => float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z);

    /// <summary>Walks through <paramref name="waypoints"/> in order, one straight leg each.</summary>
    public bool SetPath(IEnumerable<Vector3> waypoints)
    {
        var pts = waypoints.ToList();
        if (pts.Count == 0 || !pts.TrueForAll(IsFinite))
            return false;
        corners.Clear();
        corners.Add(Ground(transform.position));
        corners.AddRange(pts);
        nextCorner = 1;
        destinationPoint = pts[^1];
        hasDestination = true;
        return true;
    }

    /// <summary>Drops the path; the agent stops where it is.</summary>
    public void ResetPath()
    {
        corners.Clear();
        nextCorner = 0;
        hasDestination = false;
        currentSpeed = 0f;
        velocity = Vector3.Zero;
    }

    /// <summary>Moves the agent to a point at once, dropping its path.</summary>
    public bool Warp(Vector3 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z))
            return false;
        ResetPath();
        transform.position = position + new Vector3(0, baseOffset, 0);
        return true;
    }

    private Vector3 Ground(Vector3 p) => p - new Vector3(0, baseOffset, 0);

    protected internal override void Update()
    {
        if (!hasPath || isStopped)
        {
            velocity = Vector3.Zero;
            if (isStopped)
                currentSpeed = 0f;
            return;
        }
        var dt = Time.deltaTime;
        if (dt <= 0f)
            return;
        var pos = Ground(transform.position);
        var left = remainingDistance;
        if (left <= stoppingDistance && stoppingDistance > 0f)
        {
            // Close enough: stand, keeping the path (the remaining distance stays what it is).
            currentSpeed = 0f;
            velocity = Vector3.Zero;
            return;
        }
        var limit = speed;
        if (autoBraking && acceleration > 0f)
            limit = MathF.Min(limit, MathF.Sqrt(2f * acceleration * MathF.Max(0f, left - stoppingDistance)) + acceleration * dt);
        currentSpeed = acceleration > 0f ? Mathf.MoveTowards(currentSpeed, limit, acceleration * dt) : limit;
        var step = currentSpeed * dt;
        var start = pos;
        while (step > 0f && nextCorner < corners.Count)
        {
            var target = corners[nextCorner];
            var toTarget = target - pos;
            var dist = toTarget.Length();
            if (dist <= step)
            {
                pos = target;
                step -= dist;
                nextCorner++;
                continue;
            }
            pos += toTarget / dist * step;
            step = 0f;
        }
        var moved = pos - start;
        velocity = moved / dt;
        if (updateRotation)
        {
            var flat = new Vector3(moved.X, 0, moved.Z);
            if (flat.LengthSquared() > 1e-10f)
                transform.rotation = QuaternionExtensions.RotateTowards(transform.rotation, QuaternionExtensions.LookRotation(flat, Vector3.UnitY), angularSpeed * dt);
        }
        if (nextCorner >= corners.Count)
        {
            Arrive();
            return;
        }
        transform.position = pos + new Vector3(0, baseOffset, 0);
    }

    private void Arrive()
    {
        transform.position = destinationPoint + new Vector3(0, baseOffset, 0);
        currentSpeed = 0f;
        velocity = Vector3.Zero;
        corners.Clear();
        nextCorner = 0;
    }
}
