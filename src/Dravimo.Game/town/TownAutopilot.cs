using System.Numerics;
using Dravimo.Engine;
using Dravimo.Game.Match;
using Dravimo.Game.UI;
using Dravimo.Vehicles;
using static Dravimo.Game.Content.TownMap;

namespace Dravimo.Game.Town;

/// <summary>
/// A driver bot for the town (attract mode, demos, tests). Player 1's bot drives to the guidance pointer's target
/// along the streets, keeping to the right-hand lane: it plans a route over the junctions of the grid, follows it
/// with a look-ahead point, slows for corners, stops in the patient's or the hospital's zone until the zone
/// completes, closes the objective-complete panel, and presses restart 3 s after a match end. Without a target
/// (and always for player 2) it free-roams from junction to junction. It backs out when stuck and asks for a
/// reset when the car is on its side. It drives through the same input axes a player uses; deterministic in
/// game time.
/// </summary>
public sealed class TownAutopilot : Behaviour
{
    public int playerIndex;
    public float cruiseKmh = 55f;
    public float cornerKmh = 24f;
    public float restartDelay = 3f;
    public float panelDelay = 1.5f;

    private const float Braking = 3.5f;
    private const float StopTolerance = 1.2f;

    private readonly List<Vector3> route = new(16);
    private readonly List<Vector3> centre = new(16);
    private readonly System.Random wander = new(11);
    private GameObject? routedTo;
    private Vector3 routedPoint;
    private Vector3 wanderTarget;
    private bool hasWander;
    private int progress;
    private float endedFor;
    private float panelFor;
    private float stuckFor;
    private float reverseFor;
    private float flippedFor;
    private ZRK_PlayerHandler? player;
    private Rigidbody? body;

    private string VerticalAxis => playerIndex == 1 ? "Vertical2" : "Vertical";

    private string HorizontalAxis => playerIndex == 1 ? "Horizontal2" : "Horizontal";

    /// <summary>The route being driven (corner points on the right-hand lane), for tests and debugging.</summary>
    public IReadOnlyList<Vector3> Route => route;

    protected override void Update()
    {
        var match = ZRK_GameplayHandler.Instance;
        if (match is null)
            return;
        var current = playerIndex == 1 ? match.PlayerHandler2 : match.PlayerHandler;
        if (!match.gameStarted || !current.IsAlive() || current.Disabled)
        {
            Drive(0f, 0f);
            if (playerIndex == 0 && !match.gameStarted && current.IsAlive())
            {
                endedFor += Time.unscaledDeltaTime;
                if (endedFor >= restartDelay)
                {
                    endedFor = float.NegativeInfinity;
                    ZRK_UIHandlerGameplay.Instance?.RestartScene();
                }
            }
            return;
        }
        endedFor = 0f;
        if (current != player)
        {
            player = current;
            body = current.GetComponent<Rigidbody>();
            route.Clear();
            routedTo = null;
        }
        if (body is null)
            return;
        var mission = PointToPointInit.instance;
        if (playerIndex == 0 && mission is not null && mission.ObjectiveCompleteOpen)
        {
            panelFor += Time.deltaTime;
            if (panelFor >= panelDelay)
            {
                panelFor = 0f;
                mission.CloseObjectiveCompleteUI();
            }
        }
        else
        {
            panelFor = 0f;
        }
        Steer(current);
    }

    private void Steer(ZRK_PlayerHandler current)
    {
        var t = current.transform;
        var position = Flat(t.position);
        var forward = Flat(t.forward);
        if (forward.LengthSquared() < 1e-4f)
            forward = Vector3.UnitZ;
        forward = Vector3.Normalize(forward);
        var speed = Vector3.Dot(body!.velocity, forward);

        // On its side or roof: ask for the reset a player would press.
        flippedFor = t.up.Y < 0.35f ? flippedFor + Time.deltaTime : 0f;
        if (flippedFor > 2f && playerIndex == 0)
        {
            flippedFor = 0f;
            ZRK_UIHandlerGameplay.Instance?.ResetCar();
            route.Clear();
            return;
        }

        var stopAtEnd = Target(out var goal, out var goalObject);
        if (!stopAtEnd && (!hasWander || Vector3.Distance(position, wanderTarget) < 12f))
        {
            wanderTarget = Junction(wander.Next(Blocks + 1), wander.Next(Blocks + 1));
            hasWander = true;
            route.Clear();
        }
        if (!stopAtEnd)
            goal = wanderTarget;
        if (route.Count == 0 || goalObject != routedTo || Vector3.DistanceSquared(goal, routedPoint) > 1f)
            Plan(position, forward, goal, goalObject);

        // The look-ahead point along the route.
        AdvanceProgress(position);
        var lookAhead = 5f + MathF.Max(speed, 0f) * 0.7f;
        var aim = PointAlong(position, lookAhead, out var toEnd, out var toCorner);

        var want = cruiseKmh / 3.6f;
        var corner = cornerKmh / 3.6f;
        if (toCorner < float.PositiveInfinity)
            want = MathF.Min(want, MathF.Sqrt(corner * corner + 2f * Braking * MathF.Max(0f, toCorner - 4f)));
        var stopping = stopAtEnd;
        if (stopping)
            want = MathF.Min(want, MathF.Sqrt(2f * Braking * MathF.Max(0f, toEnd - StopTolerance)));
        var arrived = stopping && toEnd < StopTolerance + 2.5f;
        if (arrived)
            want = 0f;

        var toAim = aim - position;
        var steer = 0f;
        if (toAim.LengthSquared() > 0.01f)
        {
            var angle = SignedAngle(forward, Vector3.Normalize(toAim));
            steer = Mathf.Clamp(angle / 28f, -1f, 1f);
        }

        // Stuck against something: back out with the wheel the other way.
        if (reverseFor > 0f)
        {
            reverseFor -= Time.deltaTime;
            Drive(-0.7f, -steer);
            return;
        }
        stuckFor = want > 3f && MathF.Abs(speed) < 0.8f ? stuckFor + Time.deltaTime : 0f;
        if (stuckFor > 2.5f)
        {
            stuckFor = 0f;
            reverseFor = 1.6f;
            route.Clear();
        }
        float pedal;
        if (want <= 0.01f)
            pedal = speed > 0.3f ? -1f : 0f;
        else
            pedal = Mathf.Clamp((want - speed) * 0.5f, speed > want + 1.5f ? -1f : 0f, 1f);
        Drive(pedal, steer);
    }

    /// <summary>The mission's current target for player 1: a patient (its kerbside lane point) or the hospital marker.</summary>
    private bool Target(out Vector3 goal, out GameObject? goalObject)
    {
        goal = default;
        goalObject = null;
        if (playerIndex != 0)
            return false;
        var target = CameraLookingAt.instance?.Target;
        if (target is null)
            return false;
        goalObject = target;
        goal = Flat(target.transform.position);
        return true;
    }

    /// <summary>Plans from the car's road to the goal's road over the junctions, as corner points on the right-hand lane.</summary>
    private void Plan(Vector3 position, Vector3 forward, Vector3 goal, GameObject? goalObject)
    {
        routedTo = goalObject;
        routedPoint = goal;
        route.Clear();
        progress = 0;
        var (startA, startB) = SegmentEnds(position, out var startOnX);
        var (endA, endB) = SegmentEnds(goal, out var endOnX);
        var stop = LanePointNear(goal, endOnX);

        var best = float.PositiveInfinity;
        (int, int) bestStart = startA, bestEnd = endA;
        for (var si = 0; si < 2; si++)
        {
            var s = si == 0 ? startA : startB;
            var sj = Junction(s.Item1, s.Item2);
            var toS = sj - position;
            // Turning round costs: prefer the junction ahead.
            var penalty = Vector3.Dot(toS, forward) < 0f ? 150f : 0f;
            for (var ei = 0; ei < 2; ei++)
            {
                var e = ei == 0 ? endA : endB;
                var cost = toS.Length() + penalty + (Math.Abs(s.Item1 - e.Item1) + Math.Abs(s.Item2 - e.Item2)) * Pitch + Vector3.Distance(Junction(e.Item1, e.Item2), stop);
                if (cost < best)
                {
                    best = cost;
                    bestStart = s;
                    bestEnd = e;
                }
            }
        }
        centre.Clear();
        centre.Add(position);
        var sameSegment = startA == endA && startB == endB && startOnX == endOnX && Vector3.Dot(stop - position, forward) > 0f;
        if (!sameSegment)
        {
            var (i, j) = bestStart;
            centre.Add(Junction(i, j));
            // Along x first, then along z, one junction at a time (every junction exists on the grid).
            while (i != bestEnd.Item1)
            {
                i += Math.Sign(bestEnd.Item1 - i);
                centre.Add(Junction(i, j));
            }
            while (j != bestEnd.Item2)
            {
                j += Math.Sign(bestEnd.Item2 - j);
                centre.Add(Junction(i, j));
            }
        }
        centre.Add(stop);
        // Keep only the corners and shift every leg to its right-hand lane.
        route.Add(position);
        for (var k = 1; k < centre.Count - 1; k++)
        {
            var din = Direction(centre[k - 1], centre[k]);
            var dout = Direction(centre[k], centre[k + 1]);
            if (Vector3.Dot(din, dout) > 0.99f)
                continue;
            route.Add(centre[k] + Right(din) * LaneOffset + Right(dout) * LaneOffset);
        }
        route.Add(stop);
    }

    private static Vector3 Direction(Vector3 a, Vector3 b)
    {
        var d = Flat(b - a);
        if (d.LengthSquared() < 1e-4f)
            return Vector3.UnitZ;
        d = Vector3.Normalize(d);
        // Snap to the grid's axes (legs run along roads).
        return MathF.Abs(d.X) > MathF.Abs(d.Z) ? new Vector3(MathF.Sign(d.X), 0f, 0f) : new Vector3(0f, 0f, MathF.Sign(d.Z));
    }

    private static Vector3 Right(Vector3 d) => new(d.Z, 0f, -d.X);

    /// <summary>The junctions at both ends of the road segment nearest to <paramref name="p"/>; <paramref name="onX"/> when the road runs along x.</summary>
    private static ((int, int), (int, int)) SegmentEnds(Vector3 p, out bool onX)
    {
        var ix = NearestRoad(p.X);
        var jz = NearestRoad(p.Z);
        var dx = MathF.Abs(p.X - RoadLine(ix));
        var dz = MathF.Abs(p.Z - RoadLine(jz));
        onX = dz < dx;
        if (onX)
        {
            var i = Math.Clamp((int)MathF.Floor((p.X + Extent) / Pitch), 0, Blocks - 1);
            return ((i, jz), (i + 1, jz));
        }
        var j = Math.Clamp((int)MathF.Floor((p.Z + Extent) / Pitch), 0, Blocks - 1);
        return ((ix, j), (ix, j + 1));
    }

    /// <summary>The point of the road lane nearest to <paramref name="p"/> (the lane on its side of the road).</summary>
    private static Vector3 LanePointNear(Vector3 p, bool onX)
    {
        if (onX)
        {
            var line = RoadLine(NearestRoad(p.Z));
            return new Vector3(p.X, 0f, line + MathF.Sign(p.Z - line + 1e-3f) * LaneOffset);
        }
        var lineX = RoadLine(NearestRoad(p.X));
        return new Vector3(lineX + MathF.Sign(p.X - lineX + 1e-3f) * LaneOffset, 0f, p.Z);
    }

    private void AdvanceProgress(Vector3 position)
    {
        // Move on to the next leg once the car is nearer to it than to the current one's end.
        while (progress < route.Count - 2)
        {
            var end = route[progress + 1];
            if (Vector3.Distance(position, end) < 6f || Vector3.Dot(position - end, Direction(route[progress], end)) > 0f)
                progress++;
            else
                break;
        }
    }

    /// <summary>The point <paramref name="distance"/> metres on along the route; also the distance left to its end and to the next corner.</summary>
    private Vector3 PointAlong(Vector3 position, float distance, out float toEnd, out float toCorner)
    {
        toEnd = 0f;
        toCorner = float.PositiveInfinity;
        if (route.Count < 2)
            return position;
        var from = position;
        var aim = route[^1];
        var left = distance;
        var found = false;
        for (var k = progress + 1; k < route.Count; k++)
        {
            var leg = Vector3.Distance(from, route[k]);
            if (!found && leg >= left)
            {
                aim = from + (route[k] - from) * (left / MathF.Max(leg, 1e-3f));
                found = true;
            }
            left -= leg;
            if (k < route.Count - 1 && float.IsPositiveInfinity(toCorner))
                toCorner = toEnd + leg;
            toEnd += leg;
            from = route[k];
        }
        return aim;
    }

    private static float SignedAngle(Vector3 from, Vector3 to)
    {
        var a = MathF.Atan2(to.X, to.Z) - MathF.Atan2(from.X, from.Z);
        while (a > MathF.PI)
            a -= MathF.Tau;
        while (a < -MathF.PI)
            a += MathF.Tau;
        return a * Mathf.Rad2Deg;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private void Drive(float pedal, float steer)
    {
        var input = EngineHost.Current?.Input;
        input?.SetAxis(VerticalAxis, pedal);
        input?.SetAxis(HorizontalAxis, steer);
    }
}

/// <summary>
/// With the driver bot on, the town is played in the ambulance: the stored vehicle choice is swapped for it while
/// the match spawns player 1, and put back right after, so the player's own choice is kept.
/// </summary>
public sealed class TownAutopilotChoice : Behaviour
{
    private int stored = -1;
    private bool swapped;

    protected override void Awake()
    {
        var list = ZRK_PlayerVehicles.Instance;
        if (list is null)
            return;
        var ambulance = Array.FindIndex(list.vehicles, v => v.template == VehicleNames.Ambulance);
        if (ambulance < 0)
            return;
        stored = PlayerPrefs.HasKey(StoredKeys.SelectedVehicleIndex) ? PlayerPrefs.GetInt(StoredKeys.SelectedVehicleIndex) : -1;
        PlayerPrefs.SetInt(StoredKeys.SelectedVehicleIndex, ambulance);
        swapped = true;
        ZRK_PlayerHandler.OnPlayerSpawned += Restore;
    }

    private void Restore(ZRK_PlayerHandler _)
    {
        ZRK_PlayerHandler.OnPlayerSpawned -= Restore;
        if (!swapped)
            return;
        swapped = false;
        if (stored >= 0)
            PlayerPrefs.SetInt(StoredKeys.SelectedVehicleIndex, stored);
        else
            PlayerPrefs.DeleteKey(StoredKeys.SelectedVehicleIndex);
    }

    protected override void OnDestroy()
    {
        ZRK_PlayerHandler.OnPlayerSpawned -= Restore;
        Restore(null!);
    }
}
