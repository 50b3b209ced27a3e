using System.Numerics;
using Dravimo.Engine;

namespace Dravimo.Vehicles;

/// <summary>
/// The sandbox's chase camera: behind and above the followed vehicle, turning after it smoothly, looking a
/// little ahead of it, and pulled back by its size (from its <see cref="VehicleCameraConfig"/>).
/// </summary>
public sealed class SandboxChaseCamera : Behaviour
{
    public Transform? target;
    public float distance = 7f;
    public float height = 2.6f;

    /// <summary>How quickly the camera turns after the vehicle, per second.</summary>
    public float yawDamping = 3.5f;

    private Rigidbody? body;
    private float yaw;

    /// <summary>Starts following <paramref name="vehicle"/>, placed straight behind it.</summary>
    public void Follow(GameObject vehicle)
    {
        target = vehicle.transform;
        body = vehicle.GetComponent<Rigidbody>();
        var size = 2.4f;
        if (vehicle.GetComponent<VehicleCameraConfig>() is { } config && config.distance > 0f)
            size = config.distance / VehicleCameraConfig.DistanceFactor;
        distance = 2.4f * size + 1.5f;
        height = 0.75f * size + 1.1f;
        yaw = target.eulerAngles.Y;
        Place(1f);
    }

    protected override void LateUpdate()
    {
        if (!target.IsAlive())
            return;
        Place(Time.deltaTime);
    }

    private void Place(float dt)
    {
        var t = target!;
        var wanted = t.eulerAngles.Y;
        // Reversing: keep looking forward over the vehicle rather than swinging round.
        if (body is not null && body.velocity.Length() > 2f && Vector3.Dot(body.velocity, t.forward) < -2f)
            wanted = yaw;
        yaw = Mathf.LerpAngle(yaw, wanted, yawDamping * dt);
        var back = QuaternionExtensions.Euler(0f, yaw, 0f);
        var behind = Vector3.Transform(-Vector3.UnitZ, back) * distance;
        var pos = t.position + behind + Vector3.UnitY * height;
        transform.position = pos;
        transform.LookAt(t.position + Vector3.UnitY * (height * 0.35f) + Vector3.Transform(Vector3.UnitZ, back) * 2f);
    }
}
