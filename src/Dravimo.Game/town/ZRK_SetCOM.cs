using Dravimo.Engine;

namespace Dravimo.Game.Town;

/// <summary>Moves the rigid body's centre of mass to a marker object.</summary>
/// <remarks>
/// The body keeps its centre of mass in unscaled local metres, so the marker is taken into the object's frame by
/// position and rotation only: on a scaled object the centre still lands on the marker.
/// </remarks>
public sealed class ZRK_SetCOM : Behaviour
{
    public Transform? COM;

    protected override void Start()
    {
        var body = GetComponent<Rigidbody>();
        if (body is not null && COM is not null)
            body.centerOfMass = transform.InverseTransformDirection(COM.position - transform.position);
    }
}
