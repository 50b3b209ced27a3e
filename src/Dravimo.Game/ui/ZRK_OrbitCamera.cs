/*
 * Swings its object around the target at a fixed distance. LateUpdate advances the wanted angles x
 * and y, eases smoothX and smoothY towards them, and places the object from the eased pair.
 */
using System.Numerics;
using Dravimo.Engine;

namespace Dravimo.Game.UI;

/// <summary>Circles slowly and endlessly around a target.</summary>
public sealed class ZRK_OrbitCamera : Behaviour
{
    public Transform? target;
    public float distance = 10f;
    public float xSpeed = 5f;
    public float yMinLimit = -20f;
    public float yMaxLimit = 80f;
    public float x;
    public float y;
    public float smoothX;
    public float smoothY;

    protected override void Start()
    {
        var e = transform.eulerAngles;
        x = e.Y;
        y = e.X;
        var body = GetComponent<Rigidbody>();
        if (body is not null)
            body.constraints |= RigidbodyConstraints.FreezeRotation;
    }

    protected override void LateUpdate()
    {
        if (!target.IsAlive())
            return;
        // At 60 frames a second the default speed gives 0.1 + 0.33 degrees a frame, about 26 a
        // second.
        x += xSpeed * 0.02f + 20f * Time.deltaTime;
        smoothX = Mathf.Lerp(smoothX, x, 5f * Time.deltaTime);
        smoothY = Mathf.Lerp(smoothY, y, 5f * Time.deltaTime);
        y = ClampAngle(y, yMinLimit, yMaxLimit);
        var rotation = Quaternion.Euler(smoothY, smoothX, 0f);
        transform.rotation = rotation;
        // Stepping back along the rotated view axis keeps the target centred.
        transform.position = target.position + Vector3.Transform(new Vector3(0f, 0f, -distance), rotation);
    }

    /// <summary>
    /// Takes off at most one turn before clamping: 370 becomes 10.
    /// </summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f)
            angle += 360f;
        if (angle > 360f)
            angle -= 360f;
        return Mathf.Clamp(angle, min, max);
    }
}
