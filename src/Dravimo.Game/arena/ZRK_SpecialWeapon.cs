using Dravimo.Engine;
using Dravimo.Game.Match;

namespace Dravimo.Game.Arena;

/// <summary>
/// A vehicle's special weapon, on the vehicle's root beside its monitor: relays the weapon button to the weapon
/// part as "OnAct" (pressed) or "OffAct" (released), which the part's weapon behaviour answers.
/// </summary>
public sealed class ZRK_SpecialWeapon : Behaviour, ISpecialWeapon
{
    /// <summary>The weapon part that receives the messages.</summary>
    public GameObject? weapon;

    /// <summary>How many times the button has been pressed on this vehicle.</summary>
    public int Presses { get; private set; }

    public void Act(bool state)
    {
        if (state)
            Presses++;
        weapon?.SendMessage(state ? "OnAct" : "OffAct", SendMessageOptions.DontRequireReceiver);
    }
}
