using Dravimo.Engine;
using Dravimo.Engine.UI;
using Dravimo.Game.UI;

namespace Dravimo.Game.Arena;

/// <summary>
/// The weapon from the keyboard and gamepad (the "Weapon" button binding), through the same
/// <see cref="ZRK_UIHandlerGameplay.WeaponAct"/> as the on-screen button. A plough moves one step per message,
/// so while it is held (by key or on-screen button) its state is sent every frame, and the blade swings round
/// at its turning rate; the other weapons get the press and the release once each.
/// </summary>
public sealed class WeaponInput : Behaviour
{
    public const string Button = "Weapon";

    /// <summary>The on-screen weapon button, read for the plough's repeat.</summary>
    public HoldButton? screenButton;

    protected override void Update()
    {
        var screen = ZRK_UIHandlerGameplay.Instance;
        if (screen is null || Time.timeScale == 0f)
            return;
        var held = Input.GetButton(Button) || (screenButton is not null && screenButton.isHeld);
        if (SteppedWeapon(screen))
        {
            screen.WeaponAct(held);
            return;
        }
        if (Input.GetButtonDown(Button))
            screen.WeaponAct(true);
        else if (Input.GetButtonUp(Button))
            screen.WeaponAct(false);
    }

    private static bool SteppedWeapon(ZRK_UIHandlerGameplay screen)
        => screen.PlayerHandler is { } player && player.IsAlive()
            && player.GetComponent<ZRK_SpecialWeapon>()?.weapon?.GetComponent<ZRK_WeaponIceberg>() is not null;
}
