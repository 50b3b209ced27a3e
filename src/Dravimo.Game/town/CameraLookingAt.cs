using System.Numerics;
using Dravimo.Engine;

namespace Dravimo.Game.Town;

/// <summary>
/// The guidance pointer: turns towards the mission's current target and shows its arrow (its first child) while the
/// target is more than <see cref="NearDistance"/> metres away; near it, the arrow hides and the slow-down hint shows.
/// </summary>
public sealed class CameraLookingAt : Behaviour
{
    public const float NearDistance = 60f;

    private static readonly SingleInstance<CameraLookingAt> _instance = new();

    private GameObject? SpriteLooker;
    private GameObject? ObjectToLookAt;

    public static CameraLookingAt? instance
    {
        get => _instance.Live;
        set => _instance.Set(value);
    }

    /// <summary>Shows the arrow and aims at <paramref name="value"/> (none hides the arrow on the next frame).</summary>
    public GameObject? SetObjectToLookAt
    {
        set
        {
            SpriteLooker?.SetActive(true);
            ObjectToLookAt = value;
        }
    }

    /// <summary>The current target, or null (none set, or destroyed).</summary>
    public GameObject? Target => ObjectToLookAt.IsAlive() ? ObjectToLookAt : null;

    /// <summary>Whether the arrow shows.</summary>
    public bool ArrowShown => SpriteLooker is not null && SpriteLooker.activeSelf;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        if (transform.childCount > 0)
        {
            SpriteLooker = transform.GetChild(0).gameObject;
            SpriteLooker.SetActive(false);
        }
    }

    protected override void Update()
    {
        if (!ObjectToLookAt.IsAlive())
        {
            SpriteLooker?.SetActive(false);
            return;
        }
        var target = ObjectToLookAt.transform.position;
        var here = transform.position;
        if (Vector3.DistanceSquared(target, here) > 1e-6f)
            transform.LookAt(target);
        var near = Vector3.Distance(here, target) <= NearDistance;
        SpriteLooker?.SetActive(!near);
        PointToPointInit.instance?.ShowSlowDownText(near);
    }
}
