using Dravimo.Engine;

namespace Dravimo.Game.UI;

/// <summary>Keeps a projector under a vehicle pointing straight down while it turns with the vehicle's heading.</summary>
public sealed class ZRK_ProjectorRotation : Behaviour
{
    protected override void Update()
        => transform.rotation = System.Numerics.Quaternion.Euler(90f, transform.root.eulerAngles.Y, 0f);
}
