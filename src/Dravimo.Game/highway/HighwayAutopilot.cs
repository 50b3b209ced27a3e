using System.Numerics;
using Dravimo.Engine;
using Dravimo.Game.Match;
using Dravimo.Game.UI;

namespace Dravimo.Game.Highway;

/// <summary>
/// A driver bot for player 1 on the highway, for attract mode, demos and tests: it holds a brisk speed, leaves
/// its lane for slower traffic, squeezes past cars in the next lane close enough for a near miss, brakes when it
/// has nowhere to go, and presses restart 3 s after a match has ended. It drives through the same input axes a
/// player uses.
/// </summary>
public sealed class HighwayAutopilot : Behaviour
{
    public float cruiseKmh = 118f;
    public float restartDelay = 3f;

    /// <summary>Centre-to-centre gap to a passed car, beyond both half widths: close enough for the side ray.</summary>
    public float passMargin = 0.25f;

    private float endedFor;
    private int targetLane = -1;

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
        var input = EngineHost.Current!.Input;
        var pos = player.transform.position;
        var body = player.GetComponent<Rigidbody>();
        var speedKmh = player.speed;
        var lanes = ZRK_TrafficPooling.Instance;
        var laneCount = lanes?.LaneCount ?? 0;
        if (laneCount == 0)
            return;
        var myLane = NearestLane(lanes!, pos.X);
        if (targetLane < 0)
            targetLane = myLane;

        // Keep the lane with the most room ahead; move one lane at a time, only into a lane free beside the car.
        var current = Gap(lanes!, targetLane, pos.Z, -1f, 90f, out _);
        if (current < 80f && Math.Abs(lanes!.LaneX(targetLane) - pos.X) < 1.2f)
        {
            var best = -1;
            var bestRoom = current + 3f;
            for (var d = -1; d <= 1; d += 2)
            {
                var lane = targetLane + d;
                if (lane < 0 || lane >= laneCount)
                    continue;
                var room = Gap(lanes, lane, pos.Z, -5f, 90f, out _);
                if (room > bestRoom)
                {
                    best = lane;
                    bestRoom = room;
                }
            }
            if (best >= 0)
                targetLane = best;
        }

        var targetX = lanes!.LaneX(targetLane);
        var squeeze = PassingTarget(lanes, targetLane, pos);
        if (squeeze is { } x)
            targetX = x;

        var lookAhead = MathF.Max(9f, speedKmh / 3.6f * 0.7f);
        var wantedHeading = MathF.Atan2(targetX - pos.X, lookAhead);
        var forward = player.transform.forward;
        var heading = MathF.Atan2(forward.X, forward.Z);
        var steer = Mathf.Clamp((wantedHeading - heading) * 2.2f, -1f, 1f);

        var wantKmh = cruiseKmh;
        var ahead = Gap(lanes, myLane, pos.Z, -1f, 45f, out var myAheadSpeed);
        if (ahead < 35f)
        {
            wantKmh = MathF.Min(wantKmh, myAheadSpeed * 3.6f + (ahead - 10f) * 3f);
            // Boxed in by a car alongside: drop back behind it so the next lane opens.
            if (BesideBlocked(lanes, myLane, pos.Z))
                wantKmh -= 15f;
        }
        var pedal = Mathf.Clamp((wantKmh - speedKmh) / 12f, -1f, 1f);
        if (body is not null && body.velocity.Z < 1f && speedKmh < 5f)
            pedal = 1f;
        input.SetAxis("Vertical", pedal);
        input.SetAxis("Horizontal", steer);
    }

    private static bool BesideBlocked(ZRK_TrafficPooling pool, int lane, float z)
    {
        for (var d = -1; d <= 1; d += 2)
        {
            var other = lane + d;
            if (other >= 0 && other < pool.LaneCount && Gap(pool, other, z, -5f, 5f, out _) < 5f)
                return true;
        }
        return false;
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

    /// <summary>Distance to the nearest traffic car in <paramref name="lane"/> between <paramref name="from"/> and <paramref name="to"/> metres ahead.</summary>
    private static float Gap(ZRK_TrafficPooling pool, int lane, float z, float from, float to, out float carSpeed)
    {
        var nearest = float.PositiveInfinity;
        carSpeed = 0f;
        var laneX = pool.LaneX(lane);
        var cars = pool.Cars;
        for (var i = 0; i < cars.Count; i++)
        {
            var car = cars[i];
            if (!car.IsAlive() || !car.gameObject.activeInHierarchy)
                continue;
            var p = car.transform.position;
            if (MathF.Abs(p.X - laneX) > 2.2f)
                continue;
            var d = p.Z - z;
            if (d < from || d > to)
                continue;
            var ahead = MathF.Max(0f, d);
            if (ahead < nearest)
            {
                nearest = ahead;
                carSpeed = car.GetComponent<Rigidbody>() is { } body ? body.velocity.Z : car.DesiredSpeed;
            }
        }
        return nearest;
    }

    /// <summary>
    /// When a car in a neighbouring lane is about to be passed, the x that brushes past it at a near-miss gap,
    /// as long as that stays inside the own lane's half; null otherwise.
    /// </summary>
    private float? PassingTarget(ZRK_TrafficPooling pool, int lane, Vector3 pos)
    {
        var laneX = pool.LaneX(lane);
        var cars = pool.Cars;
        for (var i = 0; i < cars.Count; i++)
        {
            var car = cars[i];
            if (!car.IsAlive() || !car.gameObject.activeInHierarchy || car.Immobilized)
                continue;
            var p = car.transform.position;
            var d = p.Z - pos.Z;
            if (d < -4f || d > 14f)
                continue;
            var side = p.X - laneX;
            if (MathF.Abs(side) < 2.5f || MathF.Abs(side) > 4.5f)
                continue;
            var half = car.bodyCollider is { } box ? box.size.X * 0.5f : 0.9f;
            var x = p.X - MathF.Sign(side) * (half + 0.9f + passMargin);
            if (MathF.Abs(x - laneX) <= 1.6f)
                return x;
        }
        return null;
    }
}
