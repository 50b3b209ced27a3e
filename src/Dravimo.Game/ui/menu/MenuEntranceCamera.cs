using System.Numerics;
using Dravimo.Engine;

namespace Dravimo.Game.UI;

/// <summary>
/// The entrance's camera: each time it is shown it glides in from afar towards the showroom, then keeps
/// swaying slowly round it.
/// </summary>
public sealed class MenuEntranceCamera : Behaviour
{
    public Vector3 target;
    public float startDistance = 30f;
    public float distance = 11f;
    public float height = 2.6f;
    public float glideSeconds = 2.5f;
    public float yaw = 215f;

    /// <summary>Metres the view looks to the left of the target, so the vehicle stands clear of the menu on the left.</summary>
    public float sideShift = 3.2f;
    private float elapsed;

    protected override void OnEnable()
    {
        elapsed = 0f;
        LateUpdate();
    }

    protected override void LateUpdate()
    {
        elapsed += Time.unscaledDeltaTime;
        var t = Mathf.Clamp01(elapsed / glideSeconds);
        var ease = 1f - (1f - t) * (1f - t) * (1f - t);
        var d = Mathf.Lerp(startDistance, distance, ease);
        var angle = (yaw + 30f * (1f - ease) + 8f * MathF.Sin(elapsed * 0.25f)) * (MathF.PI / 180f);
        var position = target + new Vector3(MathF.Sin(angle) * d, height + 2f * (1f - ease), MathF.Cos(angle) * d);
        var forward = Vector3.Normalize(target - position);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        transform.position = position;
        transform.LookAt(target + new Vector3(0f, 0.6f, 0f) - right * sideShift);
    }
}
