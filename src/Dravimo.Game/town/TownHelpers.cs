using System.Numerics;
using Dravimo.Engine;
using Dravimo.Game.Match;

namespace Dravimo.Game.Town;

/// <summary>Keeps the guidance pointer hovering over the vehicle the mission follows (player 1 until it is found).</summary>
public sealed class PointerMount : Behaviour
{
    public float height = 3.6f;

    protected override void LateUpdate()
    {
        var followed = PointToPointInit.instance?.FollowedVehicle ?? ZRK_GameplayHandler.Instance?.PlayerHandler;
        if (!followed.IsAlive())
            return;
        transform.position = followed.transform.position + new Vector3(0f, height, 0f);
    }
}

/// <summary>Closes the objective-complete panel with the submit button (Return, Space or the pad's A) as well as with a click.</summary>
public sealed class ObjectivePanelKeys : Behaviour
{
    protected override void Update()
    {
        if (Input.GetButtonDown("Submit"))
            PointToPointInit.instance?.CloseObjectiveCompleteUI();
    }
}

/// <summary>A plain way back from the secret place: moves a player vehicle that enters to <see cref="target"/>, at rest.</summary>
public sealed class ReturnPortal : Behaviour
{
    public Transform? target;

    protected override void OnTriggerEnter(Collider other)
    {
        var vehicle = other.GetComponentInParent<ZRK_PlayerHandler>();
        if (vehicle is null || target is null)
            return;
        vehicle.transform.SetPositionAndRotation(target.position, target.rotation);
        if (vehicle.GetComponent<Rigidbody>() is { } body)
        {
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
        }
    }
}
