using System.Numerics;
using Dravimo.Engine;
using Dravimo.Game.Match;
using Dravimo.Game.Scenes;
using Dravimo.Game.UI;
using Dravimo.Vehicles;

namespace Dravimo.Game.Arena;

/// <summary>
/// A driver bot for one player in the arena (player 1, or player 2 on a split screen), for attract mode, demos and
/// tests. It picks the nearest opponent (the other player on a split screen), lines up on the far side of it from
/// the nearest gap in the rim bumpers, charges it through the gap into the water, fires its weapon when it has
/// one and the target is in reach, and brakes before it would follow the target over the edge. It backs off and
/// tries again when stuck. Player 1's bot presses restart 3 s after a lost match; after a win it stays on the
/// score board. It drives through the same input axes a player uses; game time only, so runs repeat.
/// </summary>
public sealed class ArenaAutopilot : Behaviour
{
    /// <summary>Which player this bot drives: 0 for player 1, 1 for player 2 on a split screen.</summary>
    public int playerIndex;

    /// <summary>Seconds between a lost match and the restart press (unscaled).</summary>
    public float restartDelay = 3f;

    /// <summary>Distance from the centre, metres, beyond which the bot will not drive outward.</summary>
    public float safeRadius = ArenaScene.PlatformRadius - 5f;

    private const float LineUpDistance = 7f;
    private const float GapEvery = 45f;
    private const float FirstGap = 22.5f;

    private float endedFor;
    private float stuckFor;
    private float reverseFor;
    private int tries;
    private bool weaponHeld;
    private float weaponHeldFor;

    private string VerticalAxis => playerIndex == 1 ? "Vertical2" : "Vertical";

    private string HorizontalAxis => playerIndex == 1 ? "Horizontal2" : "Horizontal";

    protected override void Update()
    {
        var match = ZRK_GameplayHandler.Instance;
        var arena = ZRK_ArenaHandler.Instance;
        if (match is null)
            return;
        var player = playerIndex == 1 ? match.PlayerHandler2 : match.PlayerHandler;
        if (!match.GameStarted || !player.IsAlive() || player.Disabled)
        {
            Release();
            var lost = match.EndState is { } end && end != ZRK_GameplayHandler.GameOverState.Win;
            if (playerIndex == 0 && lost)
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
        var car = player.GetComponent<CarController>();
        var body = player.GetComponent<Rigidbody>();
        if (car is null || body is null || !car.canControl || body.isKinematic)
        {
            Release();
            return;
        }
        var target = PickTarget(match, arena, player.transform);
        Drive(player.transform, car, body, target, arena);
    }

    /// <summary>
    /// The opponent to go for: the nearest, where one right behind counts as 14 m further away (the opponents chase
    /// the player and sit on its tail, where it cannot push them).
    /// </summary>
    private Transform? PickTarget(ZRK_GameplayHandler match, ZRK_ArenaHandler? arena, Transform self)
    {
        if (match.mode == ZRK_GameplayHandler.Mode.Multiplayer)
        {
            var other = playerIndex == 1 ? match.PlayerHandler : match.PlayerHandler2;
            return other.IsAlive() && !other.Disabled ? other.transform : null;
        }
        if (arena is null)
            return null;
        Transform? best = null;
        var bestDistance = float.PositiveInfinity;
        var cars = arena.AllAiCars;
        for (var i = 0; i < cars.Count; i++)
        {
            var opponent = cars[i];
            if (!opponent.IsAlive() || !opponent.activeInHierarchy)
                continue;
            var local = self.InverseTransformPoint(opponent.transform.position);
            var d = local.Length() + 14f * MathF.Abs(MathF.Atan2(local.X, local.Z)) / MathF.PI;
            if (d < bestDistance)
            {
                bestDistance = d;
                best = opponent.transform;
            }
        }
        return best;
    }

    private void Drive(Transform self, CarController car, Rigidbody body, Transform? target, ZRK_ArenaHandler? arena)
    {
        var pos = Flat(self.position);
        var vel = Flat(body.velocity);
        var dt = Time.deltaTime;

        if (reverseFor > 0f)
        {
            reverseFor -= dt;
            ScriptedInput.SetAxis(VerticalAxis, -1f);
            ScriptedInput.SetAxis(HorizontalAxis, tries % 2 == 0 ? 1f : -1f);
            Fire(false);
            return;
        }

        Vector3 aim;
        var charge = false;
        if (target is null)
        {
            aim = Vector3.Zero;
        }
        else
        {
            var t = Flat(target.position);
            var gap = NearestGap(t);
            var push = Normalized(gap - t);
            var lineUp = t - push * LineUpDistance;
            var toTarget = t - pos;
            // Charge once behind the target on its line to the gap; otherwise drive round to that spot first.
            var behind = Vector3.Dot(Normalized(toTarget), push) > 0.75f && Vector3.Dot(pos - t, push) < -2f;
            charge = behind || toTarget.Length() < 4f;
            aim = charge ? t + push * 2f : lineUp;
            if (!charge && Vector3.Dot(Normalized(lineUp - pos), Normalized(toTarget)) > 0.3f && toTarget.Length() < LineUpDistance + 2f)
            {
                // The line-up spot is past the target: swing wide round it.
                var side = new Vector3(push.Z, 0f, -push.X);
                aim = t + side * (Vector3.Dot(pos - t, side) >= 0f ? 8f : -8f) - push * 4f;
            }
            aim = ClampInside(aim, safeRadius);
        }

        var local = self.InverseTransformPoint(new Vector3(aim.X, self.position.Y, aim.Z));
        var angle = MathF.Atan2(local.X, local.Z);
        var steer = Math.Clamp(angle / 0.5f, -1f, 1f);
        var distance = new Vector2(local.X, local.Z).Length();
        var speed = vel.Length();
        var pedal = charge ? 1f : Math.Clamp(distance / 10f, 0.35f, 1f);
        if (MathF.Abs(angle) > 1.9f && speed < 6f)
            pedal = 0.6f;

        // Never follow anything over the edge: brake hard when heading out near the rim.
        var radius = pos.Length();
        var outward = radius > 0.1f ? Vector3.Dot(vel, pos / radius) : 0f;
        if (radius > safeRadius && outward > 0.5f)
            pedal = -1f;
        else if (radius > safeRadius - 4f && outward > 7f)
            pedal = -0.6f;

        // Stuck against something: back off and come again.
        if (pedal > 0.3f && speed < 1f)
        {
            stuckFor += dt;
            if (stuckFor > 1.6f)
            {
                stuckFor = 0f;
                reverseFor = 1.1f;
                tries++;
            }
        }
        else
        {
            stuckFor = 0f;
        }

        ScriptedInput.SetAxis(VerticalAxis, pedal);
        ScriptedInput.SetAxis(HorizontalAxis, steer);
        Fire(target is not null && WantsWeapon(self, target, arena));
        _ = car;
    }

    /// <summary>Whether to press the weapon now: the target ahead and within the weapon's reach.</summary>
    private bool WantsWeapon(Transform self, Transform target, ZRK_ArenaHandler? arena)
    {
        if (playerIndex != 0)
            return false;
        var weapon = self.GetComponent<ZRK_SpecialWeapon>()?.weapon;
        if (weapon is null)
            return false;
        // Whatever opponent is most nearly dead ahead is what the weapon would hit.
        var aimAt = arena is null ? target : MostAhead(self, arena) ?? target;
        var local = self.InverseTransformPoint(aimAt.position);
        var angle = MathF.Abs(MathF.Atan2(local.X, local.Z)) * Mathf.Rad2Deg;
        var distance = local.Length();
        if (weapon.GetComponent<ZRK_WeaponTiger>() is { } tiger)
        {
            // The recoil throws the car back about 20 m: only fire with that much deck behind it.
            var behind = self.position - self.forward * 22f;
            var room = new Vector2(behind.X, behind.Z).Length() < ArenaScene.PlatformRadius - 3f;
            return room && !tiger.Reloading && distance < 30f && angle < 10f;
        }
        if (weapon.GetComponent<ZRK_WeaponChief>() is not null)
            return distance < 20f && angle < 12f;
        return distance < 9f && angle < 25f;
    }

    private static Transform? MostAhead(Transform self, ZRK_ArenaHandler arena)
    {
        Transform? best = null;
        var bestAngle = float.PositiveInfinity;
        var cars = arena.AllAiCars;
        for (var i = 0; i < cars.Count; i++)
        {
            if (!cars[i].IsAlive() || !cars[i].activeInHierarchy)
                continue;
            var local = self.InverseTransformPoint(cars[i].transform.position);
            var angle = MathF.Abs(MathF.Atan2(local.X, local.Z));
            if (local.Z > 0f && angle < bestAngle)
            {
                bestAngle = angle;
                best = cars[i].transform;
            }
        }
        return best;
    }

    private void Fire(bool want)
    {
        var screen = ZRK_UIHandlerGameplay.Instance;
        if (screen is null || playerIndex != 0)
            return;
        if (want && !weaponHeld)
        {
            weaponHeld = true;
            weaponHeldFor = 0f;
            screen.WeaponAct(true);
        }
        else if (weaponHeld)
        {
            weaponHeldFor += Time.deltaTime;
            // A shot is one press; other weapons are held while the target stays in reach.
            if (!want || weaponHeldFor > 2.5f)
            {
                weaponHeld = false;
                screen.WeaponAct(false);
            }
        }
    }

    private void Release()
    {
        ScriptedInput.SetAxis(VerticalAxis, 0f);
        ScriptedInput.SetAxis(HorizontalAxis, 0f);
        if (weaponHeld)
        {
            weaponHeld = false;
            ZRK_UIHandlerGameplay.Instance?.WeaponAct(false);
        }
    }

    /// <summary>The rim point of the bumper gap nearest to <paramref name="p"/>.</summary>
    private static Vector3 NearestGap(Vector3 p)
    {
        var angle = MathF.Atan2(p.X, p.Z) * Mathf.Rad2Deg;
        var k = MathF.Round((angle - FirstGap) / GapEvery);
        var gap = (FirstGap + k * GapEvery) * Mathf.Deg2Rad;
        return new Vector3(MathF.Sin(gap), 0f, MathF.Cos(gap)) * (ArenaScene.PlatformRadius + 3f);
    }

    private static Vector3 ClampInside(Vector3 p, float radius)
    {
        var length = p.Length();
        return length > radius ? p * (radius / length) : p;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static Vector3 Normalized(Vector3 v)
    {
        var length = v.Length();
        return length > 1e-4f ? v / length : Vector3.UnitZ;
    }
}
