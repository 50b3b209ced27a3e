using System.Collections;
using Dravimo.Engine;

namespace Dravimo.Game.Town;

/// <summary>Switches the object's collider on 0.5 s of game time after start.</summary>
public sealed class ZRK_DelayedColliderEnable : Behaviour
{
    private Collider? col;

    protected override void Start() => StartCoroutine(EnableCollider());

    private IEnumerator EnableCollider()
    {
        yield return new WaitForSeconds(0.5f);
        col = GetComponent<Collider>();
        if (col is not null)
            col.enabled = true;
    }
}
