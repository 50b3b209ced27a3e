using Dravimo.Engine;

namespace Dravimo.Game.Town;

/// <summary>Moves the rigid body's centre of mass to a marker object.</summary>
public sealed class ZRK_SetCOM : Behaviour
{
    public Transform? COM;

    protected override void Start()
    {
        var body = GetComponent<Rigidbody>();
        if (body is not null && COM is not null)
            body.centerOfMass = transform.InverseTransformPoint(COM.position);
    }
}
