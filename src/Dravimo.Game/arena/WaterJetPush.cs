using System.Numerics;
using Dravimo.Engine;

namespace Dravimo.Game.Arena;

/// <summary>
/// What the water cannon's jets do to what they hit: while the water runs, the nearest body along the nozzle
/// (up to a reach that grows with the power) is pushed along the jet, harder at higher power.
/// Sits on the nozzle, beside nothing else; the weapon is found on the hose above it.
/// </summary>
public sealed class WaterJetPush : Behaviour
{
    /// <summary>Newtons of push per unit of jet power (a 1,500 kg car gets about 4 m/s² at full power).</summary>
    public float forcePerPower = 300f;

    /// <summary>Metres of reach per unit of jet power.</summary>
    public float reachPerPower = 1.1f;

    /// <summary>Radius of the jet, metres, as it meets a body.</summary>
    public float radius = 0.7f;

    private readonly RaycastHit[] hits = new RaycastHit[8];
    private ZRK_WeaponChief? chief;
    private Rigidbody? own;

    /// <summary>The body the water pushed in the last physics step, if any.</summary>
    public Rigidbody? LastPushed { get; private set; }

    protected override void Awake()
    {
        chief = GetComponentInParent<ZRK_WeaponChief>();
        own = GetComponentInParent<Rigidbody>();
    }

    protected override void FixedUpdate()
    {
        LastPushed = null;
        if (chief is null || !chief.Spraying)
            return;
        var origin = transform.position;
        var direction = transform.forward;
        var reach = chief.Power * reachPerPower;
        var count = Physics.SphereCastNonAlloc(origin, radius, direction, hits, reach, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        Rigidbody? nearest = null;
        var best = float.PositiveInfinity;
        var point = Vector3.Zero;
        for (var i = 0; i < count; i++)
        {
            var body = hits[i].rigidbody;
            if (body is null || body == own || body.isKinematic || hits[i].distance >= best)
                continue;
            nearest = body;
            best = hits[i].distance;
            point = hits[i].point;
        }
        if (nearest is null)
            return;
        nearest.AddForceAtPosition(direction * (chief.Power * forcePerPower), point, ForceMode.Force);
        LastPushed = nearest;
    }
}
