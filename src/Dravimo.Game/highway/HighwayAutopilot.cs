using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Dravimo.Engine;
using Dravimo.Game.Match;
using Dravimo.Game.UI;
using Dravimo.Vehicles;

namespace Dravimo.Game.Highway;

/// <summary>
/// A driver bot for one player on the highway (player 1, or player 2 on a split screen), for attract mode, demos
/// and tests. It scores near misses: every frame it reads the traffic (positions, sizes, velocities, lane changes)
/// and rolls a handful of short plans forward in time (brush past this car on that side, drive in that lane or
/// along a hard shoulder), keeps the plan that brings the next near miss soonest without touching anything
/// (chains within the combo window first), drives a little faster than the car it brushes past, and brakes for
/// whatever blocks the chosen path. Player 1's bot presses restart 3 s after a match has ended. It drives through
/// the same input axes a player uses. Deterministic (game time only) and allocation-free per frame.
/// </summary>
/// <remarks>
/// The planning methods run every frame for as long as the bot drives: they are compiled fully optimised at once
/// rather than first as quick unoptimised code, which on a busy machine could stay in use for many seconds.
/// </remarks>
public sealed class HighwayAutopilot : Behaviour
{
    /// <summary>Speed held while no near miss is in reach, km/h.</summary>
    public float cruiseKmh = 105f;

    /// <summary>The bot never plans faster than this, km/h.</summary>
    public float maxKmh = 150f;

    /// <summary>Seconds between a match end and the restart press (unscaled).</summary>
    public float restartDelay = 3f;

    /// <summary>Which player this bot drives: 0 for player 1 (who also presses restart), 1 for player 2 on a split screen.</summary>
    public int playerIndex;

    private string VerticalAxis => playerIndex == 1 ? "Vertical2" : "Vertical";

    private string HorizontalAxis => playerIndex == 1 ? "Horizontal2" : "Horizontal";

    /// <summary>Side gap, metres, between the bodies when brushing past a car (the side ray reaches about 0.35 m beyond the body).</summary>
    public float passMargin = 0.2f;

    /// <summary>How much faster, m/s, than the car being brushed the bot drives (never slower than 5 m/s above the near-miss threshold).</summary>
    public float passGain = 14f;

    /// <summary>Braking the bot plans with, m/s² (the car manages more).</summary>
    public float planBraking = 5.5f;

    /// <summary>Highest sideways speed the bot plans and steers with, m/s.</summary>
    public float lateralSpeed = 3f;

    /// <summary>Share of a car's speed the bot counts on while that car has traffic within reach ahead of it (it may brake hard).</summary>
    public float hedge = 0.4f;

    private const float Step = 0.05f;

    /// <summary>Metres the vector pre-test of a plan's side gaps reaches beyond the exact test (far more than their rounding).</summary>
    private const float ReachSlack = 1e-3f;
    private const float Horizon = 4f;
    private const float SideSafety = 0.3f;
    private const float LateralGain = 2.2f;
    private const float LateralLag = 0.3f;
    private const float Accel = 3f;
    private const float Brake = 8f;

    /// <summary>How far from the centre line the bot drives at most, metres (the guard rails stand at ±9.4 m).</summary>
    private const float EdgeX = 7.9f;

    /// <summary>Where the bot drives along a hard shoulder to get past a row of traffic, metres from the centre line.</summary>
    private const float ShoulderX = 7.6f;

    /// <summary>A car touched by the side ray stays off the target list until it is this far ahead again (it was recycled).</summary>
    private const float ScoredForgetZ = 40f;

    private struct Car
    {
        /// <summary>The traffic car's driver; null for the other player's car on a split screen (an obstacle, never a target).</summary>
        public ZRK_TrafficCarController? Driver;
        /// <summary>Centre x and z (relative to the player), planning speed along the road and half sizes, metres and m/s.</summary>
        public float X, Z, Vz, HalfW, HalfL;
        /// <summary>Sideways speed, m/s, the car is predicted with, and the x range it may sweep (lanes it moves between).</summary>
        public float Drift, MinX, MaxX;
        public bool Changing, Steady, Scored;
    }

    /// <summary>One rolled-forward plan: where it steers, how fast, and what came of it.</summary>
    private struct Plan
    {
        public float X, Speed, FirstLimit, Cost, NearMissIn, BlockedIn, Progress, Overlap;
        public int Target;
        public bool Counts;
    }

    /// <summary>The times, seconds ahead, at which a plan checks the traffic: 0, Step, 2 Step ... up to the horizon.</summary>
    private static readonly float[] StepTimes = BuildStepTimes();

    /// <summary>Cars tested side by side in one vector operation.</summary>
    private const int Lanes = 8;

    private Car[] cars = new Car[32];

    // Where each gathered car will be at each step time: the x range it covers (from its x now to its predicted x)
    // and its z, row by row (one row per step time, one column per car, rows padded to whole vectors). Every plan
    // of a frame reads the same table.
    private int stride = 32;
    private float[] aheadLo = new float[32 * StepTimes.Length];
    private float[] aheadHi = new float[32 * StepTimes.Length];
    private float[] aheadZ = new float[32 * StepTimes.Length];
    private float[] reaches = new float[32];
    private float[] margins = new float[32];
    private Plan[] brushPlans = new Plan[64];
    private int brushCount;
    private int carCount;
    private Rigidbody?[] bodies = [];
    private ZRK_TrafficCarController?[] bodyOwners = [];
    private readonly ZRK_TrafficCarController?[] scored = new ZRK_TrafficCarController?[8];
    private int scoredNext;

    private ZRK_PlayerHandler? cachedPlayer;
    private ZRK_PlayerHandler? otherPlayer;
    private Rigidbody? otherBody;
    private Rigidbody? playerBody;
    private CarController? playerCar;
    private float halfWidth = 0.9f;
    private float halfLength = 2.2f;
    private float rayReach = 0.35f;

    private float endedFor;
    private ZRK_TrafficCarController? target;
    private float planX = float.NaN;
    private int seenNearMisses;
    private float lastNearMissAt = float.NegativeInfinity;

    protected override void Update()
    {
        var match = ZRK_GameplayHandler.Instance;
        if (match is null)
            return;
        var player = playerIndex == 1 ? match.PlayerHandler2 : match.PlayerHandler;
        if (!match.gameStarted || !player.IsAlive() || player.Disabled)
        {
            Release();
            if (player.IsAlive() && playerIndex == 0 && !match.gameStarted)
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

    private void Release()
    {
        ScriptedInput.SetAxis(VerticalAxis, 0f);
        ScriptedInput.SetAxis(HorizontalAxis, 0f);
    }

    private void Drive(ZRK_PlayerHandler player)
    {
        var pool = ZRK_TrafficPooling.Instance;
        if (pool is null || pool.LaneCount == 0)
            return;
        if (player != cachedPlayer)
            Adopt(player);
        if (playerBody is null)
            return;

        var pos = player.transform.position;
        var vel = playerBody.velocity;
        var v = MathF.Max(vel.Z, 0f);
        if (player.NearMisses != seenNearMisses)
        {
            seenNearMisses = player.NearMisses;
            lastNearMissAt = Time.time;
        }
        Gather(pool, pos.X, pos.Z);
        Anticipate();
        Anticipate();
        MarkTouched(pos.X, vel.X, v);
        PredictTraffic();

        var plan = Choose(pool, pos.X, vel.X, v);
        target = plan.Target >= 0 ? cars[plan.Target].Driver : null;
        planX = plan.X;

        var steerX = ReleaseForCombo(player, pos.X, vel.X, v, plan);

        // Creeping into a car ahead does no harm; stopping does (the road puts a stopped car back on its centre line).
        var wantSpeed = MathF.Max(MathF.Min(MathF.Min(plan.Speed, plan.FirstLimit), AllowedSpeed(pos.X, steerX, v)), 2.5f);
        Steer(player, pos.X, vel.X, v, steerX);
        var pedal = Mathf.Clamp((wantSpeed - v) * 0.6f, -1f, 1f);
        ScriptedInput.SetAxis(VerticalAxis, pedal);
    }

    /// <summary>Takes over a newly spawned player car: its body, its controller and the size of its body colliders.</summary>
    private void Adopt(ZRK_PlayerHandler player)
    {
        cachedPlayer = player;
        playerBody = player.GetComponent<Rigidbody>();
        playerCar = player.GetComponent<CarController>();
        target = null;
        planX = float.NaN;
        seenNearMisses = player.NearMisses;
        lastNearMissAt = float.NegativeInfinity;
        Array.Clear(scored);

        // The body's extent across and along, read while the car still faces +z; the side rays start at its middle.
        var root = player.transform.position;
        var halfX = 0f;
        var halfZ = 0f;
        foreach (var box in player.GetComponentsInChildren<BoxCollider>())
        {
            if (box.isTrigger)
                continue;
            var b = box.bounds;
            halfX = MathF.Max(halfX, MathF.Max(b.max.X - root.X, root.X - b.min.X));
            halfZ = MathF.Max(halfZ, MathF.Max(b.max.Z - root.Z, root.Z - b.min.Z));
        }
        halfWidth = halfX > 0.3f ? halfX : 0.9f;
        halfLength = halfZ > 0.5f ? halfZ : 2.2f;
        rayReach = ZRK_PlayerHandler.NearMissRayLength - halfWidth;
    }

    /// <summary>Copies the traffic within reach into the reused buffer, relative positions, sizes and velocities.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Gather(ZRK_TrafficPooling pool, float px, float pz)
    {
        var list = pool.Cars;
        if (bodies.Length != list.Count)
        {
            bodies = new Rigidbody?[list.Count];
            bodyOwners = new ZRK_TrafficCarController?[list.Count];
        }
        if (cars.Length < list.Count + 1)
        {
            cars = new Car[list.Count + 1];
            brushPlans = new Plan[2 * list.Count];
            stride = (cars.Length + Lanes - 1) / Lanes * Lanes;
            aheadLo = new float[stride * StepTimes.Length];
            aheadHi = new float[stride * StepTimes.Length];
            aheadZ = new float[stride * StepTimes.Length];
            reaches = new float[stride];
            margins = new float[stride];
        }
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
            if (dz < -30f || dz > 160f || MathF.Abs(p.X - px) > 14f)
                continue;
            var body = bodies[i];
            var velocity = body is not null ? body.velocity : Vector3.Zero;
            var size = c.bodyCollider is { } box ? box.size : new Vector3(1.8f, 1.5f, 4.4f);
            ref var car = ref cars[carCount++];
            car.Driver = c;
            car.X = p.X;
            car.Z = dz;
            // A car whose driver has seen a car ahead is about to slow right down: plan with where it is going.
            car.Vz = MathF.Min(velocity.Z, c.Immobilized ? velocity.Z : c.DesiredSpeed);
            car.HalfW = size.X * 0.5f;
            car.HalfL = size.Z * 0.5f;
            // A crashed car keeps its blinkers on but goes nowhere: only a driving car changes lanes.
            car.Changing = !c.Immobilized && c.changingLines != ZRK_TrafficCarController.ChangingLines.Straight;
            car.MinX = p.X;
            car.MaxX = p.X;
            car.Drift = velocity.X;
            if (car.Changing)
            {
                // A lane change turns the car 5° off the road: it may soon move sideways at up to a tenth of its speed.
                var left = c.changingLines == ZRK_TrafficCarController.ChangingLines.Left;
                var toX = pool.LaneX(c.CurrentLine + (left ? -1 : 1));
                var most = MathF.Max(MathF.Abs(velocity.X), 0.1f * MathF.Abs(velocity.Z));
                car.Drift = left ? -most : most;
                car.MinX = MathF.Min(car.MinX, toX - 0.3f);
                car.MaxX = MathF.Max(car.MaxX, toX + 0.3f);
            }
            else if (MathF.Abs(velocity.X) > 0.05f)
            {
                car.MinX = MathF.Min(p.X, pool.LaneX(c.CurrentLine)) - 0.2f;
                car.MaxX = MathF.Max(p.X, pool.LaneX(c.CurrentLine)) + 0.2f;
            }
            car.Steady = !car.Changing && !c.Immobilized && MathF.Abs(velocity.X) < 0.3f
                && MathF.Abs(p.X - pool.LaneX(c.CurrentLine)) < 0.4f;
            var mark = Array.IndexOf(scored, c);
            car.Scored = mark >= 0 && dz < ScoredForgetZ;
            if (mark >= 0 && !car.Scored)
                scored[mark] = null;
        }
        AddOtherPlayer(px, pz);
    }

    /// <summary>On a split screen the other player's car is in the way like traffic (it never counts for a near miss).</summary>
    private void AddOtherPlayer(float px, float pz)
    {
        var match = ZRK_GameplayHandler.Instance;
        var other = match is null ? null : playerIndex == 1 ? match.PlayerHandler : match.PlayerHandler2;
        if (!other.IsAlive() || !other.gameObject.activeInHierarchy)
            return;
        if (other != otherPlayer)
        {
            otherPlayer = other;
            otherBody = other.GetComponent<Rigidbody>();
        }
        var p = other.transform.position;
        var dz = p.Z - pz;
        if (dz < -30f || dz > 160f || MathF.Abs(p.X - px) > 14f)
            return;
        var velocity = otherBody is not null ? otherBody.velocity : Vector3.Zero;
        ref var car = ref cars[carCount++];
        car = default;
        car.X = p.X;
        car.Z = dz;
        car.Vz = velocity.Z;
        car.HalfW = halfWidth;
        car.HalfL = halfLength;
        car.Drift = velocity.X;
        car.MinX = p.X;
        car.MaxX = p.X;
    }

    /// <summary>
    /// A car closing in on a slower one in its way will soon be that slow (it brakes, or it runs into it): it is
    /// planned with the slower car's speed. One pass carries this one car back along a queue.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Anticipate()
    {
        for (var i = 0; i < carCount; i++)
        {
            ref var a = ref cars[i];
            for (var j = 0; j < carCount; j++)
            {
                ref var b = ref cars[j];
                if (j == i || b.Z <= a.Z || b.Vz >= a.Vz)
                    continue;
                var gap = b.Z - b.HalfL - a.Z - a.HalfL;
                if (gap > 20f + 2f * (a.Vz - b.Vz))
                    continue;
                if (b.MaxX + b.HalfW > a.MinX - a.HalfW && b.MinX - b.HalfW < a.MaxX + a.HalfW)
                    a.Vz = MathF.Max(b.Vz, 0f);
            }
        }
    }

    /// <summary>
    /// The line to steer for: the plan's, unless a side ray touches a car whose front would pass too late for the
    /// running combo. A near miss counts as the ray lets go of the car, so then the bot eases away from it at once.
    /// </summary>
    private float ReleaseForCombo(ZRK_PlayerHandler player, float px, float vx, float v, Plan plan)
    {
        if (player.Combo == 0)
            return plan.X;
        var left = lastNearMissAt + ZRK_PlayerHandler.ComboWindowSeconds - Time.time;
        for (var i = 0; i < carCount; i++)
        {
            ref var c = ref cars[i];
            if (MathF.Abs(c.Z) > c.HalfL || SideGap(ref c, c.X, px, vx, v) > rayReach - 0.03f)
                continue;
            var frontIn = (c.Z + c.HalfL) / MathF.Max(v - c.Vz, 0.5f);
            if (frontIn < left - 0.15f || left < 0.1f)
                return plan.X;
            var away = px > c.X ? 1f : -1f;
            var x = c.X + away * (c.HalfW + halfWidth + 0.9f);
            if (MathF.Abs(x) > EdgeX || (x - px) * (plan.X - px) > 0f && MathF.Abs(plan.X - px) >= MathF.Abs(x - px))
                return plan.X;
            return Roll(px, vx, v, x, plan.Speed, -1).BlockedIn >= 1f ? x : plan.X;
        }
        return plan.X;
    }

    /// <summary>Remembers every car the side rays reach now: its near miss is as good as counted, so it is no target any more.</summary>
    private void MarkTouched(float px, float vx, float v)
    {
        for (var i = 0; i < carCount; i++)
        {
            ref var c = ref cars[i];
            if (c.Driver is null || c.Scored || MathF.Abs(c.Z) > c.HalfL || SideGap(ref c, c.X, px, vx, v) > rayReach - 0.03f)
                continue;
            c.Scored = true;
            scored[scoredNext] = c.Driver;
            scoredNext = (scoredNext + 1) % scored.Length;
        }
    }

    /// <summary>
    /// Rolls every candidate forward and keeps the cheapest: brushing each steady car ahead on either side,
    /// driving in each lane, or holding the present line. A plan that touches nothing beats one that does; a
    /// near miss beats none, the sooner the better, one that keeps the combo going first; without one, the plan
    /// that gets furthest wins.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Plan Choose(ZRK_TrafficPooling pool, float px, float vx, float v)
    {
        var vMin = (ZRK_Properties.Instance?.minimumSpeedForOverSpeed ?? 80f) / 3.6f + 5f;
        var vMax = maxKmh / 3.6f;
        var cruise = MathF.Max(cruiseKmh / 3.6f, vMin + 1f);
        var best = default(Plan);
        best.Cost = float.PositiveInfinity;
        best.Target = -1;

        var window = ZRK_PlayerHandler.ComboWindowSeconds - 0.15f;
        var comboRunning = Time.time - lastNearMissAt < window;
        brushCount = 0;
        for (var i = 0; i < carCount; i++)
        {
            ref var c = ref cars[i];
            if (!c.Steady || c.Scored || c.Z + c.HalfL < 0.3f || c.Z - c.HalfL > 80f)
                continue;
            // While a combo runs, each pass is also tried a good deal faster: that may bring it inside the window.
            var speeds = comboRunning ? 2 : 1;
            for (var k = 0; k < 2 * speeds; k++)
            {
                var side = k % 2 == 0 ? -1 : 1;
                var speed = Mathf.Clamp(c.Vz + passGain + (k >= 2 ? 7f : 0f), vMin, vMax);
                var x = c.X + side * (c.HalfW + halfWidth + passMargin);
                if (MathF.Abs(x) > EdgeX)
                    continue;
                var plan = Roll(px, vx, v, x, speed, i);
                if (plan.Target < 0)
                    continue;
                plan.Cost = plan.NearMissIn + (plan.Counts ? 0f : 6f) + 0.1f * MathF.Abs(x - px) + (k >= 2 ? 0.5f : 0f);
                if (Time.time + plan.NearMissIn - lastNearMissAt < window)
                    plan.Cost -= 3f;
                if (c.Driver == target && MathF.Abs(x - planX) < 0.05f)
                    plan.Cost -= 0.4f;
                if (brushCount < brushPlans.Length)
                    brushPlans[brushCount++] = plan;
            }
        }

        // A near miss that another can follow within the combo window (the next car close enough ahead, its
        // line close enough to reach in the time) starts a chain: worth more than a slightly sooner one.
        for (var a = 0; a < brushCount; a++)
        {
            ref var first = ref brushPlans[a];
            for (var b = 0; b < brushCount; b++)
            {
                ref var next = ref brushPlans[b];
                var after = next.NearMissIn - first.NearMissIn;
                if (next.Target == first.Target || !next.Counts || after < 0.3f || after > window)
                    continue;
                if (MathF.Abs(next.X - first.X) > 0.05f + lateralSpeed * 0.6f * after)
                    continue;
                first.Cost -= 1.5f;
                break;
            }
            if (first.Cost < best.Cost)
                best = first;
        }

        // The lanes, the hard shoulders (no traffic drives there) and the present line (holding it is what keeps
        // a car alongside from being run into).
        // No plan gets further than full speed all the way (a plan never speeds up past its own speed): a line whose
        // cost could not beat the best plan so far even then is not rolled out at all.
        var farthest = MathF.Max(v, cruise) * (StepTimes.Length * Step + 2f) * 1.01f + 0.01f;
        for (var k = 0; k <= pool.LaneCount + 2; k++)
        {
            var x = k < pool.LaneCount ? pool.LaneX(k)
                : k == pool.LaneCount ? -ShoulderX
                : k == pool.LaneCount + 1 ? ShoulderX
                : Mathf.Clamp(px, -EdgeX, EdgeX);
            var cheapest = 8f + 10f * (1f - farthest / (cruise * (Horizon + 2f))) + 0.1f * MathF.Abs(x - px) + (k >= pool.LaneCount ? 0.3f : 0f) - 0.4f - 0.01f;
            if (cheapest >= best.Cost)
                continue;
            var plan = Roll(px, vx, v, x, cruise, -1);
            plan.Cost = 8f + 10f * (1f - plan.Progress / (cruise * (Horizon + 2f))) + 0.1f * MathF.Abs(x - px) + (k >= pool.LaneCount ? 0.3f : 0f);
            // With every way blocked, the one blocked latest and least deeply is the way out.
            if (plan.BlockedIn < Horizon)
                plan.Cost += 20f - 4f * plan.BlockedIn + 4f * plan.Overlap;
            if (target is null && MathF.Abs(x - planX) < 0.05f)
                plan.Cost -= 0.4f;
            if (plan.Cost < best.Cost)
                best = plan;
        }
        return best;
    }

    /// <summary>
    /// Rolls the player forward while it steers for <paramref name="x"/> and drives at <paramref name="speed"/>,
    /// slowing for whatever it would run into, against the traffic moving on at its planned speeds. With a
    /// <paramref name="targetIndex"/>, stops once the near miss on that car is in and reports when (the plan's
    /// target stays -1 when the side ray would never reach it or the way is blocked first); without one,
    /// reports how far the player got and how long the way stayed free.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Plan Roll(float px, float vx, float v, float x, float speed, int targetIndex)
    {
        var threshold = (ZRK_Properties.Instance?.minimumSpeedForOverSpeed ?? 80f) / 3.6f;
        var plan = new Plan { X = x, Speed = speed, Target = -1, NearMissIn = float.PositiveInfinity, BlockedIn = Horizon };
        var cx = px;
        var u = vx;
        var pv = v;
        var pz = 0f;
        var touched = false;
        var counts = false;
        var columnX = targetIndex >= 0 ? cars[targetIndex].X : float.NaN;
        var n = carCount;
        // How close the plan may pass each car: brushing the target (and the cars in line with it) is the point.
        // The padding past the last car never passes.
        for (var i = 0; i < n; i++)
        {
            ref var c = ref cars[i];
            if (i == targetIndex || (c.Steady && (MathF.Abs(c.X - columnX) < 0.3f || c.Scored)))
                margins[i] = 0.05f;
            else
                margins[i] = c.Changing ? SideSafety + 0.3f : MathF.Abs(c.Drift) > 0.3f ? SideSafety + 0.2f : SideSafety;
        }
        for (var i = n; i < margins.Length; i++)
            margins[i] = float.NegativeInfinity;
        // The side distance within which each car needs the closer look: its margin and both half widths, with a
        // little to spare so that the one-sum test never leaves out a car the exact test below would keep.
        for (var i = 0; i < margins.Length; i++)
            reaches[i] = i < n ? margins[i] + cars[i].HalfW + halfWidth + ReachSlack : float.NegativeInfinity;
        var wide = Vector256.IsHardwareAccelerated;
        // Each step checks the traffic where it is at time t, then moves the player on to t + Step.
        for (var s = 0; s < StepTimes.Length; s++)
        {
            var t = StepTimes[s];
            var limit = speed;
            var row = s * stride;
            // The player's nose swings out with its sideways speed (as in SideGap).
            var swing = halfLength * MathF.Abs(u) / MathF.Max(pv, 5f);
            var swingV = Vector256.Create(swing);
            for (var block = 0; block < n; block += Lanes)
            {
                // Most cars are well off to the side: eight at a time are told apart from the few that need a closer look.
                var near = wide ? NearMask(row + block, block, cx, swingV) : 0xFFu;
                while (near != 0)
                {
                    var i = block + BitOperations.TrailingZeroCount(near);
                    near &= near - 1;
                    if (i >= n)
                        break;
                    var lo = aheadLo[row + i];
                    var hi = aheadHi[row + i];
                    var d = cx < lo ? lo - cx : cx > hi ? cx - hi : 0f;
                    ref var c = ref cars[i];
                    var side = d - c.HalfW - halfWidth - swing;
                    if (side >= margins[i])
                        continue;
                    var cz = aheadZ[row + i];
                    var gap = MathF.Abs(cz - pz) - c.HalfL - halfLength;
                    if (gap < 0.3f && t == 0f)
                        continue;
                    if (gap < 0.3f)
                    {
                        plan.BlockedIn = t;
                        plan.Overlap = margins[i] - side;
                        plan.Progress = pz;
                        // Blocked once the near miss is in: good enough, the next plan deals with what follows.
                        if (targetIndex >= 0 && t > plan.NearMissIn + 0.2f)
                            plan.Target = targetIndex;
                        return plan;
                    }
                    if (cz > pz)
                        limit = SlowFor(limit, MathF.Max(0f, c.Vz), 2f * planBraking * MathF.Max(0f, gap - 2.5f));
                }
            }
            if (t == 0f)
                plan.FirstLimit = limit;

            var wantU = Mathf.Clamp((x - cx) * LateralGain, -lateralSpeed, lateralSpeed);
            u += (wantU - u) * (Step / LateralLag);
            cx += u * Step;
            pv = Mathf.MoveTowards(pv, limit, (limit > pv ? Accel : Brake) * Step);
            pz += pv * Step;

            if (targetIndex < 0)
                continue;
            ref var aim = ref cars[targetIndex];
            var along = MathF.Abs(aim.Z + aim.Vz * (t + Step) - pz) < aim.HalfL - 0.05f;
            var touching = along && SideGap(ref aim, aim.X, cx, u, pv) < rayReach - 0.05f;
            if (touching)
            {
                touched = true;
                counts = pv > threshold + 0.3f;
            }
            else if (touched && float.IsPositiveInfinity(plan.NearMissIn))
            {
                plan.NearMissIn = t + Step;
                plan.Counts = counts;
            }
            if (touched && !float.IsPositiveInfinity(plan.NearMissIn) && t > plan.NearMissIn + 0.6f)
                break;
        }
        plan.Progress = pz + 2f * pv;
        if (targetIndex >= 0 && !float.IsPositiveInfinity(plan.NearMissIn))
            plan.Target = targetIndex;
        return plan;
    }

    /// <summary>
    /// min(<paramref name="limit"/>, <paramref name="carSpeed"/> + √<paramref name="room"/>): the speed from which the
    /// player still stops behind a car <paramref name="room"/> (2 × braking × distance) away. Most cars are far
    /// enough not to matter: the square root is taken only when the squares do not settle it with room to spare
    /// (well beyond any rounding), so the result is the same to the last bit.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float SlowFor(float limit, float carSpeed, float room)
    {
        var over = limit - carSpeed;
        if (over <= 0f || room > over * over * (1f + 1e-5f))
            return limit;
        return MathF.Min(limit, carSpeed + MathF.Sqrt(room));
    }

    private static float[] BuildStepTimes()
    {
        var times = new List<float>();
        for (var t = 0f; t <= Horizon; t += Step)
            times.Add(t);
        return [.. times];
    }

    /// <summary>
    /// Bit k set: car <paramref name="first"/> + k may pass closer to the player at <paramref name="cx"/> than its margin
    /// (the side gap of the scalar test, eight cars at a time, against the car's reach plus the nose's swing).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private uint NearMask(int at, int first, float cx, Vector256<float> swing)
    {
        var x = Vector256.Create(cx);
        var lo = Vector256.Create(aheadLo, at);
        var hi = Vector256.Create(aheadHi, at);
        var d = Vector256.Max(Vector256.Max(lo - x, x - hi), Vector256<float>.Zero);
        return Vector256.LessThan(d, Vector256.Create(reaches, first) + swing).ExtractMostSignificantBits();
    }

    /// <summary>Fills the table of where every gathered car will be at each step time (its planned speed and drift, within the lanes it may sweep).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PredictTraffic()
    {
        for (var s = 0; s < StepTimes.Length; s++)
        {
            var t = StepTimes[s];
            var row = s * stride;
            for (var i = 0; i < carCount; i++)
            {
                ref var c = ref cars[i];
                var carX = Mathf.Clamp(c.X + c.Drift * t, c.MinX, c.MaxX);
                aheadLo[row + i] = MathF.Min(c.X, carX);
                aheadHi[row + i] = MathF.Max(c.X, carX);
                aheadZ[row + i] = c.Z + c.Vz * t;
            }
        }
    }

    /// <summary>
    /// The side gap, metres, between the player's body at <paramref name="px"/> and car <paramref name="c"/> at
    /// <paramref name="carX"/> (across the lanes it is moving between); the player's nose swings out with its
    /// sideways speed.
    /// </summary>
    private float SideGap(ref Car c, float carX, float px, float vx, float v)
    {
        var swing = halfLength * MathF.Abs(vx) / MathF.Max(v, 5f);
        var lo = MathF.Min(c.X, carX);
        var hi = MathF.Max(c.X, carX);
        var d = px < lo ? lo - px : px > hi ? px - hi : 0f;
        return d - c.HalfW - halfWidth - swing;
    }

    /// <summary>The highest speed, m/s, from which the car still stops behind everything in its planned path.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float AllowedSpeed(float px, float targetX, float v)
    {
        var allowed = float.PositiveInfinity;
        for (var i = 0; i < carCount; i++)
        {
            ref var c = ref cars[i];
            var gap = c.Z - c.HalfL - halfLength;
            if (gap < -0.5f)
                continue;
            var closing = v - c.Vz;
            var reach = closing > 0.1f ? MathF.Min(gap / closing, 6f) : 6f;
            var pass = closing > 0.1f ? MathF.Min((2f * (c.HalfL + halfLength)) / closing, 3f) : 3f;
            var margin = c.Steady ? 0.06f : SideSafety * 0.4f;
            if (!Overlaps(ref c, px, targetX, reach, margin) && !Overlaps(ref c, px, targetX, reach + pass, margin)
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
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
        var cx = Mathf.Clamp(c.X + c.Drift * t, c.MinX, c.MaxX);
        var lo = MathF.Min(c.X, cx) - c.HalfW - halfWidth - margin;
        var hi = MathF.Max(c.X, cx) + c.HalfW + halfWidth + margin;
        return x > lo && x < hi;
    }

    /// <summary>Steers towards <paramref name="targetX"/>: a sideways speed from the error, a heading from it, a yaw rate from the heading.</summary>
    private void Steer(ZRK_PlayerHandler player, float px, float vx, float v, float targetX)
    {
        var speed = MathF.Max(v, 3f);
        var error = targetX - px;
        var wantVx = Mathf.Clamp(error * LateralGain, -lateralSpeed, lateralSpeed);
        var wantHeading = MathF.Asin(Mathf.Clamp((wantVx + (wantVx - vx) * 0.3f) / speed, -0.5f, 0.5f));
        var forward = player.transform.forward;
        var heading = MathF.Atan2(forward.X, forward.Z);
        var yawRate = (wantHeading - heading) * 5f;
        var wheel = MathF.Atan(yawRate * 2.7f / speed) * Mathf.Rad2Deg;
        var lockAngle = 20f;
        if (playerCar is not null)
        {
            var t = playerCar.highSpeedSteerAngleAtSpeed > 0f ? speed * 3.6f / playerCar.highSpeedSteerAngleAtSpeed : 1f;
            lockAngle = Mathf.Lerp(playerCar.steerAngle, playerCar.highSpeedSteerAngle, t);
        }
        ScriptedInput.SetAxis(HorizontalAxis, Mathf.Clamp(wheel / MathF.Max(lockAngle, 1f), -1f, 1f));
    }
}
