using Dravimo.Engine;

namespace Dravimo.Game.UI;

/// <summary>The horn button: sends "Horn" to the player's vehicle (only the tank answers it).</summary>
public sealed class ZRK_ButtonSiren : Behaviour
{
    private GameObject? playerCar;

    public void Horn()
    {
        // A showroom hides the copies it is not showing: a hidden one is looked for again.
        if (!playerCar.IsAlive() || !playerCar!.activeInHierarchy)
            playerCar = GameObject.FindWithTag(Tags.Player);
        playerCar?.SendMessage("Horn", null, SendMessageOptions.DontRequireReceiver);
    }
}
