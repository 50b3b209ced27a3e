using Dravimo.Engine;

namespace Dravimo.Vehicles;

/// <summary>Removes its object <see cref="lifetime"/> seconds of game time after it was created (spent shells).</summary>
public sealed class Despawn : Behaviour
{
    public float lifetime = 8f;

    protected override void Start() => Destroy(gameObject, lifetime);
}
