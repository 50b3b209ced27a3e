/*
 * Each frame moves the skid to where a wheel would rest, found by a ray cast along the suspension,
 * then reapplies brake torque to the wheels gathered once in Start.
 */
using Dravimo.Engine;

namespace Dravimo.Game.Town;

/// <summary>Keeps a helicopter's skid on the ground and its wheels braked so it does not roll.</summary>
public sealed class ZRK_ChopperSledge : Behaviour
{
    public const float SkidBrakeTorque = 100f;

    public WheelCollider? col;
    public Transform? sledge;
    private WheelCollider[] allColliders = [];

    protected override void Start() => allColliders = GetComponentsInChildren<WheelCollider>();

    protected override void Update()
    {
        SledgeAlign();
        Brake();
    }

    private void SledgeAlign()
    {
        if (col is null || sledge is null)
            return;
        var c = col.transform.TransformPoint(col.center);
        var u = col.transform.up;
        var s = transform.localScale.Y;
        // With suspension 0.3, radius 0.5 and scale 2 the ray is 1.6 long. On a hit the skid sits
        // one scaled radius above the ground; otherwise it hangs at full suspension travel.
        if (Physics.Raycast(c, -u, out var hit, (col.suspensionDistance + col.radius) * s))
            sledge.position = hit.point + u * col.radius * s;
        else
            sledge.position = c - u * col.suspensionDistance * s;
    }

    private void Brake()
    {
        foreach (var wheel in allColliders)
            wheel.brakeTorque = SkidBrakeTorque;
    }
}
