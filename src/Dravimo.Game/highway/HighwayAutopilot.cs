using Dravimo.Engine;
using Dravimo.Game.Match;
using Dravimo.Game.UI;
using Dravimo.Vehicles;

namespace Dravimo.Game.Highway;

/// <summary>
/// A driver bot for player 1 on the highway, for attract mode, demos and tests. Every frame it reads the traffic
/// (positions, sizes, velocities, lane changes), picks the lane that stays free longest, changes lanes only when
/// the swept path is clear, brushes past cars in the neighbouring lanes close enough for a near miss, holds a
/// brisk speed and brakes for whatever it would otherwise reach. It presses restart 3 s after a match has
/// ended and drives through the same input axes a player uses. Deterministic (game time only) and
/// allocation-free per frame.
/// </summary>
public sealed class HighwayAutopilot : Behaviour
{
    /// <summary>Speed held on a free road, km/h.</summary>
    public float cruiseKmh = 135f;

    /// <summary>Seconds between a match end and the restart press (unscaled).</summary>
    public float restartDelay = 3f;

    /// <summary>Side gap, metres, between the bodies when brushing past a car; the side ray reaches 0.35 m beyond the body.</summary>
    public float passMargin = 0.16f;

    /// <summary>Braking the bot plans with, m/s² (the car manages more).</summary>
    public float planBraking = 5.5f;

    /// <summary>Sideways speed the bot plans a lane change with, m/s.</summary>
    public float lateralSpeed = 3f;

    private const float HalfWidth = 0.9f;
    private const float HalfLength = 2.2f;
    private const float SideSafety = 0.3f;
    private const float Horizon = 2.2f;
    private const float PlanStep = 0.1f;
    private const float MaxScore = 10f;

    private struct Car
    {
        public float X, Z, Vx, Vz, HalfW, HalfL;
        public float MinX, MaxX;
        public bool Changing, Squeezable;
    }

    private Car[] cars = new Car[32];
    private int carCount;
    private Rigidbody?[] bodies = [];
    private ZRK_TrafficCarController?[] bodyOwners = [];

    private ZRK_PlayerHandler? cachedPlayer;
    private Rigidbody? playerBody;
    private CarController? playerCar;

    /// <summary>Share of a car's speed the bot counts on while that car has traffic within reach ahead of it (it may brake hard).</summary>
    public float hedge = 0.4f;

    private float endedFor;
    private int targetLane = -1;
    private float sinceLaneChange;

    protected override void Update()
    {
        var match = ZRK_GameplayHandler.Instance;
        if (match is null)
            return;
        var player = match.PlayerHandler;
        if (!match.gameStarted || !player.IsAlive())
        {
            Release();
            if (player.IsAlive())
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
        Drive(player);
    }

    private static void Release()
    {
        var input = EngineHost.Current?.Input;
        input?.SetAxis("Vertical", 0f);
        input?.SetAxis("Horizontal", 0f);
    }

    private void Drive(ZRK_PlayerHandler player)
    {
        var pool = ZRK_TrafficPooling.Instance;
        if (pool is null || pool.LaneCount == 0)
            return;
        if (player != cachedPlayer)
        {
            cachedPlayer = player;
            playerBody = player.GetComponent<Rigidbody>();
            playerCar = player.GetComponent<CarController>();
            targetLane = -1;
        }
        if (playerBody is null)
            return;

        var pos = player.transform.position;
        var vel = playerBody.velocity;
        var v = MathF.Max(vel.Z, 0f);
        var cruise = cruiseKmh / 3.6f;
        Gather(pool, pos.X, pos.Z);

        var myLane = NearestLane(pool, pos.X);
        if (targetLane < 0 || targetLane >= pool.LaneCount)
            targetLane = myLane;
        sinceLaneChange += Time.deltaTime;

        // A planned change whose path has closed up is given up: back to the lane under the car.
        if (targetLane != myLane && !PathClear(pos.X, pool.LaneX(targetLane), v, -1))
            targetLane = myLane;

        ChooseLane(pool, pos.X, v, cruise);

        var targetX = pool.LaneX(targetLane);
        var settled = MathF.Abs(targetX - pos.X) < 1.2f;
        if (settled && SqueezeTarget(pool, targetLane, pos.X, v) is { } squeeze)
            targetX = squeeze;

        // Creeping into a car ahead does no harm; stopping does (the road puts a stopped car back on its centre line).
        var wantSpeed = MathF.Max(MathF.Min(cruise, AllowedSpeed(pos.X, targetX, v)), 2.5f);
        Steer(player, pos.X, vel.X, v, targetX);
        var pedal = Mathf.Clamp((wantSpeed - v) * 0.6f, -1f, 1f);
        EngineHost.Current!.Input.SetAxis("Vertical", pedal);
    }

    /// <summary>Copies the traffic within reach into the reused buffer, relative sizes and velocities included.</summary>
    private void Gather(ZRK_TrafficPooling pool, float px, float pz)
    {
        var list = pool.Cars;
        if (bodies.Length != list.Count)
        {
            bodies = new Rigidbody?[list.Count];
            bodyOwners = new ZRK_TrafficCarController?[list.Count];
        }
        if (cars.Length < list.Count)
            cars = new Car[list.Count];
        carCount = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsAlive() || !c.gameObject.activeInHierarchy)
                continue;
            if (bodyOwners[i] != c)
            {
                bodyOwners[i] = c;
                bodies[i] = c.GetComponent<Rigidbody>();
            }
            var p = c.transform.position;
            var dz = p.Z - pz;
            if (dz < -30f || dz > 160f || MathF.Abs(p.X - px) > 12f)
                continue;
            var body = bodies[i];
            var velocity = body is not null ? body.velocity : System.Numerics.Vector3.Zero;
            var size = c.bodyCollider is { } box ? box.size : new System.Numerics.Vector3(1.8f, 1.5f, 4.4f);
            ref var car = ref cars[carCount++];
            car.X = p.X;
            car.Z = dz;
            car.Vx = velocity.X;
            // A car whose driver has seen a car ahead is about to slow right down: plan with where it is going.
            car.Vz = MathF.Min(velocity.Z, c.Immobilized ? velocity.Z : c.DesiredSpeed);
            car.HalfW = size.X * 0.5f;
            car.HalfL = size.Z * 0.5f;
            car.Changing = c.changingLines != ZRK_TrafficCarController.ChangingLines.Straight;
            car.MinX = p.X;
            car.MaxX = p.X;
            if (car.Changing)
            {
                var to = c.CurrentLine + (c.changingLines == ZRK_TrafficCarController.ChangingLines.Left ? -1 : 1);
                var toX = pool.LaneX(to);
                car.MinX = MathF.Min(car.MinX, toX);
                car.MaxX = MathF.Max(car.MaxX, toX);
            }
            car.Squeezable = !car.Changing && !c.Immobilized && MathF.Abs(velocity.X) < 0.3f
                && MathF.Abs(p.X - pool.LaneX(c.CurrentLine)) < 0.4f;
        }
    }

    /// <summary>Keeps the target lane unless a neighbour stays free clearly longer and the way there is clear.</summary>
    private void ChooseLane(ZRK_TrafficPooling pool, float px, float v, float cruise)
    {
        var current = LaneScore(pool, targetLane, v, cruise);
        if (MathF.Abs(pool.LaneX(targetLane) - px) > 0.8f)
            return;
        if (sinceLaneChange < 0.6f && current > v - 2f)
            return;
        var best = -1;
        var bestValue = current + 1.5f;
        for (var d = -1; d <= 1; d += 2)
        {
            var lane = targetLane + d;
            if (lane < 0 || lane >= pool.LaneCount)
                continue;
            var score = LaneScore(pool, lane, v, cruise);
            var value = score;
            var far = lane + d;
            if (score >= v - 1f && far >= 0 && far < pool.LaneCount)
                value = MathF.Max(value, LaneScore(pool, far, v, cruise) - 2f);
            // The middle lanes have neighbours on both sides to brush past.
            if (lane > 0 && lane < pool.LaneCount - 1)
                value += 0.5f;
            if (value > bestValue && PathClear(px, pool.LaneX(lane), v, -1))
            {
                best = lane;
                bestValue = value;
            }
        }
        if (best >= 0)
        {
            targetLane = best;
            sinceLaneChange = 0f;
        }
    }

    /// <summary>
    /// The mean speed, m/s, the car could make over the next few seconds in <paramref name="lane"/> following
    /// whatever drives there (capped at cruise); low when a car is alongside or a faster one closes in from behind.
    /// </summary>
    private float LaneScore(ZRK_TrafficPooling pool, int lane, float v, float cruise)
    {
        const float T = 4f;
        var laneX = pool.LaneX(lane);
        var score = cruise;
        for (var i = 0; i < carCount; i++)
        {
            ref var c = ref cars[i];
            if (c.MaxX + c.HalfW < laneX - HalfWidth - SideSafety || c.MinX - c.HalfW > laneX + HalfWidth + SideSafety)
                continue;
            var front = c.Z - c.HalfL - HalfLength;
            var back = -c.Z - c.HalfL - HalfLength;
            float s;
            if (front > 0f)
                s = (front - 4f) / T + MathF.Max(0f, c.Vz);
            else if (back > 0f)
                s = c.Vz > v + 1f && back < (c.Vz - v) * 2.5f ? v - 3f : cruise;
            else
                s = MathF.Min(v, c.Vz) - 2f;
            score = MathF.Min(score, s);
        }
        return score;
    }

    /// <summary>
    /// Whether moving from <paramref name="x0"/> to <paramref name="x1"/> at the planned sideways speed, at the
    /// present speed, keeps clear of every car (other than <paramref name="ignore"/>) over the planning horizon.
    /// </summary>
    private bool PathClear(float x0, float x1, float v, int ignore)
    {
        for (var i = 0; i < carCount; i++)
        {
            if (i == ignore)
                continue;
            ref var c = ref cars[i];
            for (var t = 0f; t <= Horizon; t += PlanStep)
            {
                var x = Mathf.MoveTowards(x0, x1, lateralSpeed * t);
                var dz = c.Z + (c.Vz - v) * t;
                var margin = 1.2f + MathF.Abs(c.Vz - v) * 0.15f;
                if (MathF.Abs(dz) - c.HalfL - HalfLength > margin)
                    continue;
                var cx = c.X + c.Vx * t;
                var lo = MathF.Min(c.MinX, cx) - c.HalfW - HalfWidth - SideSafety;
                var hi = MathF.Max(c.MaxX, cx) + c.HalfW + HalfWidth + SideSafety;
                if (x > lo && x < hi)
                    return false;
            }
        }
        return true;
    }

    /// <summary>The highest speed, m/s, from which the car still stops behind everything in its planned path.</summary>
    private float AllowedSpeed(float px, float targetX, float v)
    {
        var allowed = float.PositiveInfinity;
        for (var i = 0; i < carCount; i++)
        {
            ref var c = ref cars[i];
            var gap = c.Z - c.HalfL - HalfLength;
            if (gap < -0.5f)
                continue;
            var closing = v - c.Vz;
            var reach = closing > 0.1f ? MathF.Min(gap / closing, 6f) : 6f;
            var pass = closing > 0.1f ? MathF.Min((2f * (c.HalfL + HalfLength)) / closing, 3f) : 3f;
            if (!Overlaps(ref c, px, targetX, reach, SideSafety * 0.4f) && !Overlaps(ref c, px, targetX, reach + pass, SideSafety * 0.4f)
                && !(gap < 3f && Overlaps(ref c, px, px, 0f, 0.1f)))
                continue;
            var room = MathF.Max(0f, gap - 3.5f);
            allowed = MathF.Min(allowed, (MayBrake(i) ? hedge : 1f) * MathF.Max(0f, c.Vz) + MathF.Sqrt(2f * planBraking * room));
        }
        return allowed;
    }

    /// <summary>
    /// Whether traffic car <paramref name="index"/> may soon brake hard: a car drives, or is moving in, within
    /// reach of its forward sensing volume (three body lengths beyond its nose, with some time to spare).
    /// </summary>
    private bool MayBrake(int index)
    {
        ref var a = ref cars[index];
        var reach = a.Z + a.HalfL + 6f * a.HalfL + 12f;
        for (var i = 0; i < carCount; i++)
        {
            if (i == index)
                continue;
            ref var b = ref cars[i];
            if (b.Z <= a.Z || b.Z - b.HalfL > reach)
                continue;
            if (b.MaxX + b.HalfW > a.MinX - a.HalfW && b.MinX - b.HalfW < a.MaxX + a.HalfW)
                return true;
        }
        return false;
    }

    private bool Overlaps(ref Car c, float px, float targetX, float t, float margin)
    {
        var x = Mathf.MoveTowards(px, targetX, lateralSpeed * 0.8f * t);
        var cx = c.X + c.Vx * t;
        var lo = MathF.Min(c.MinX, cx) - c.HalfW - HalfWidth - margin;
        var hi = MathF.Max(c.MaxX, cx) + c.HalfW + HalfWidth + margin;
        return x > lo && x < hi;
    }

    /// <summary>
    /// When a steady car in a neighbouring lane is about to be passed, the x that brushes past it with
    /// <see cref="passMargin"/> to spare, if the way there is clear of everything else; null otherwise.
    /// </summary>
    private float? SqueezeTarget(ZRK_TrafficPooling pool, int lane, float px, float v)
    {
        // Only worth the risk when the pass counts: a near miss needs more than the overspeed threshold.
        var counts = (ZRK_Properties.Instance?.minimumSpeedForOverSpeed ?? 80f) / 3.6f + 0.3f;
        if (v < counts)
            return null;
        var laneX = pool.LaneX(lane);
        var best = -1;
        var bestZ = float.PositiveInfinity;
        for (var i = 0; i < carCount; i++)
        {
            ref var c = ref cars[i];
            var side = c.X - laneX;
            if (!c.Squeezable || MathF.Abs(side) < 2.5f || MathF.Abs(side) > 4.5f || v - c.Vz < 2f)
                continue;
            // Still to pass, or alongside with the side ray on its flank.
            var rear = c.Z + c.HalfL;
            if (rear < -0.3f || c.Z - c.HalfL > 28f)
                continue;
            if (c.Z < bestZ)
            {
                best = i;
                bestZ = c.Z;
            }
        }
        if (best < 0)
            return null;
        ref var car = ref cars[best];
        var x = car.X - MathF.Sign(car.X - laneX) * (car.HalfW + HalfWidth + passMargin);
        if (MathF.Abs(x - laneX) > 1.65f || !PathClear(px, x, v, best))
            return null;
        return x;
    }

    /// <summary>Steers towards <paramref name="targetX"/>: a sideways speed from the error, a heading from it, a yaw rate from the heading.</summary>
    private void Steer(ZRK_PlayerHandler player, float px, float vx, float v, float targetX)
    {
        var speed = MathF.Max(v, 3f);
        var error = targetX - px;
        var wantVx = Mathf.Clamp(error * 2.2f, -lateralSpeed, lateralSpeed);
        var wantHeading = MathF.Asin(Mathf.Clamp((wantVx + (wantVx - vx) * 0.3f) / speed, -0.5f, 0.5f));
        var forward = player.transform.forward;
        var heading = MathF.Atan2(forward.X, forward.Z);
        var yawRate = (wantHeading - heading) * 5f;
        var wheel = MathF.Atan(yawRate * 2.7f / speed) * Mathf.Rad2Deg;
        var lockAngle = 20f;
        if (playerCar is not null)
        {
            var t = playerCar.highspeedsteerAngleAtspeed > 0f ? speed * 3.6f / playerCar.highspeedsteerAngleAtspeed : 1f;
            lockAngle = Mathf.Lerp(playerCar.steerAngle, playerCar.highspeedsteerAngle, t);
        }
        EngineHost.Current!.Input.SetAxis("Horizontal", Mathf.Clamp(wheel / MathF.Max(lockAngle, 1f), -1f, 1f));
    }

    private static int NearestLane(ZRK_TrafficPooling lanes, float x)
    {
        var best = 0;
        for (var i = 1; i < lanes.LaneCount; i++)
        {
            if (MathF.Abs(lanes.LaneX(i) - x) < MathF.Abs(lanes.LaneX(best) - x))
                best = i;
        }
        return best;
    }
}
