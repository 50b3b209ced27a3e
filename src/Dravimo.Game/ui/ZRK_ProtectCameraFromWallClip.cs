/*
 * Runs in LateUpdate to slide the child camera along its pivot's backward axis. Each frame it
 * casts from the pivot towards the camera's rest distance, takes the nearest collider that Blocks
 * accepts, and turns that hit into a target distance. The stored current distance is then smoothed
 * towards the target and clamped, so it carries over between frames. Start must find a camera with
 * a parent; otherwise LateUpdate does nothing.
 */
using System.Numerics;
using Dravimo.Engine;

namespace Dravimo.Game.UI;

/// <summary>Pulls the camera in along its arm when something comes between it and its pivot.</summary>
public sealed class ZRK_ProtectCameraFromWallClip : Behaviour
{
    public float clipMoveTime = 0.05f;
    public float returnTime = 0.4f;
    public float sphereCastRadius = 0.1f;
    public float closestDistance = 0.5f;
    public string dontClipTag = "Player";

    private Transform? m_Cam;
    private Transform? m_Pivot;
    private float m_OriginalDist;
    private float m_MoveVelocity;
    private float m_CurrentDist;
    private Ray m_Ray;
    // Reused every frame: the casts fill these instead of allocating arrays (a crowded view has many colliders).
    private readonly RaycastHit[] m_Hits = new RaycastHit[32];
    private readonly Collider[] m_Overlaps = new Collider[16];
    private static readonly RayHitComparer m_RayHitComparer = new();

    /// <summary>Something is in the way this frame.</summary>
    public bool protecting { get; private set; }

    protected override void Start()
    {
        m_Cam = GetComponentInChildren<Camera>()?.transform;
        m_Pivot = m_Cam?.parent;
        m_OriginalDist = m_Cam?.localPosition.Length() ?? 0f;
        m_CurrentDist = m_OriginalDist;
    }

    protected override void LateUpdate()
    {
        if (m_Cam is null || m_Pivot is null)
            return;
        var targetDist = m_OriginalDist;
        // With radius 0.1 and a rest distance of 4, the start lies 0.1 ahead of the pivot, so a
        // sweep of 4.1 ends exactly at the rest position.
        m_Ray = new Ray(m_Pivot.position + m_Pivot.forward * sphereCastRadius, -m_Pivot.forward);
        var overlapCount = Physics.OverlapSphereNonAlloc(m_Ray.origin, sphereCastRadius, m_Overlaps);
        var inside = false;
        for (var i = 0; i < overlapCount; i++)
        {
            if (Blocks(m_Overlaps[i]))
            {
                inside = true;
                break;
            }
        }
        int count;
        if (inside)
        {
            // A blocker already touches the start sphere, so a thin ray from one more radius ahead
            // replaces the sweep.
            m_Ray = new Ray(m_Ray.origin + m_Pivot.forward * sphereCastRadius, m_Ray.direction);
            count = Physics.RaycastNonAlloc(m_Ray.origin, m_Ray.direction, m_Hits, m_OriginalDist - sphereCastRadius);
        }
        else
        {
            count = Physics.SphereCastNonAlloc(m_Ray.origin, sphereCastRadius, m_Ray.direction, m_Hits, m_OriginalDist + sphereCastRadius);
        }
        // Only the first count entries are sorted; the rest of the reused buffer holds hits from
        // earlier frames.
        Array.Sort(m_Hits, 0, count, m_RayHitComparer);
        var nearest = float.PositiveInfinity;
        var hitSomething = false;
        for (var i = 0; i < count; i++)
        {
            var hit = m_Hits[i];
            if (hit.distance < nearest && Blocks(hit.collider))
            {
                nearest = hit.distance;
                // Points behind the pivot have negative local Z, so a hit at Z -2.5 gives a
                // distance of 2.5.
                targetDist = -m_Pivot.InverseTransformPoint(hit.point).Z;
                hitSomething = true;
            }
        }
        protecting = hitSomething;
        // Moving in uses the short clipMoveTime, and moving back out uses the longer returnTime.
        m_CurrentDist = Mathf.SmoothDamp(m_CurrentDist, targetDist, ref m_MoveVelocity, m_CurrentDist > targetDist ? clipMoveTime : returnTime);
        m_CurrentDist = Mathf.Clamp(m_CurrentDist, closestDistance, m_OriginalDist);
        m_Cam.localPosition = new Vector3(0f, 0f, -m_CurrentDist);
    }

    /// <summary>
    /// Triggers are ignored and colliders without a rigidbody block. The tag is read from the body,
    /// so a whole vehicle is exempted by one tag.
    /// </summary>
    private bool Blocks(Collider c)
    {
        if (c.isTrigger)
            return false;
        var body = c.attachedRigidbody;
        return body is null || !body.CompareTag(dontClipTag);
    }

    /// <summary>Orders ray hits by distance, nearest first.</summary>
    private sealed class RayHitComparer : IComparer<RaycastHit>
    {
        public int Compare(RaycastHit a, RaycastHit b) => a.distance.CompareTo(b.distance);
    }
}
