using System.Numerics;
using Dravimo.Engine;

namespace Dravimo.Game.Highway;

/// <summary>
/// A highway guard rail that a car scrapes along instead of sticking to: hitting it costs speed by the angle
/// of the hit, rubbing it slows the car steadily, and the rail turns a car that points into it back along the
/// road and nudges it off. A car held into the rail therefore slows to a crawl rather than sliding along it at
/// speed. Put it on the object of the rail's collider; the rail runs along that object's forward axis.
/// </summary>
public sealed class GuardRail : Behaviour
{
    /// <summary>Deceleration along the rail while a car rubs it, m/s², at a standstill ...</summary>
    public const float ScrapeDeceleration = 4f;

    /// <summary>... and more per m/s of speed, so even full throttle cannot hold a rubbing car at speed.</summary>
    public const float ScrapeDrag = 0.15f;

    /// <summary>Share of its speed along the rail a car loses on a hit, per unit of the sine of the hit's angle.</summary>
    public const float ImpactLoss = 0.6f;

    /// <summary>How fast a car pointing into the rail is turned back along it, per second of heading error.</summary>
    public const float TurnBackRate = 4f;

    /// <summary>Speed, m/s, at which a rubbing car is moved away from the rail.</summary>
    public const float PushOff = 0.4f;

    /// <summary>Slower than this into the rail, m/s, a touch is a rub, not a hit.</summary>
    public const float HitSpeed = 1f;

    /// <summary>Seconds after a hit in which the same car touching again (its body and cabin, a bounce) is the same hit.</summary>
    public const float HitWindow = 0.5f;

    /// <summary>Unit direction from the rail towards the road (world).</summary>
    public Vector3 inward = Vector3.UnitX;

    /// <summary>Seconds a car counts as rubbing after its last touch (a car pressed along a rail touches it on and off).</summary>
    public const float RubWindow = 0.15f;

    private Rigidbody? lastHit;
    private float lastHitTime = float.NegativeInfinity;
    private Rigidbody? rubbing;
    private float lastTouch = float.NegativeInfinity;
    private ParticleSystem? sparks;

    /// <summary>Whether a car rubs this rail now.</summary>
    public bool IsRubbed => rubbing is not null;

    /// <summary>Whether sparks fly from the rail now (while a car rubs it).</summary>
    public bool IsSparking => sparks is { isEmitting: true, enableEmission: true };

    protected override void OnCollisionEnter(Collision collision)
    {
        var body = collision.rigidbody;
        if (body is null || body.isKinematic)
            return;
        // The hit: the car's velocity when the contact began, split along the rail and into it.
        var along = Along();
        var v = collision.relativeVelocity;
        var into = MathF.Max(0f, -Vector3.Dot(v, inward));
        var alongSpeed = MathF.Abs(Vector3.Dot(v, along));
        var sameHit = body == lastHit && Time.time - lastHitTime < HitWindow;
        if (into >= HitSpeed && !sameHit)
        {
            lastHit = body;
            lastHitTime = Time.time;
            var sine = into / MathF.Sqrt(into * into + alongSpeed * alongSpeed);
            var now = body.velocity;
            body.velocity = now - along * (Vector3.Dot(now, along) * ImpactLoss * sine);
        }
        Touch(body, collision);
    }

    protected override void OnCollisionStay(Collision collision)
    {
        var body = collision.rigidbody;
        if (body is null || body.isKinematic)
            return;
        Touch(body, collision);
    }

    protected override void FixedUpdate()
    {
        if (rubbing is null)
            return;
        if (!rubbing.IsAlive() || rubbing.isKinematic || Time.fixedTime - lastTouch > RubWindow)
        {
            rubbing = null;
            if (sparks is not null)
                sparks.enableEmission = false;
            return;
        }
        // Friction along the rail for as long as the car rubs it.
        var along = Along();
        var v = rubbing.velocity;
        var alongSpeed = Vector3.Dot(v, along);
        var slowed = Mathf.MoveTowards(alongSpeed, 0f, (ScrapeDeceleration + ScrapeDrag * MathF.Abs(alongSpeed)) * Time.deltaTime);
        rubbing.velocity = v + along * (slowed - alongSpeed);
    }

    /// <summary>Hot orange sparks spraying up and back from the point of contact (made at the first scrape).</summary>
    private ParticleSystem CreateSparks()
    {
        var go = new GameObject("Rail Sparks");
        go.transform.SetParent(transform, true);
        go.transform.rotation = Quaternion.Euler(-60f, 180f, 0f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.additive = true;
        ps.main.startSpeed = 5f;
        ps.main.startLifetime = 0.35f;
        ps.main.startSize = 0.14f;
        ps.main.startColor = new Color(1f, 0.72f, 0.3f);
        ps.main.gravityModifier = 1f;
        ps.emission.rateOverTime = 90f;
        ps.shape.angle = 35f;
        ps.shape.radius = 0.1f;
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.endSize = 0.02f;
        ps.Play();
        return ps;
    }

    private Vector3 Along()
    {
        var a = transform.forward;
        a.Y = 0f;
        return a.LengthSquared() > 1e-6f ? Vector3.Normalize(a) : Vector3.UnitZ;
    }

    /// <summary>A touch this step: the car counts as rubbing, sparks fly where it touches, it is nudged off the rail and has its nose turned back along it.</summary>
    private void Touch(Rigidbody body, Collision collision)
    {
        rubbing = body;
        lastTouch = Time.fixedTime;
        if (collision.contactCount > 0)
        {
            var s = sparks ??= CreateSparks();
            s.transform.position = collision.GetContact(0).point;
            s.enableEmission = true;
        }
        var v = body.velocity;
        var sideSpeed = Vector3.Dot(v, inward);
        if (sideSpeed < PushOff)
            body.velocity = v + inward * (PushOff - sideSpeed);

        // Turn the nose back along the rail, the way the car is going, if it points into the rail.
        var forward = body.transform.forward;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-6f || Vector3.Dot(forward, inward) >= 0f)
            return;
        forward = Vector3.Normalize(forward);
        var along = Along();
        var travel = Vector3.Dot(forward, along) >= 0f ? along : -along;
        // Signed angle about world up from the travel direction to the nose (positive turns +z towards +x).
        var error = MathF.Atan2(Vector3.Cross(travel, forward).Y, Vector3.Dot(travel, forward));
        var w = body.angularVelocity;
        body.angularVelocity = new Vector3(w.X, -TurnBackRate * error, w.Z);
    }
}
