using Dravimo.Engine;
using Dravimo.Engine.UI;
using Dravimo.Game.Match;

namespace Dravimo.Game.UI;

/// <summary>The garage panel's caption: the shown vehicle's name, and whether it is this player's choice.</summary>
public sealed class MenuVehicleCaption : Behaviour
{
    public Text? nameText;
    public GameObject? chosenMark;

    /// <summary>The stored key of this panel's player ("SelectedVehicleIndex" or "SelectedVehicleIndex2").</summary>
    public string selectionKey = StoredKeys.SelectedVehicleIndex;

    protected override void LateUpdate()
    {
        var menu = ZRK_MenuHandlerMainMenu.Instance;
        if (menu is null)
            return;
        var name = menu.CurrentVehicle?.vehicle?.name ?? "";
        if (nameText is not null && nameText.text != name)
            nameText.text = name;
        if (chosenMark is null)
            return;
        var chosen = PlayerPrefs.GetInt(selectionKey, 0) == menu.VehicleIndex && menu.selectButton is { activeSelf: true };
        if (chosenMark.activeSelf != chosen)
            chosenMark.SetActive(chosen);
    }
}
