using System.Collections;
using System.Numerics;
using Dravimo.Engine;
using Dravimo.Game.Match;

namespace Dravimo.Game.Town;

/// <summary>
/// A hidden trigger that moves the player's vehicle to the secret place, shows the message for this visit number for
/// 5 s, counts the visit in the stored keys and grants the achievement on the first visit.
/// </summary>
public sealed class ZRK_SecretPlaceTeleporter : Behaviour
{
    public const string TriesKey = "SecretPlaceTries";
    public const float MessageSeconds = 5f;

    public GameObject? target;
    public GameObject?[] texts = [];
    public int totalTries;
    private ZRK_PlayerHandler? lastVisitor;
    private float lastVisitAt = float.NegativeInfinity;

    /// <summary>Raised after each visit (for the run report).</summary>
    public static event Action<ZRK_SecretPlaceTeleporter>? Visited;

    [EngineReset]
    private static void ResetEvents() => Visited = null;

    protected override void OnTriggerEnter(Collider other)
    {
        // A vehicle's colliders sit on child objects below its root, which carries the "Player" tag: either counts.
        var body = other.attachedRigidbody;
        if (!other.CompareTag(Tags.Player) && !(body.IsAlive() && body.CompareTag(Tags.Player)))
            return;
        var vehicle = other.GetComponentInParent<ZRK_PlayerHandler>();
        if (vehicle is null || !target.IsAlive())
            return;
        // Each collider of the vehicle reports its own entry in the same step: that is still one visit.
        if (vehicle == lastVisitor && Time.fixedTime - lastVisitAt < Time.fixedDeltaTime * 0.5f)
            return;
        lastVisitor = vehicle;
        lastVisitAt = Time.fixedTime;

        var root = vehicle.transform;
        root.position = target.transform.position;
        root.rotation = target.transform.rotation;
        var rigid = vehicle.GetComponent<Rigidbody>();
        if (rigid is not null)
        {
            rigid.velocity = Vector3.Zero;
            rigid.angularVelocity = Vector3.Zero;
        }

        totalTries = PlayerPrefs.GetInt(TriesKey, 0);
        HideTexts();
        // More visits than messages: the last message stays the answer (the count goes on rising).
        if (texts.Length > 0)
            texts[Math.Min(Math.Max(totalTries, 0), texts.Length - 1)]?.SetActive(true);
        totalTries++;
        PlayerPrefs.SetInt(TriesKey, totalTries);
        StartCoroutine(nameof(DisableText));
        Achievements.Unlock(Achievements.FindTheSecretPlace);
        Visited?.Invoke(this);
    }

    private IEnumerator DisableText()
    {
        yield return new WaitForSeconds(MessageSeconds);
        HideTexts();
    }

    private void HideTexts()
    {
        foreach (var t in texts)
            t?.SetActive(false);
    }
}
