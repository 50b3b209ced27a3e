using System.Collections;
using Dravimo.Engine;

namespace Dravimo.Game.Town;

/// <summary>Removes its object 1 s of game time after start.</summary>
public sealed class ZRK_SelfDestroy : Behaviour
{
    protected override void Start() => StartCoroutine(nameof(DestroyObject));

    private IEnumerator DestroyObject()
    {
        yield return new WaitForSeconds(1f);
        Destroy(gameObject);
    }
}
